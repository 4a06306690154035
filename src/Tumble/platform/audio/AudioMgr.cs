/*
 * Routes the game's sound requests to two engine audio sources, one for music and one for effects.
 * On waking, the manager puts its own methods into the hooks of Sfx, GameMusic and UIAudio, so
 * callers of those reach it without a reference, and it empties the hooks again when destroyed.
 * Each player reads its volume and mute from the stored settings when built and writes changes
 * back. Named sounds and music tracks come from ResourceData, while path and bundle requests
 * resolve to a clip first and then end in the clip overload of Play.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>The game's two sound players: the music (<see cref="BGM"/>) and the effects (<see cref="Effect"/>).</summary>
public sealed class AudioMgr : SingletonComponent<AudioMgr>
{
    /// <summary>
    /// The member names become part of the stored setting keys, such as AudioMute_BGM, so renaming
    /// one loses the players' saved choice.
    /// </summary>
    public enum AudioType
    {
        BGM = 0,
        Effect = 1,
    }

    private MyAudioSourceBGM? m_BGM;
    private MyAudioSourceEffect? m_Effect;

    public MyAudioSourceBGM BGM => m_BGM ??= new MyAudioSourceBGM(NewSource("BGM"));
    public MyAudioSourceEffect Effect => m_Effect ??= new MyAudioSourceEffect(NewSource("Effect"));

    protected override void Awake()
    {
        base.Awake();
        // A second manager stops here, leaving the hooks pointing at the registered one.
        if (m_instance != this) return;
        // Reading both properties builds the players now, so stored volume and mute apply before
        // the first sound.
        _ = BGM;
        _ = Effect;
        Sfx.Player = c => Effect.Play(c.clip, c.volume);
        GameMusic.Player = PlayTrack;
        // The rate is the source's pitch, which Play leaves alone, so it carries over to the next
        // track.
        GameMusic.RateSetter = rate => { if (BGM.M_Source is { } source) source.pitch = rate; };
        UIAudio.PlayEffect = PlayNamedEffect;
    }

    /// <summary>Plays a named sound of the shared resource data on the effect player; an unknown name plays nothing.</summary>
    public void PlayNamedEffect(string audioName)
    {
        if (!ResourceData.HasInstance || string.IsNullOrEmpty(audioName)) return;
        if (ResourceData.Instance.dicAudio.TryGetValue(audioName, out var c) && c.clip is not null) Effect.Play(c.clip, c.volume);
    }

    private AudioSource NewSource(string name)
    {
        var go = new GameObject(name, Transform);
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        return source;
    }

    private void PlayTrack(GameMusic.Track track)
    {
        if (!ResourceData.HasInstance && World.Current.FindObjectOfType<ResourceData>() is null) return;
        var res = ResourceData.Instance;
        // Every track other than Menu gets the level music.
        var config = track == GameMusic.Track.Menu ? res.UIAudioBGM : res.AudioBGM_0;
        if (config?.clip is not null) BGM.Play(config.clip, config.volume);
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the hooks; a duplicate's destruction must not silence
        // the live one.
        if (m_instance == this)
        {
            Sfx.Player = null;
            GameMusic.Player = null;
            GameMusic.RateSetter = null;
            UIAudio.PlayEffect = null;
        }
    }
}

/// <summary>One player on one engine audio source, with its mute switch kept in the stored settings.</summary>
public class MyAudioSource
{
    public const string MuteKeyPrefix = "AudioMute_";
    /// <summary>The player's volume of this channel, in percent, under "AudioVolume_" followed by the channel.</summary>
    public const string VolumeKeyPrefix = "AudioVolume_";

    protected readonly AudioMgr.AudioType m_Type;
    protected readonly AudioSource? m_Source;
    protected Action<string, string, Action<AudioClip?>>? m_ABLoader;

    public AudioSource? M_Source => m_Source;
    public string MuteKey => MuteKeyPrefix + m_Type;
    public string VolumeKey => VolumeKeyPrefix + m_Type;

    /// <summary>The player's own volume (0 to 1), applied over each sound's volume.</summary>
    public float UserVolume { get; private set; } = 1;

    /// <summary>
    /// Without a source the settings are not loaded: UserVolume stays 1, playing does nothing and
    /// IsMute answers true.
    /// </summary>
    public MyAudioSource(AudioMgr.AudioType type, AudioSource? source)
    {
        m_Type = type;
        if (source is null) return;
        m_Source = source;
        source.volume = 1;
        LoadSetting();
    }

    private void LoadSetting()
    {
        // A missing setting counts as 100 percent and a stored 250 is clamped to 100, giving 1.
        UserVolume = Math.Clamp(Settings.GetInt(VolumeKey, 100), 0, 100) / 100f;
        SetMute(Settings.GetInt(MuteKey, 0) == 1);
    }

    /// <summary>
    /// Memory keeps the exact value but the store holds whole percents: 0.337 is saved as 34 and
    /// comes back as 0.34 at the next start.
    /// </summary>
    public void SetUserVolume(float volume)
    {
        volume = Math.Clamp(volume, 0, 1);
        UserVolume = volume;
        Settings.SetInt(VolumeKey, (int)MathF.Round(volume * 100));
        OnUserVolumeChanged();
    }

    /// <summary>
    /// Lets a player adjust sound that is already running; the effect player needs no override, as
    /// it reads UserVolume at each shot.
    /// </summary>
    protected virtual void OnUserVolumeChanged() { }

    public void SetMute(bool isMute)
    {
        if (m_Source is null) return;
        m_Source.mute = isMute;
        Settings.SetInt(MuteKey, isMute ? 1 : 0);
    }

    public bool IsMute() => m_Source is null || m_Source.mute;

    /// <summary>
    /// Sets the source directly, past UserVolume; on the music player the next Play or user volume
    /// change overwrites it.
    /// </summary>
    public void SetVol(float vol)
    {
        if (m_Source is not null) m_Source.volume = vol;
    }

    public void PauseOrUnPause(bool pause)
    {
        if (m_Source is null) return;
        if (pause) m_Source.Pause(); else m_Source.UnPause();
    }

    public void Stop() => m_Source?.Stop();

    public void SetABLoader(Action<string, string, Action<AudioClip?>>? loader) => m_ABLoader = loader;

    public virtual void Play(AudioClip? clip, float vol) { }

    public virtual void Play(string resPath, float vol)
    {
        if (string.IsNullOrEmpty(resPath)) return;
        var clip = BuiltinAudio.Load(resPath);
        if (clip is not null) Play(clip, vol);
    }

    public virtual void Play(string bundle, string asset, float vol)
    {
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(asset) || m_ABLoader is null) return;
        m_ABLoader(bundle, asset, clip => Play(clip, vol));
    }
}

/// <summary>The music player: one looping clip; a new play restarts with the new clip.</summary>
public sealed class MyAudioSourceBGM : MyAudioSource
{
    public MyAudioSourceBGM(AudioSource? source) : base(AudioMgr.AudioType.BGM, source)
    {
        if (source is null) return;
        source.loop = true;
        source.playOnAwake = true;
    }

    /// <summary>
    /// The clip's own level, kept apart so a volume change recomputes the product instead of
    /// compounding it: a clip at 0.5 gives 0.2 for user volume 0.4, then 0.4 for 0.8.
    /// </summary>
    private float _clipVolume = 1;

    public override void Play(AudioClip? clip, float vol)
    {
        if (m_Source is null || clip is null) return;
        m_Source.clip = clip;
        _clipVolume = vol;
        m_Source.volume = vol * UserVolume;
        m_Source.Stop();
        m_Source.Play();
    }

    protected override void OnUserVolumeChanged()
    {
        if (m_Source is not null) m_Source.volume = _clipVolume * UserVolume;
    }
}

/// <summary>The effect player: one-shot sounds layered over each other, with a cache of loaded clips.</summary>
public sealed class MyAudioSourceEffect : MyAudioSource
{
    public readonly Dictionary<string, AudioClip> m_Audios = new();

    public MyAudioSourceEffect(AudioSource? source) : base(AudioMgr.AudioType.Effect, source)
    {
        if (source is not null) source.loop = false;
    }

    public override void Play(AudioClip? clip, float vol)
    {
        if (m_Source is null || clip is null) return;
        m_Source.PlayOneShot(clip, vol * UserVolume);
    }

    public override void Play(string resPath, float vol)
    {
        if (string.IsNullOrEmpty(resPath)) return;
        var clip = m_Audios.TryGetValue(resPath, out var cached) ? cached : BuiltinAudio.Load(resPath);
        if (clip is not null) Play(clip, vol);
    }

    public override void Play(string bundle, string asset, float vol)
    {
        if (string.IsNullOrEmpty(bundle) || string.IsNullOrEmpty(asset)) return;
        var key = bundle + "_" + asset;
        // The cache is asked before the loader, so a clip already held plays even with no loader
        // set.
        if (m_Audios.TryGetValue(key, out var cached))
        {
            Play(cached, vol);
            return;
        }
        if (m_ABLoader is null) return;
        m_ABLoader(bundle, asset, clip =>
        {
            if (clip is null) return;
            // Two requests can both be loading the same key; TryAdd keeps the first clip where Add
            // would throw on the second.
            m_Audios.TryAdd(key, clip);
            Play(clip, vol);
        });
    }

    public void CleanCacheAudios() => m_Audios.Clear();
}

/// <summary>Lets animation events of templates play a named shared sound.</summary>
public sealed class PlayAudioEvents : Behaviour
{
    public void PlayAudio(string audioName)
    {
        // Checked here as well, so that AudioMgr.Instance is not touched when there is no resource
        // data.
        if (ResourceData.HasInstance) AudioMgr.Instance.PlayNamedEffect(audioName);
    }

    /// <summary>
    /// The event's text is accepted but ignored; the whole object is switched off.
    /// </summary>
    public void GuideHide(string aniName)
    {
        _ = aniName;
        GameObject.SetActive(false);
    }
}

/// <summary>Sounds shipped as built-in package files (Ogg or WAV under PackageData/Audio/).</summary>
public static class BuiltinAudio
{
    public static AudioClip? Load(string resPath)
    {
        if (!PathSafety.IsSafeRelative(resPath)) return null;
        // The first existing file decides: "jump" tries jump.ogg, jump.wav, then jump, and the
        // empty extension serves paths that already carry one.
        foreach (var ext in new[] { ".ogg", ".wav", "" })
        {
            var path = Path.Combine(AppPaths.PackageDataPath, "Audio", resPath + ext);
            if (!File.Exists(path)) continue;
            // Only read failures are logged and end the search with null; other exceptions, such
            // as a decoder might throw, reach the caller.
            try { return AudioClip.FromFile(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error("sound " + path + " cannot be read (" + ex.Message + ")");
                return null;
            }
        }
        return null;
    }
}
