namespace Tumble.Engine;

/// <summary>Sounds made in code: placeholders and test signals, so no sound file has to ship for them.</summary>
public static class ToneGenerator
{
    /// <summary>
    /// A sine tone of <paramref name="hz"/> lasting <paramref name="seconds"/>, with short fades at both ends so
    /// it starts and stops without a click.
    /// </summary>
    public static AudioClip Sine(string name, float hz, float seconds, float amplitude = 0.5f, int frequency = 44100, int channels = 1)
    {
        int frames = Math.Max(1, (int)(seconds * frequency));
        var data = new float[frames * channels];
        int fade = Math.Min(frames / 2, frequency / 200);
        for (int i = 0; i < frames; i++)
        {
            float envelope = fade > 0 ? Math.Min(1f, Math.Min(i, frames - 1 - i) / (float)fade) : 1f;
            float v = amplitude * envelope * MathF.Sin(MathF.Tau * hz * i / frequency);
            for (int c = 0; c < channels; c++) data[i * channels + c] = v;
        }
        return AudioClip.Create(name, data, channels, frequency);
    }
}
