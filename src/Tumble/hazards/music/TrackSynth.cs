namespace Tumble;

/// <summary>
/// Renders a <see cref="TrackComposition"/>: a kick on every beat, a clap on two and four, hats on the
/// off-beats, a bass on each chord's root and an eighth-note arpeggio, in four-bar phrases that build up and
/// drop back, so the beat a level is timed to is always the loudest thing heard.
/// </summary>
public static class TrackSynth
{
    public const int Rate = SoundSynth.Rate;

    public static short[] Render(TrackComposition c)
    {
        int total = (int)(c.Seconds * Rate);
        var pcm = new short[total];
        float beat = c.BeatSeconds;
        for (int i = 0; i < total; i++)
        {
            float t = (float)i / Rate;
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            int bar = b / TrackComposition.BeatsPerBar;
            int beatInBar = b % TrackComposition.BeatsPerBar;
            bool playing = b < c.Beats;
            int phrase = bar / 4 % 4;
            float v = 0;
            if (playing)
            {
                float kickF = 45 + 90 * MathF.Exp(-inBeat * 28);
                v += SoundSynth.Sine(kickF, inBeat) * 0.9f * SoundSynth.Env(inBeat, beat, 0.002f, 0.28f);
                if (beatInBar is 1 or 3 && phrase > 0)
                    v += SoundSynth.Noise(t) * 0.35f * SoundSynth.Env(inBeat, beat, 0.001f, 0.12f);
                float off = inBeat - beat / 2;
                if (off >= 0) v += SoundSynth.Noise(t * 1.7f) * 0.12f * SoundSynth.Env(off, beat, 0.001f, 0.04f);
            }
            int chordBar = Math.Min(bar, c.Bars - 1);
            float root = c.RootHz * SoundSynth.Semi(c.Chords[chordBar % c.Chords.Length]);
            float barT = t - chordBar * TrackComposition.BeatsPerBar * beat;
            float ring = playing ? 1 : MathF.Max(0, 1 - (t - c.Beats * beat) / (2 * beat));
            v += SoundSynth.Triangle(root / 2, t) * 0.28f * ring * SoundSynth.Env(inBeat, beat, 0.01f, beat * 0.9f);
            if (playing && phrase != 3)
            {
                float eighth = beat / 2;
                int step = (int)(barT / eighth);
                float inStep = barT - step * eighth;
                float note = root * 2 * SoundSynth.Semi(c.Arpeggio[step % c.Arpeggio.Length]);
                v += (SoundSynth.Square(note, t) * 0.06f + SoundSynth.Sine(note, t) * 0.12f) * SoundSynth.Env(inStep, eighth, 0.004f, eighth * 0.8f);
            }
            v += SoundSynth.Sine(root, t) * 0.05f * ring;
            pcm[i] = (short)(MathF.Tanh(v * 0.9f) * 30000);
        }
        return pcm;
    }
}
