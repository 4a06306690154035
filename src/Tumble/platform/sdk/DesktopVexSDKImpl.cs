using Tumble;
using Tumble.Engine;

namespace Brindle;

/// <summary>
/// The native SDK of the desktop build. Its cloud key-value store is a folder of files (see
/// <see cref="FolderCloudStore"/>); answers come back as the native side's would, as "NAME-PAYLOAD" messages to the
/// SDK manager, at once. The desktop has no store review page and no screen recorder: asking for them is logged
/// and does nothing.
/// </summary>
public sealed class DesktopVexSDKImpl(FolderCloudStore store) : VexSDKImpl
{
    public FolderCloudStore Store { get; } = store;

    public override void GoComment() => Log.Warning("desktop SDK: there is no store review page on the desktop");

    public override bool IsiCloudUseful() => true;

    public override void SetData(string dataName, string dataValue, Action<bool>? callback)
    {
        bool stored = Store.TrySetData(dataName, dataValue);
        SDKMgr.Instance.VexSDK2Game_SetDataCallback(dataName + SDKMgr.MessageSeparator + (stored ? SDKMgr.WriteSucceeded : "FALSE"));
    }

    public override void GetData(string dataName, Action<string?>? callback)
    {
        Store.GetData(dataName, value =>
        {
            var message = dataName + SDKMgr.MessageSeparator + (value ?? "");
            if (callback is null) SDKMgr.Instance.VexSDK2Game_GetDataCallback(message);
            else callback(value);
        });
    }
}
