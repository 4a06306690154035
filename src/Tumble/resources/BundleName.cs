namespace Tumble;

/// <summary>Names of the bundles the code asks for by name.</summary>
public static class BundleName
{
    public const string shader = "shader";
    public const string table = "table";
    public const string hotfix = "hotfix";
    public const string icon_other = "icon_other";
}
