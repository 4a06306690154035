using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tumble;

/// <summary>
/// A level track as notes rather than sound: tempo, length, key and a chord walk. Everything that changes the
/// rendered sound is in <see cref="Describe"/>, whose hash names the cached rendering.
/// </summary>
public sealed record TrackComposition(string Name, float Bpm, int Bars, float RootHz, int[] Chords, int[] Arpeggio, int Seed)
{
    /// <summary>Raised whenever the synthesis itself changes, so every cached rendering is made again.</summary>
    public const int SynthVersion = 1;

    public const int BeatsPerBar = 4;

    public float BeatSeconds => 60f / Bpm;
    public int Beats => Bars * BeatsPerBar;
    /// <summary>The whole track: the bars, then two beats for the last chord to ring out.</summary>
    public float Seconds => (Beats + 2) * BeatSeconds;

    /// <summary>The music position of beat <paramref name="beat"/> (0 is the first downbeat).</summary>
    public float BeatTime(int beat) => beat * BeatSeconds;

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"v{SynthVersion}|{Name}|{Bpm}|{Bars}|{RootHz}|{string.Join(',', Chords)}|{string.Join(',', Arpeggio)}|{Seed}");

    public string Hash() => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Describe())))[..16];
}
