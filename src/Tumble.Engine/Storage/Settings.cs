using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tumble.Engine;

/// <summary>
/// The key-value store of settings (integers and texts) that survives restarts, as the running world holds it
/// (<see cref="World.Settings"/>). Every change is written at once, atomically, to "settings.json" in the
/// persistent data folder. A file that cannot be read is moved aside and logged with its name and the place of
/// the fault; the store then starts empty rather than crash.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private static SettingsStore Store => World.Current.Settings;

    public static string FilePath => SettingsStore.FilePath;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Forget the in-memory copy; the next read loads the file again (a restart, as tests see it).</summary>
    public static void Reload() => Store.Reload();

    /// <summary>Reads the settings file on a worker, for the first world that reads a setting to take.</summary>
    public static void ReadAhead() => SettingsStore.ReadAhead();
}

/// <summary>One world's settings: the file's values, read at first use (and again when the folder changes).</summary>
public sealed class SettingsStore
{
    private Dictionary<string, SettingValue>? _values;
    private string? _loadedFrom;

    public static string FilePath => Path.Join(AppPaths.PersistentDataPath, Settings.FileName);

    private string? _folder;

    private Dictionary<string, SettingValue> Values
    {
        get
        {
            // Settings are read every frame: the file's path is joined again only when the folder changed.
            var folder = AppPaths.PersistentDataPath;
            if (_values is null || !ReferenceEquals(folder, _folder))
            {
                var path = FilePath;
                if (_values is null || _loadedFrom != path)
                {
                    var loaded = FileAhead.TryTake(path, out var ahead) && ahead is not null ? ahead : Load(path);
                    _values = loaded.Values;
                    _writesHeld = loaded.WritesHeld;
                    _loadedFrom = path;
                }
                _folder = folder;
            }
            return _values;
        }
    }

    private static readonly ReadAhead<LoadedFile> FileAhead = new();

    /// <summary>A few dozen short values; a file larger than this is not one we wrote.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // The file is there but could not be had: writing this session's values would lose every other one it holds.
    private bool _writesHeld;

    private sealed record LoadedFile(Dictionary<string, SettingValue> Values, bool WritesHeld);

    internal static void ReadAhead()
    {
        var path = FilePath;
        FileAhead.Begin(path, () => Load(path));
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Int is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Text is string s ? s : defaultValue;

    // A value set to what it already holds is not written again: each write reaches the disk (the atomic writer
    // flushes), and start-up alone sets a handful of values to what the file holds.
    public void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old.Int == value && old.Text is null) return;
        Values[key] = new SettingValue { Int = value };
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (Values.TryGetValue(key, out var old) && old.Int is null && string.Equals(old.Text, value, StringComparison.Ordinal)) return;
        Values[key] = new SettingValue { Text = value };
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        Values.Clear();
        Save();
    }

    public void Reload() => _values = null;

    private void Save()
    {
        if (_writesHeld) return;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_values!, SettingsJson.Default.DictionaryStringSettingValue);
        WriteFaults.TryWriteAllBytes(FilePath, bytes, "settings file");
    }

    private static LoadedFile Load(string path)
    {
        var none = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return new LoadedFile(none, false);
        const string Held = "; starting with defaults, and the file is left as it is and not written this session";
        try
        {
            var bytes = BoundedRead.ReadAllBytes(path, MaxFileBytes, out var length)
                        ?? throw new JsonException($"{length} bytes or more, more than a settings file of ours holds");
            var result = JsonSerializer.Deserialize(bytes, SettingsJson.Default.DictionaryStringSettingValue)
                         ?? throw new JsonException("the file holds null, not an object", "$", 0, 0);
            return new LoadedFile(new Dictionary<string, SettingValue>(result, StringComparer.Ordinal), false);
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is long line ? $" at line {line + 1}, byte {ex.BytePositionInLine + 1}" : "";
            var aside = AtomicFile.MoveAside(path);
            if (aside is null)
            {
                Log.Error($"settings file {path} is not readable{where}: {ex.Message}; it could not be moved aside{Held}");
                return new LoadedFile(none, true);
            }
            Log.Error($"settings file {path} is not readable{where}: {ex.Message}; kept aside as {aside}, starting with defaults");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings file {path} could not be read: {ex.Message}{Held}");
            return new LoadedFile(none, true);
        }
        return new LoadedFile(none, false);
    }
}

public sealed class SettingValue
{
    [JsonPropertyName("i")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? Int { get; set; }

    [JsonPropertyName("s")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Text { get; set; }
}

[JsonSerializable(typeof(Dictionary<string, SettingValue>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class SettingsJson : JsonSerializerContext;
