using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The loudness of the music and the effects, read from their 64-bin spectra every frame and handed to a
/// background material as "fRange" (louder while the avatar is in a jump).
/// </summary>
public sealed class AudioLoudness : Behaviour
{
    public const int Bins = 64;

    public AudioSource? audioSourceBGM;
    public AudioSource? audioSourceEffect;
    public readonly float[] SpectrumDatasBGM = new float[Bins];
    public readonly float[] SpectrumDatasEffect = new float[Bins];
    public Material? material;
    public float value;

    protected override void Start()
    {
        if (!AudioMgr.HasInstance) return;
        audioSourceBGM ??= AudioMgr.Instance.BGM.M_Source;
        audioSourceEffect ??= AudioMgr.Instance.Effect.M_Source;
    }

    protected override void Update()
    {
        if (audioSourceBGM.IsAlive()) audioSourceBGM!.GetSpectrumData(SpectrumDatasBGM); else Array.Clear(SpectrumDatasBGM);
        if (audioSourceEffect.IsAlive()) audioSourceEffect!.GetSpectrumData(SpectrumDatasEffect); else Array.Clear(SpectrumDatasEffect);
        float v = (SpectrumDatasBGM[1] + SpectrumDatasBGM[3]) * 0.3f + 0.05f + SpectrumDatasEffect[0] + SpectrumDatasEffect[3];
        if (Game.Player.IsAlive() && Game.Player!.jump)
        {
            float sum = 0;
            foreach (var x in SpectrumDatasEffect) sum += x;
            v += sum / 2;
        }
        value = v;
        material?.SetFloat("fRange", v);
    }
}
