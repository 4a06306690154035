using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>The music's 64-bin spectrum drawn as a row of glowing bars along the foot of the play area.</summary>
public sealed class MusicBars : Renderer
{
    /// <summary>Fits between the HUD's two item buttons at the foot of the screen.</summary>
    public float width = 380;
    public float maxHeight = 160;
    public float gain = 1.6f;
    public Color color = new(0.30f, 0.90f, 1.00f, 0.45f);
    private readonly float[] _bins = new float[AudioLoudness.Bins];
    private readonly float[] _shown = new float[AudioLoudness.Bins];

    protected override void Draw(DrawList list)
    {
        var source = AudioMgr.HasInstance ? AudioMgr.Instance.BGM.M_Source : null;
        if (source.IsAlive()) source!.GetSpectrumData(_bins); else Array.Clear(_bins);
        float step = width / _bins.Length;
        var origin = Transform.Position - new Vector2(width / 2, 0);
        for (int i = 0; i < _bins.Length; i++)
        {
            // Falls back slowly, rises at once: the bars read as a beat rather than a flicker.
            // The square root lifts the quiet upper bins so the whole row moves, not only the bass.
            _shown[i] = MathF.Max(MathF.Sqrt(_bins[i]) * gain * maxHeight, _shown[i] * 0.85f);
            float h = MathF.Min(maxHeight, _shown[i]) + 2;
            float x = origin.X + i * step + step * 0.15f;
            list.Rect(new Vector2(x, origin.Y), new Vector2(x + step * 0.7f, origin.Y + h), color);
        }
    }
}
