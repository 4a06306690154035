using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The game's sounds, synthesised at start-up: short effects for jump, landing, star, hurt and pass, and two
/// music loops (menus and levels) built from a chord progression with bass, pads and an arpeggio; the loops are
/// kept in the persistent folder (<see cref="SoundCache"/>) after the first start. Nothing is
/// recorded or taken from elsewhere; a seed keeps every run identical.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    public static AudioClip Jump() => Effect("jump", 0.16f, (t, d) =>
    {
        float f = 520 + 900 * (t / d);
        return Square(f, t) * 0.35f * Env(t, d, 0.005f, 0.12f);
    });

    public static AudioClip Land() => Effect("land", 0.12f, (t, d) =>
    {
        float f = 180 - 90 * (t / d);
        return (Sine(f, t) * 0.8f + Noise(t) * 0.15f) * Env(t, d, 0.002f, 0.1f);
    });

    public static AudioClip Star() => Effect("star", 0.32f, (t, d) =>
    {
        float f = t < 0.07f ? 1318.5f : 1975.5f;
        return (Sine(f, t) * 0.6f + Sine(f * 2, t) * 0.15f) * Env(t, d, 0.003f, 0.25f);
    });

    public static AudioClip Hurt() => Effect("Hurt", 0.45f, (t, d) =>
    {
        float f = 420 * MathF.Pow(0.25f, t / d);
        return (Square(f, t) * 0.3f + Noise(t) * 0.35f * (1 - t / d)) * Env(t, d, 0.002f, 0.4f);
    });

    public static AudioClip Pass() => Effect("pass", 0.9f, (t, d) =>
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        int i = Math.Min(notes.Length - 1, (int)(t / 0.12f));
        float local = t - i * 0.12f;
        return (Sine(notes[i], t) * 0.5f + Triangle(notes[i] * 2, t) * 0.12f) * Env(local, i == notes.Length - 1 ? 0.5f : 0.16f, 0.004f, 0.14f);
    });

    /// <summary>A short soft tick for buttons: a high sine with a touch of noise, gone in 50 ms.</summary>
    public static AudioClip Click() => Effect(UIAudio.ClickSound, 0.05f, (t, d) =>
        (Sine(1760, t) * 0.45f + Noise(t) * 0.1f) * Env(t, d, 0.001f, 0.045f));

    /// <summary>
    /// The calibration's click track: one bar of <paramref name="beats"/> clicks, <paramref name="interval"/>
    /// seconds apart, as a seamless loop. Each click starts with a hard edge at its very sample, so the click the
    /// player hears is where the clip says it is; the first of the bar is higher, to count by.
    /// </summary>
    public static AudioClip ClickTrack(float interval, int beats)
    {
        int perBeat = (int)MathF.Round(interval * Rate);
        var data = new float[perBeat * beats];
        for (int b = 0; b < beats; b++)
        {
            float f = b == 0 ? 1760 : 1320;
            for (int i = 0; i < perBeat && i < Rate / 20; i++)
            {
                float t = i / (float)Rate;
                data[b * perBeat + i] = Math.Clamp((Sine(f, t + 0.25f / f) * 0.7f + Noise(t) * 0.12f) * Env(t, 0.05f, 0.0001f, 0.045f), -1f, 1f);
            }
        }
        return AudioClip.Create("calibration_clicks", data, 1, Rate);
    }

    /// <summary>A seamless loop: 4 bars of 4 beats at <paramref name="bpm"/>, chords i–VI–III–VII.</summary>
    public static AudioClip Music(string name, float bpm, float root, bool calm)
    {
        float beat = 60f / bpm;
        float bar = beat * 4;
        int n = (int)(bar * 4 * Rate);
        var data = new float[n];
        float[][] chords =
        [
            [0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5],
        ];
        var rng = new Random(7);
        // The notes of each bar, worked out once: pad (three), bass, and the arpeggio's six steps.
        var pad = new float[4, 3];
        var bass = new float[4];
        var arp = new float[4, 6];
        for (int b = 0; b < 4; b++)
        {
            for (int k = 0; k < 3; k++) pad[b, k] = root * Semi(chords[b][k] + 12);
            bass[b] = root * Semi(chords[b][0]) * 0.5f;
            for (int k = 0; k < 6; k++) arp[b, k] = root * Semi(chords[b][k % 3] + 24 + (k / 3 % 2) * 12);
        }
        float padLevel = calm ? 0.06f : 0.045f;
        float step = calm ? beat / 2 : beat / 4;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int barIndex = Math.Min(3, (int)(t / bar));
            float inBar = t - barIndex * bar;
            float s = 0;
            for (int k = 0; k < 3; k++) s += Sine(pad[barIndex, k], t) * padLevel;
            // Bass on every beat.
            float inBeat = inBar % beat;
            s += Triangle(bass[barIndex], t) * 0.22f * Env(inBeat, beat, 0.004f, beat * 0.9f);
            // Arpeggio in eighths (sixteenths when lively).
            int a = (int)(inBar / step);
            float inStep = inBar - a * step;
            float note = arp[barIndex, a % 6];
            s += (Square(note, t) * 0.05f + Sine(note, t) * 0.06f) * Env(inStep, step, 0.003f, step * 0.8f);
            // A light hat on off-beats when lively.
            if (!calm && inBeat > beat / 2 && inBeat < beat / 2 + 0.03f) s += ((float)rng.NextDouble() * 2 - 1) * 0.05f * (1 - (inBeat - beat / 2) / 0.03f);
            data[i] = s;
        }
        // Fade the last 10 ms into the first sample so the loop point does not click.
        int fade = Rate / 100;
        for (int i = 0; i < fade; i++)
        {
            float k = i / (float)fade;
            data[n - fade + i] = data[n - fade + i] * (1 - k) + data[i] * k;
        }
        return AudioClip.Create(name, data, 1, Rate);
    }

    // Clips never change once made, so one set serves every scene of the process (tests boot many).
    private static readonly Lazy<AudioClip> JumpClip = new(Jump);
    private static readonly Lazy<AudioClip> LandClip = new(Land);
    private static readonly Lazy<AudioClip> StarClip = new(Star);
    private static readonly Lazy<AudioClip> HurtClip = new(Hurt);
    private static readonly Lazy<AudioClip> PassClip = new(Pass);
    private static readonly Lazy<AudioClip> ClickClip = new(Click);
    private static readonly Lazy<AudioClip> MenuMusic = new(() => CachedMusic("menu", 92, 220f, calm: true));
    private static readonly Lazy<AudioClip> LevelMusic = new(() => CachedMusic("level", 118, 196f, calm: false));

    /// <summary>
    /// Makes every shared sound on a worker (the effects, and the loops from the cache or anew), so the shared
    /// registry finds them made; one asked for before its turn is made once, by whichever thread comes first.
    /// </summary>
    public static void MakeAhead() => _ = Task.Run(static () =>
    {
        foreach (var clip in (Lazy<AudioClip>[])[MenuMusic, LevelMusic, JumpClip, LandClip, StarClip, HurtClip, PassClip, ClickClip])
            _ = clip.Value;
    });

    /// <summary>
    /// A music loop from the persistent folder's cache, synthesised (and kept) when it is not there. The recipe
    /// holds the loop's parameters and the identity of this build of the game's code, so a game whose synthesis
    /// changed never plays an old loop.
    /// </summary>
    public static AudioClip CachedMusic(string name, float bpm, float root, bool calm)
    {
        var build = typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId;
        var recipe = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"music;{name};{bpm};{root};{calm};{Rate};{build}");
        return SoundCache.GetOrMake(name, recipe, () => Music(name, bpm, root, calm));
    }

    /// <summary>Fills every sound of the shared registry that the scene left empty.</summary>
    public static void FillMissing(ResourceData res)
    {
        res.AudioJump ??= new AudioConfig { clip = JumpClip.Value, volume = 0.7f };
        res.AudioOnWall ??= new AudioConfig { clip = LandClip.Value, volume = 0.8f };
        res.AudioStar ??= new AudioConfig { clip = StarClip.Value, volume = 0.8f };
        res.UIAudioBGM ??= new AudioConfig { clip = MenuMusic.Value, volume = 0.5f };
        res.AudioBGM_0 ??= new AudioConfig { clip = LevelMusic.Value, volume = 0.45f };
        if (!res.Other.Exists(c => c.clip?.name == "Hurt")) res.Other.Add(new AudioConfig { clip = HurtClip.Value, volume = 0.8f });
        if (!res.Other.Exists(c => c.clip?.name == "pass")) res.Other.Add(new AudioConfig { clip = PassClip.Value, volume = 0.8f });
        if (!res.Other.Exists(c => c.clip?.name == UIAudio.ClickSound)) res.Other.Add(new AudioConfig { clip = ClickClip.Value, volume = 0.6f });
    }

    private static AudioClip Effect(string name, float seconds, Func<float, float, float> wave)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = Math.Clamp(wave(i / (float)Rate, seconds), -1f, 1f);
        return AudioClip.Create(name, data, 1, Rate);
    }

    internal static float Semi(float s) => MathF.Pow(2, s / 12f);
    internal static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);
    internal static float Square(float f, float t) => (f * t % 1) < 0.5f ? 1 : -1;
    internal static float Triangle(float f, float t) { float p = f * t % 1; return 4 * MathF.Abs(p - 0.5f) - 1; }

    internal static float Noise(float t)
    {
        uint x = (uint)(t * Rate) * 2654435761u;
        x ^= x >> 13;
        x *= 0x5bd1e995;
        return (x & 0xFFFF) / 32768f - 1;
    }

    /// <summary>Attack, then an exponential-ish release to zero at <paramref name="release"/> after the attack.</summary>
    internal static float Env(float t, float d, float attack, float release)
    {
        _ = d;
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        float r = (t - attack) / release;
        return r >= 1 ? 0 : (1 - r) * (1 - r);
    }
}
