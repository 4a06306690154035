using Tumble.Engine;
using Brindle;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// Every hook one part of the game sets for another, with its default: the one place to look for "who may
/// replace this, and what happens when nobody does". The hooks belong to the running world
/// (<see cref="World.PerRun{T}"/>), so creating a world is the one reset; the public names on the classes that
/// use them (<see cref="GameApp.ShowMessage"/>, <see cref="Game.Windows"/>, ...) forward here.
/// Engine-level hooks the backend installs (textures, text measuring) and the device's answers
/// (<see cref="Application.SystemCulture"/>, <see cref="Application.InternetReachable"/>) live in the engine.
/// </summary>
public sealed class Hooks
{
    /// <summary>The running world's hooks.</summary>
    public static Hooks Current => World.Current.PerRun<Hooks>();

    // Start-up: the subsystems the application root drives; an absent one is skipped with a logged warning.
    public IStartupResources? StartupResources;
    public IStartupTables? StartupTables;
    public IStartupDisplay? StartupDisplay;
    public IStartupWindows? StartupWindows;

    /// <summary>Where the start-up shows a message that stops it (the toast window once it exists).</summary>
    public Action<string> ShowMessage = static msg => Log.Error("start-up message: " + msg);

    // Localisation: one lookup for every shown text, installed by the start-up wiring (the words table).
    /// <summary>Source text (simplified Chinese, the key) to the text in the current language.</summary>
    public Func<string, string> Localize = static s => s;

    /// <summary>Whether the current language is the source language (no translation needed).</summary>
    public Func<bool> IsSourceLanguage = static () => true;

    /// <summary>Swaps a layout's picture for the current language's.</summary>
    public Action<Image> LocalizeImage = static _ => { };

    // State switching.
    public IStateBundles StateBundles = NoBundles.Instance;
    public ILoadingProgressSink? Loading;

    // Windows and sound, as the game flow sees them.
    public IGameWindows Windows = AbsentWindows.Instance;
    public Action? ShowRandomComment;
    /// <summary>Plays a named sound of the shared resource data; the audio manager installs it.</summary>
    public Action<string>? PlayUiEffect;
    /// <summary>Invoked on each accepted button click when set; the game's user interface root plays the click sound.</summary>
    public Action? PlayClickAudio;
    /// <summary>The effect player; the audio manager attaches itself.</summary>
    public Action<AudioConfig>? PlaySfx;
    /// <summary>Which music the flow asks for; the audio manager plays it.</summary>
    public Action<GameMusic.Track>? PlayMusic;
    /// <summary>Sets the music's playback rate (1 as recorded); the audio manager installs it.</summary>
    public Action<float>? SetMusicRate;

    // Level pieces that later subsystems provide.
    public Action? AddScore;
    /// <summary>Clears the pooled projectiles of the endless pieces; the endless level registers its pool.</summary>
    public Action? ClearShootingPool;
    /// <summary>Pauses (true) or resumes the running music timeline and its music; the timeline installs it.</summary>
    public Action<bool>? PauseTimeLine;
    /// <summary>Whether the running timeline has stars still to bring; the level is not finished before they came.</summary>
    public Func<bool>? StarsToCome;

    // Debug tools.
    /// <summary>Opens the GM maintenance panel; the widget root of the first scene sets it to the panel's opening.</summary>
    public Action? ShowGmPanel;
    /// <summary>Whether the running level has a music timeline; the timeline sets it while it exists.</summary>
    public bool HasTimeLine;

    // Platform bridges.
    /// <summary>Where the save's copy goes: the SDK manager's cloud storage, whatever native SDK answers there.</summary>
    public ICloudStore CloudStore = Brindle.SDKCloudStore.Instance;
    /// <summary>Makes the native SDK's platform implementation when the SDK manager starts; none in a build without one.</summary>
    public Func<Brindle.VexSDKImpl?> CreateVexSDK = static () => null;
    /// <summary>Makes the leaderboard service's platform implementation; platforms without the service use the base one.</summary>
    public Func<Brindle.GameCenterImpl?> CreateGameCenter = static () => new Brindle.GameCenterImpl();
    /// <summary>Builds the safe-area adaptation object; none means the whole screen is safe.</summary>
    public Func<ScreenAdaptation?> CreateScreenAdaptation = static () => null;

    /// <summary>Puts every hook of the running world back to its default.</summary>
    public static void Reset() => World.Current.ResetPerRun<Hooks>();
}
