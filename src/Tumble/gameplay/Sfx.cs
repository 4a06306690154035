namespace Tumble;

/// <summary>Plays a shared sound on the effect player; a missing configuration or clip plays nothing.</summary>
public static class Sfx
{
    /// <summary>The effect player; the audio manager attaches itself here.</summary>
    public static Action<AudioConfig>? Player { get => Hooks.Current.PlaySfx; set => Hooks.Current.PlaySfx = value; }

    public static void Play(AudioConfig? config)
    {
        if (config?.clip is null) return;
        Player?.Invoke(config);
    }
}
