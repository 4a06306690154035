namespace Tumble;

/// <summary>The cloud store of a device or build without one: nothing is stored, every request gets no text at once.</summary>
public sealed class UnavailableCloudStore : ICloudStore
{
    public static readonly UnavailableCloudStore Instance = new();

    private UnavailableCloudStore() { }

    public void GetData(string dataName, Action<string?> callback) => callback(null);

    public void SetData(string dataName, string dataValue) { }
}
