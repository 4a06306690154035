using System.Collections.Concurrent;

namespace Tumble.Server;

/// <summary>What the server does wrong, on purpose, so that the game's handling of a bad network can be tried.</summary>
public enum FaultKind
{
    /// <summary>Close the connection before any answer.</summary>
    Drop,
    /// <summary>Announce the whole file, send half of it, then close the connection.</summary>
    Cut,
    /// <summary>Answer 200 with only the first half of the file, as if it were the whole.</summary>
    Truncate,
    /// <summary>Wait <see cref="FaultPlan.StallTime"/> before answering normally (past any sane time-out).</summary>
    Stall,
    /// <summary>Answer 500.</summary>
    Error500,
    /// <summary>Answer 200 with the right length and the wrong bytes.</summary>
    Corrupt,
}

/// <summary>
/// Which files get which fault. A target is a file name ("ui", "ResVer.json"), "*" for every bundle (every file
/// but the version file), or "all" for every file. Safe to change while the server runs.
/// </summary>
public sealed class FaultPlan
{
    public const string EveryBundle = "*";
    public const string EveryFile = "all";

    private readonly ConcurrentDictionary<string, FaultKind> _rules = new(StringComparer.Ordinal);

    public TimeSpan StallTime { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Bytes per second at which bundles are sent (0: as fast as possible); the version file is never slowed.
    /// A slow line keeps the game's update display on screen mid-download, for looking at it.
    /// </summary>
    public long ThrottleBytesPerSecond { get; set; }

    /// <summary>Answers every request with the whole file, Range header or not, as servers without range support do.</summary>
    public bool IgnoreRanges { get; set; }

    public FaultPlan Set(FaultKind kind, string target)
    {
        _rules[target] = kind;
        return this;
    }

    public void Remove(string target) => _rules.TryRemove(target, out _);

    public void Clear() => _rules.Clear();

    /// <summary>The fault for a file: its own rule first, then "*" (bundles only), then "all".</summary>
    public FaultKind? For(string fileName)
    {
        if (_rules.TryGetValue(fileName, out var own)) return own;
        if (fileName != "ResVer.json" && _rules.TryGetValue(EveryBundle, out var bundles)) return bundles;
        return _rules.TryGetValue(EveryFile, out var all) ? all : null;
    }

    /// <summary>The rule set for exactly this target, ignoring "*" and "all" (for answers that are not files).</summary>
    public FaultKind? OwnRule(string target) => _rules.TryGetValue(target, out var own) ? own : null;

    /// <summary>Parses a command-line rule "KIND:TARGET" (kinds: drop, cut, truncate, stall, 500, corrupt); "KIND" alone means "*".</summary>
    public static bool TryParseRule(string text, out FaultKind kind, out string target)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        var name = colon < 0 ? text : text[..colon];
        target = colon < 0 ? EveryBundle : text[(colon + 1)..];
        kind = default;
        if (target.Length == 0) return false;
        switch (name.ToLowerInvariant())
        {
            case "drop": kind = FaultKind.Drop; return true;
            case "cut": kind = FaultKind.Cut; return true;
            case "truncate": kind = FaultKind.Truncate; return true;
            case "stall": kind = FaultKind.Stall; return true;
            case "500": kind = FaultKind.Error500; return true;
            case "corrupt": kind = FaultKind.Corrupt; return true;
            default: return false;
        }
    }
}
