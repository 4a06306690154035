/*
 * Sound takes two routes. CreateVoice lists a StreamingVoice, which Update pumps until the voice's
 * own Dispose calls Forget; PlayOneShot converts a clip to 16-bit PCM on first use and replays the
 * cached effect afterwards. Dispose releases the voices still listed and the effects made.
 */
using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Audio;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// The sound card through MonoGame: each source's clip streams through its own voice (exact positions, loops,
/// seeking), one-shots play as fire-and-forget sound effects made once per clip.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Longer one-shots are cut: a one-shot is an effect, not music.</summary>
    private const float MaxOneShotSeconds = 30;

    private readonly List<StreamingVoice> _voices = new();
    /// <summary>
    /// Keyed weakly, so caching an effect does not keep its clip alive.
    /// </summary>
    private readonly ConditionalWeakTable<AudioClip, SoundEffect> _effects = new();
    private readonly List<SoundEffect> _made = new();

    internal MonoGameAudioDevice(string name) => Name = name;

    public string Name { get; }
    public bool IsSilent => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var voice = new StreamingVoice(clip, this);
        _voices.Add(voice);
        return voice;
    }

    internal void Forget(StreamingVoice voice) => _voices.Remove(voice);

    /// <summary>Once a frame: keeps every streaming voice fed.</summary>
    public void Update()
    {
        // Runs backwards so that a voice removing itself would not make the loop skip another.
        for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Pump();
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        try
        {
            if (!_effects.TryGetValue(clip, out var effect))
            {
                effect = MakeEffect(clip);
                // Reached only if the conversion succeeded; a clip that failed is tried again next
                // time.
                _effects.Add(clip, effect);
                _made.Add(effect);
            }
            effect.Play(Math.Clamp(volume, 0, 1), 0, 0);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "audio one-shot " + clip.name);
        }
    }

    private static SoundEffect MakeEffect(AudioClip clip)
    {
        // Channels beyond the second are dropped, so reads step by clip.channels and writes by
        // outChannels.
        int outChannels = Math.Min(2, clip.channels);
        long frames = Math.Min(clip.samples, (long)(MaxOneShotSeconds * clip.frequency));
        var data = new float[frames * clip.channels];
        clip.GetData(data, 0);
        var pcm = new byte[frames * outChannels * 2];
        for (long i = 0; i < frames; i++)
        {
            for (int c = 0; c < outChannels; c++)
            {
                // Clamped before the cast: 1.2 gives 39320, which would otherwise wrap to -26216.
                short s = (short)Math.Clamp((int)MathF.Round(data[i * clip.channels + c] * 32767f), short.MinValue, short.MaxValue);
                // Two bytes per sample, low byte first: stereo frame 3, right channel, is sample 7
                // at byte 14.
                long at = (i * outChannels + c) * 2;
                pcm[at] = (byte)s;
                pcm[at + 1] = (byte)(s >> 8);
            }
        }
        return new SoundEffect(pcm, clip.frequency, outChannels == 1 ? AudioChannels.Mono : AudioChannels.Stereo) { Name = clip.name };
    }

    public void Dispose()
    {
        // Iterates over a copy because each voice's Dispose removes it from _voices.
        foreach (var v in _voices.ToArray()) v.Dispose();
        foreach (var e in _made) e.Dispose();
        _made.Clear();
    }
}
