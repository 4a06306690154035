using System.Reflection;
using System.Runtime.InteropServices;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Points this assembly's P/Invokes at the very SDL2 and OpenAL libraries MonoGame loaded from its runtimes
/// folder. An event watch registered on a second copy of SDL would never see the window's events, and an OpenAL
/// query on a second copy would have no context.
/// </summary>
internal static class NativeLibraries
{
    public const string Sdl = "SDL2";
    public const string OpenAl = "openal";

    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        string[] candidates = name switch
        {
            Sdl => OperatingSystem.IsWindows() ? ["SDL2.dll"]
                : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib"]
                : ["libSDL2-2.0.so.0", "libSDL2.so"],
            OpenAl => OperatingSystem.IsWindows() ? ["soft_oal.dll", "OpenAL32.dll"]
                : OperatingSystem.IsMacOS() ? ["libopenal.1.dylib", "libopenal.dylib"]
                : ["libopenal.so", "libopenal.so.1"],
            _ => [],
        };
        foreach (var file in candidates)
        {
            foreach (var dir in SearchFolders())
            {
                var path = Path.Combine(dir, file);
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var handle)) return handle;
            }
        }
        foreach (var file in candidates)
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle)) return handle;
        return IntPtr.Zero;
    }

    private static IEnumerable<string> SearchFolders()
    {
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", RuntimeFolder(), "native");
        yield return baseDir;
    }

    private static string RuntimeFolder()
    {
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        if (OperatingSystem.IsWindows()) return "win-" + arch;
        if (OperatingSystem.IsMacOS()) return "osx";
        return "linux-" + arch;
    }
}
