using Tumble.Engine;

namespace Tumble;

public sealed partial class Game_Data
{
    /// <summary>The data name of the save's copy in the cloud store.</summary>
    public const string CloudDataName = "Tumble";

    /// <summary>The prefix of the logged error when a cloud copy cannot be decoded ("failed to deserialise the save").</summary>
    public const string CloudDecodeFailedMessage = "存档加载反序列化失败：";

    /// <summary>Where the save's copy goes: the SDK manager's cloud storage, whatever native SDK answers there.</summary>
    public static ICloudStore CloudStore { get => Hooks.Current.CloudStore; set => Hooks.Current.CloudStore = value; }

    /// <summary>The record last read from the cloud copy.</summary>
    public static Game_Data? LocalGameData { get; set; }

    /// <summary>
    /// The cloud copy has arrived (null or empty: there is none). It replaces the current record only when its copy
    /// counter is higher; either way the current record's counter grows by one. A copy that does not decode is
    /// logged and ignored.
    /// </summary>
    public static void LoadFile(string? dataValue)
    {
        if (!string.IsNullOrEmpty(dataValue))
        {
            var bytes = HexText.String2Bytes(dataValue);
            if (bytes is null)
            {
                Log.Error(CloudDecodeFailedMessage + $"the cloud copy \"{CloudDataName}\" is not hexadecimal text (empty, odd length or a non-hex digit; {dataValue.Length} characters)");
            }
            else if (TryDecode(bytes, out var cloud, out var error))
            {
                LocalGameData = cloud;
                if (Game.CurGameData.tryCount < cloud.tryCount) Game.CurGameData = cloud;
            }
            else
            {
                Log.Error(CloudDecodeFailedMessage + $"the cloud copy \"{CloudDataName}\": " + error);
            }
            Game.CurGameData.tryCount++;
        }
        Game.CurGameData.Init();
    }
}
