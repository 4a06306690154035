namespace Tumble;

/// <summary>
/// A key-value store of texts kept off the device (the platform SDK's cloud storage). Values are whole texts under
/// a data name; binary values travel as <see cref="HexText"/>.
/// </summary>
public interface ICloudStore
{
    /// <summary>
    /// Asks for the text under <paramref name="dataName"/>. The callback runs exactly once, with the text or with null
    /// when there is none; when the store is not usable it runs at once, before this call returns.
    /// </summary>
    void GetData(string dataName, Action<string?> callback);

    /// <summary>Stores a text under <paramref name="dataName"/>; does nothing when the store is not usable.</summary>
    void SetData(string dataName, string dataValue);
}
