using Tumble.Engine;

namespace Tumble;

/// <summary>The palettes a player can choose; pieces and hazards stay apart in each, in colour and in shape.</summary>
public enum PaletteScheme
{
    Standard = 0,
    /// <summary>Pure black backdrop, near-white pieces, mid-grey-bright hazards with a dashed outline.</summary>
    HighContrast = 1,
    /// <summary>Colours that stay apart for the common kinds of colour blindness (blue/orange, no red against green).</summary>
    ColourBlind = 2,
}

/// <summary>
/// The comfort settings, kept in the settings store under keys of their own (the save file gains nothing). Each is
/// read where it acts, so a change from the accessibility window holds from the next frame on.
/// </summary>
public static class AccessSettings
{
    public const string ReducedFlashingKey = "ReducedFlashing";
    public const string ScreenShakeKey = "ScreenShake";
    public const string PaletteKey = "Palette";
    public const string TextSizeKey = "TextSizePercent";
    public const string HoldToSlowKey = "HoldToSlow";

    /// <summary>The text sizes offered, in percent of the layouts' own sizes.</summary>
    public static readonly int[] TextSizes = [100, 115, 130];

    /// <summary>The time scale while the slow-time assist is held.</summary>
    public const float SlowScale = 0.5f;

    /// <summary>No bursts or blinking: star and death bursts become a soft fade, blinking a steady dim.</summary>
    public static bool ReducedFlashing
    {
        get => Settings.GetInt(ReducedFlashingKey, 0) != 0;
        set => Settings.SetInt(ReducedFlashingKey, value ? 1 : 0);
    }

    public static bool ScreenShake
    {
        get => Settings.GetInt(ScreenShakeKey, 1) != 0;
        set => Settings.SetInt(ScreenShakeKey, value ? 1 : 0);
    }

    /// <summary>A stored value outside the known schemes (a hand-edited file) reads as the standard one.</summary>
    public static PaletteScheme Palette
    {
        get
        {
            int v = Settings.GetInt(PaletteKey, 0);
            // The generic test: the one taking a boxed value allocates on every read, and this is read every frame.
            return Enum.IsDefined((PaletteScheme)v) ? (PaletteScheme)v : PaletteScheme.Standard;
        }
        set => Settings.SetInt(PaletteKey, (int)value);
    }

    /// <summary>The text size in percent; a stored value that is not offered reads as the nearest offered one.</summary>
    public static int TextSizePercent
    {
        get => Nearest(Settings.GetInt(TextSizeKey, 100));
        set => Settings.SetInt(TextSizeKey, Nearest(value));
    }

    /// <summary>Practice help: holding Shift, the right mouse button or the left shoulder slows time; such runs are marked assisted.</summary>
    public static bool HoldToSlow
    {
        get => Settings.GetInt(HoldToSlowKey, 0) != 0;
        set => Settings.SetInt(HoldToSlowKey, value ? 1 : 0);
    }

    private static int Nearest(int percent)
    {
        int best = TextSizes[0];
        foreach (var s in TextSizes)
            if (Math.Abs(s - percent) < Math.Abs(best - percent)) best = s;
        return best;
    }
}
