using System.Reflection;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Reads a playing voice's sample offset straight from OpenAL (the library MonoGame ships and set up), which is
/// exact where MonoGame itself only reports whole buffers.
/// </summary>
internal static partial class OpenAl
{
    private const int SampleOffset = 0x1025;
    private const int NoError = 0;

    private static readonly FieldInfo? SourceIdField =
        typeof(SoundEffectInstance).GetField("SourceId", BindingFlags.Instance | BindingFlags.NonPublic);

    private static bool _broken;

    [LibraryImport(NativeLibraries.OpenAl, EntryPoint = "alGetSourcei")]
    private static partial void GetSourcei(int source, int param, out int value);

    [LibraryImport(NativeLibraries.OpenAl, EntryPoint = "alGetError")]
    private static partial int GetError();

    /// <summary>Frames played since the start of the source's buffer queue; false when it cannot be asked.</summary>
    public static bool TryGetSampleOffset(SoundEffectInstance instance, out int frames)
    {
        frames = 0;
        if (_broken || SourceIdField is null) return false;
        try
        {
            int source = (int)SourceIdField.GetValue(instance)!;
            if (source == 0) return false;
            GetError();
            GetSourcei(source, SampleOffset, out frames);
            return GetError() == NoError;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidCastException or TargetException)
        {
            _broken = true;
            Log.Warning("audio: OpenAL sample offsets unavailable (" + ex.Message + "); positions are interpolated");
            return false;
        }
    }
}
