/*
 * Gives a test its own folder: the constructor creates it under a GUID name, the write methods
 * fill it and return full paths, and Dispose deletes it.
 */
namespace Tumble.Tests.Tables;

/// <summary>A fresh folder under the system temp folder, removed with the fixture.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tumble-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relativePath, byte[] bytes)
    {
        var full = System.IO.Path.Combine(Path, relativePath);
        // relativePath may contain subfolders, which must exist before the file is written.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public string WriteText(string relativePath, string text) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // Cleanup is best effort: a file still in use leaves the folder behind without failing the
        // test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
