namespace Tumble;

/// <summary>
/// The application version text, the one place it is written down. The game reads it at run time (the resource
/// server address, the check of the persistent version file) and the content tool reads the same constant when it
/// stamps "ResVer.json", because the tool links this assembly. Raise it here for a new release; the resource
/// revision that follows it in a version file ("1.0.0.7") is given to the content tool on its command line.
/// </summary>
public static class AppVersion
{
    public const string Text = "1.0.0";
}
