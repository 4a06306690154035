using Microsoft.Xna.Framework.Audio;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Opens the sound card, and never lets its absence stop the game. On a machine with no sound output at all
/// OpenAL is started with its null driver (ALSOFT_DRIVERS=null), a device that mixes into nothing at real-time
/// speed. OpenAL reads that variable once per process, at its first call, so the choice is made before MonoGame
/// touches audio — a failed start cannot be retried with another driver in the same process. If OpenAL still
/// cannot start, the engine's silent device keeps every position moving with the clock.
/// </summary>
public static class AudioStartup
{
    public const string DriverVariable = "ALSOFT_DRIVERS";

    public static IAudioDevice CreateDevice()
    {
        bool chosenHere = false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable)) && !SoundOutputProbe.MayHaveSoundOutput())
        {
            NativeEnvironment.Set(DriverVariable, "null");
            chosenHere = true;
            Log.Info("audio: no sound card or sound server found; using OpenAL's null driver");
        }
        if (TryInitialize(out var error))
        {
            string driver = Environment.GetEnvironmentVariable(DriverVariable) == "null" ? "OpenAL (null driver)" : "OpenAL";
            return new MonoGameAudioDevice(chosenHere ? driver + ", chosen at start" : driver);
        }
        Log.Warning("audio: no sound device (" + error + "); sounds are silent, their positions still advance");
        return SilentAudioDevice.Instance;
    }

    private static bool TryInitialize(out string error)
    {
        error = "";
        // MonoGame reports a missing device, a missing native library or a broken driver in several ways.
        try
        {
            SoundEffect.Initialize();
            // A device that initialised but cannot make a voice is no device.
            using var probe = new DynamicSoundEffectInstance(44100, AudioChannels.Mono);
            return true;
        }
        catch (Exception ex)
        {
            error = ex.GetType().Name + ": " + ex.Message;
            return false;
        }
    }
}

/// <summary>
/// Whether the machine may have somewhere to play sound: a sound server's socket or an ALSA card on Linux.
/// Elsewhere it answers yes and leaves the decision to OpenAL.
/// </summary>
internal static class SoundOutputProbe
{
    public static bool MayHaveSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            if (File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal)
                && File.ReadAllText("/proc/asound/cards").Trim().Length > 0)
                return true;
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
