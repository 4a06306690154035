namespace Brindle;

/// <summary>
/// The replaceable platform implementation of the maker's native SDK. This base is the build without one: every
/// service answers that it is not available (no review page, cloud storage unusable, writes false, reads none).
/// A platform implementation that answers asynchronously does so through the SDK manager's answer messages.
/// </summary>
public class VexSDKImpl
{
    public virtual void GoComment() { }

    public virtual bool IsiCloudUseful() => false;

    /// <param name="callback">may be empty; the SDK manager has already registered it for the answer message</param>
    public virtual void SetData(string dataName, string dataValue, Action<bool>? callback) => callback?.Invoke(false);

    /// <param name="callback">empty when the answer is to come back as a message</param>
    public virtual void GetData(string dataName, Action<string?>? callback) => callback?.Invoke(null);
}
