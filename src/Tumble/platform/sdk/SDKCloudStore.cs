namespace Brindle;

/// <summary>
/// The cloud store as the save sees it, reached through the SDK manager: whatever native SDK the platform has
/// answers, and without one (or with its cloud storage unusable) reads get no text and writes are dropped, at once.
/// </summary>
public sealed class SDKCloudStore : Tumble.ICloudStore
{
    public static readonly SDKCloudStore Instance = new();

    private SDKCloudStore() { }

    public void GetData(string dataName, Action<string?> callback) => SDKMgr.Instance.VexSDK_GetData(dataName, callback);

    public void SetData(string dataName, string dataValue) => SDKMgr.Instance.VexSDK_SetData(dataName, dataValue, null);
}
