using Microsoft.Xna.Framework.Audio;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Opens the sound card, and never lets its absence stop the game. Without a device OpenAL fails to open;
/// OpenAL's null driver (ALSOFT_DRIVERS=null) then gives a device that mixes into nothing at real-time speed;
/// if even that fails, the engine's silent device keeps positions moving with the clock.
/// </summary>
public static class AudioStartup
{
    public const string DriverVariable = "ALSOFT_DRIVERS";

    public static IAudioDevice CreateDevice()
    {
        if (TryInitialize(out var error)) return new MonoGameAudioDevice("OpenAL");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DriverVariable)))
        {
            Log.Warning("audio: no sound device (" + error + "); retrying with OpenAL's null driver");
            Environment.SetEnvironmentVariable(DriverVariable, "null");
            if (TryInitialize(out error)) return new MonoGameAudioDevice("OpenAL (null driver)");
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
