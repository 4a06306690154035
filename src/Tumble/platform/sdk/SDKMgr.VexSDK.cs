using Tumble.Engine;

namespace Brindle;

public partial class SDKMgr
{
    /// <summary>The native-to-game answer to a cloud read: "NAME-PAYLOAD".</summary>
    public const string GetDataCallbackMessage = nameof(VexSDK2Game_GetDataCallback);

    /// <summary>The native-to-game answer to a cloud write: "NAME-TRUE" on success, anything else a failure.</summary>
    public const string SetDataCallbackMessage = nameof(VexSDK2Game_SetDataCallback);

    public const char MessageSeparator = '-';
    public const string WriteSucceeded = "TRUE";

    private VexSDK? m_VexSDK;

    /// <summary>Pending cloud reads and writes by data name; an answered name stays with no callback.</summary>
    public readonly Dictionary<string, Action<string?>?> VexSDK_GetDataCallbackDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Action<bool>?> VexSDK_SetDataCallbackDic = new(StringComparer.Ordinal);

    public VexSDK? VexSDK => m_VexSDK;

    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE)]
    private void VexSDK_Create()
    {
        m_VexSDK = new VexSDK { sdk = VexSDK.CreateImpl() };
        Log.Info("SDKMgr: native SDK " + (m_VexSDK.sdk is null ? "absent" : m_VexSDK.sdk.GetType().Name));
    }

    public bool VexSDK_IsiCloudUseful() => m_VexSDK?.sdk is { } impl && impl.IsiCloudUseful();

    public void VexSDK_GoComment()
    {
        if (m_VexSDK?.sdk is { } impl) impl.GoComment();
        else Log.Warning("SDKMgr: no native SDK, the store's review page cannot be opened");
    }

    /// <summary>
    /// Stores a text in the cloud. The answer comes back through <see cref="VexSDK2Game_SetDataCallback"/>; when
    /// the store is not usable <paramref name="callback"/> (which may be empty) gets false at once.
    /// </summary>
    public void VexSDK_SetData(string dataName, string dataValue, Action<bool>? callback)
    {
        if (!IsUsableDataName(dataName) || !VexSDK_IsiCloudUseful())
        {
            callback?.Invoke(false);
            return;
        }
        VexSDK_SetDataCallbackDic[dataName] = callback;
        m_VexSDK!.sdk!.SetData(dataName, dataValue, callback);
    }

    /// <summary>
    /// Asks for a text from the cloud. The answer comes back through <see cref="VexSDK2Game_GetDataCallback"/>
    /// (a later read of the same name replaces the waiting callback); when the store is not usable
    /// <paramref name="callback"/> gets null at once.
    /// </summary>
    public void VexSDK_GetData(string dataName, Action<string?>? callback)
    {
        if (!IsUsableDataName(dataName) || !VexSDK_IsiCloudUseful())
        {
            callback?.Invoke(null);
            return;
        }
        VexSDK_GetDataCallbackDic[dataName] = callback;
        m_VexSDK!.sdk!.GetData(dataName, null);
    }

    /// <summary>Native answer to a read: "NAME-PAYLOAD".</summary>
    public void VexSDK2Game_GetDataCallback(string? data)
    {
        if (!TrySplitMessage(GetDataCallbackMessage, data, out var name, out var payload)) return;
        if (VexSDK_GetDataCallbackDic.TryGetValue(name, out var callback) && callback is not null)
        {
            VexSDK_GetDataCallbackDic[name] = null;
            callback(payload);
        }
    }

    /// <summary>Native answer to a write: "NAME-TRUE" when it was stored.</summary>
    public void VexSDK2Game_SetDataCallback(string? data)
    {
        if (!TrySplitMessage(SetDataCallbackMessage, data, out var name, out var payload)) return;
        if (VexSDK_SetDataCallbackDic.TryGetValue(name, out var callback) && callback is not null)
        {
            VexSDK_SetDataCallbackDic[name] = null;
            callback(payload == WriteSucceeded);
        }
    }

    private static bool TrySplitMessage(string message, string? data, out string name, out string payload)
    {
        int at = data?.IndexOf(MessageSeparator, StringComparison.Ordinal) ?? -1;
        if (at < 0)
        {
            // The text may be stored data: say what is wrong with it, not what it holds.
            Log.Error($"SDKMgr: {message} without '{MessageSeparator}' between data name and payload ignored ({data?.Length ?? 0} characters)");
            name = payload = "";
            return false;
        }
        name = data![..at];
        payload = data[(at + 1)..];
        return true;
    }

    /// <summary>
    /// Answers are matched to requests by the text before the first '-', so a name holding one could never be
    /// answered: it is refused at once instead of leaving its caller waiting for ever.
    /// </summary>
    private static bool IsUsableDataName(string? dataName)
    {
        if (!string.IsNullOrEmpty(dataName) && !dataName.Contains(MessageSeparator, StringComparison.Ordinal)) return true;
        Log.Error($"SDKMgr: the cloud data name \"{dataName}\" is empty or holds '{MessageSeparator}'; refused");
        return false;
    }
}
