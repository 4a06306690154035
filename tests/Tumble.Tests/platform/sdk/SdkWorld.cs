using Brindle;
using Tumble.Engine;

namespace Tumble.Tests.platform.sdk;

/// <summary>
/// A headless world whose SDK manager is built with the given native SDK and leaderboard implementations (the
/// world's hooks: the next world starts from the defaults again). For tests in the "Static" collection.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    private readonly TestWorld _world = new();

    public SdkWorld(VexSDKImpl? sdk = null, GameCenterImpl? gameCenter = null, Func<GameObject, SDKMgr>? create = null)
    {
        VexSDK.CreateImpl = () => sdk;
        if (gameCenter is not null) GameCenter.CreateImpl = () => gameCenter;
        var go = new GameObject("SDKMgr");
        Manager = create is null ? go.AddComponent<SDKMgr>() : create(go);
    }

    public SDKMgr Manager { get; }
    public HeadlessHost Host => _world.Host;
    public string Root => _world.Root;
    public IEnumerable<string> Errors => _world.Errors;
    public IEnumerable<string> Messages => _world.Entries.Select(e => e.Message);

    /// <summary>Declares the error lines this test provokes (<see cref="TestWorld.ExpectError"/>).</summary>
    public SdkWorld ExpectError(params string[] fragments)
    {
        _world.ExpectError(fragments);
        return this;
    }

    public void Dispose() => _world.Dispose();
}

/// <summary>A native SDK whose cloud storage is usable and which answers only when the test sends the message.</summary>
internal sealed class SilentCloudSdk : VexSDKImpl
{
    public List<string> Calls { get; } = new();

    public override bool IsiCloudUseful() => true;

    public override void SetData(string dataName, string dataValue, Action<bool>? callback) => Calls.Add("set " + dataName + "=" + dataValue);

    public override void GetData(string dataName, Action<string?>? callback)
    {
        Calls.Add("get " + dataName + (callback is null ? "" : " with a direct callback"));
    }
}
