using System.Runtime.InteropServices;

namespace Tumble.Engine;

/// <summary>
/// Makes a folder's entries durable: after a rename the new name lives in the folder, and until the folder itself
/// is flushed a power cut can bring the old entry back. Unix systems flush a folder through a descriptor opened on
/// it; elsewhere (and on file systems that refuse) this does nothing, which is no worse than before.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;
    private static bool _unavailable = !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD());

    public static void Flush(string folder)
    {
        if (_unavailable) return;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return;
            try { _ = FSync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    // Plain imports: the marshalling of a UTF-8 path needs no unsafe code in this project.
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
