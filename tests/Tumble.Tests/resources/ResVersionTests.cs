/*
 * Checks the rules that tie a resource version to its application version, and the paths and URLs
 * built from them. A resource version is the application version, optionally followed by a dot and
 * a revision number. The tests are pure text work and touch neither disk nor network.
 */
using Xunit;

namespace Tumble.Tests.resources;

public class ResVersionTests
{
    [Theory]
    [InlineData("1.0.0.3", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", true)]
    [InlineData("1.2.0.4", "1.2", true)]
    [InlineData("1.20.0.4", "1.2", false)]
    [InlineData("1.0.0.3", "1.1.0", false)]
    [InlineData("1.0.03", "1.0.0", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData(null, "1.0.0", false)]
    [InlineData("1.0.0.3", "", false)]
    public void A_resource_version_belongs_to_its_application_version_only(string? resVersion, string appVersion, bool expected)
    {
        Assert.Equal(expected, ResVersion.BelongsTo(resVersion, appVersion));
        Assert.Equal(expected, resVersion is not null && new BundleInfoMgr { m_Version = resVersion }.BelongsTo(appVersion));
    }

    /// <summary>
    /// Only a non-negative number after the dot is a revision. On failure the out value is 0, so
    /// callers must look at the result and not at the number.
    /// </summary>
    [Theory]
    [InlineData("1.3.0.7", "1.3.0", true, 7)]
    [InlineData("1.3.0", "1.3.0", false, 0)]
    [InlineData("1.3.0.x", "1.3.0", false, 0)]
    [InlineData("1.3.0.-1", "1.3.0", false, 0)]
    public void The_revision_follows_the_application_version(string resVersion, string appVersion, bool ok, int revision)
    {
        Assert.Equal(ok, ResVersion.TryGetRevision(resVersion, appVersion, out var r));
        Assert.Equal(revision, r);
        if (ok) Assert.Equal(resVersion, ResVersion.Make(appVersion, revision));
    }

    [Fact]
    public void The_three_copies_and_the_bundles_sit_where_the_layout_says()
    {
        // The base URL has no slash at its end and is passed on to the other URL helpers, which
        // add the platform.
        var server = ResLocations.ServerBaseUrl("http://127.0.0.1:8080/ResServer", "1.0.0");

        Assert.Equal("http://127.0.0.1:8080/ResServer/1.0.0", server);
        Assert.Equal("http://127.0.0.1:8080/ResServer/1.0.0/Android/", ResLocations.ServerFolderUrl(server, "Android"));
        Assert.Equal("http://127.0.0.1:8080/ResServer/1.0.0/Android/ResVer.json", ResLocations.ServerVersionFileUrl(server, "Android"));
        Assert.Equal("/game/PackageData/Android/ResVer.json", ResLocations.PackageVersionFile("/game/PackageData", "Android"));
        // Unlike the server and package copies, the persistent one has no platform folder in its
        // path.
        Assert.Equal("/home/p/.local/share/Tumble/ResVer.json", ResLocations.PersistentVersionFile("/home/p/.local/share/Tumble"));
    }
}
