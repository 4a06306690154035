namespace Tumble.Tests.Tables;

/// <summary>The content folder of the source tree, found by walking up from the test binaries.</summary>
public static class RepoContent
{
    public static string Root { get; } = FindRoot();

    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Tumble.slnx")))
                return System.IO.Path.Combine(dir.FullName, "content");
        }
        throw new InvalidOperationException("the source tree (Tumble.slnx) is not above " + AppContext.BaseDirectory);
    }
}
