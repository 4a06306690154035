/*
 * Shows each listed window in turn and measures it as laid out on the screen, for three languages
 * and two screen sizes. Check does the measuring: it holds texts against their boxes and the
 * screen, then texts against each other and against controls, and last controls against controls.
 * Ink supplies the area that a text's lines really cover, which can be much smaller than its box.
 * Faults are gathered in one list and fail the test only at the end, so a single run names them
 * all.
 */
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>Every window in the three languages, at the phone's two sizes: each text fits its box, nothing stands on a text, no two controls overlap.</summary>
[Collection("Static")]
public sealed class WindowLayoutTests
{
    /// <summary>
    /// Three languages at two sizes give six cases, and each goes through the whole list of
    /// windows.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "zh-CN", "zh-TW", "en-US" })
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
            data.Add(language, w, h);
        return data;
    }

    private static readonly string[] Windows =
        ["UITumble", "PrivacyConfirm", "UILevelSelect", "UIChapterClear", "UIBreakLevel", "UIReborn", "UIGameOver", "UISettings", "UICalibration", "UIControls", "UIStats", "UIConfirmTip"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_and_nothing_overlaps(string language, int width, int height)
    {
        using var p = new MenuPlay(language, [HudPlay.Level()], width: width, height: height);
        var faults = new List<string>();
        foreach (var name in Windows)
        {
            // Looked up by object name among the registered windows. First throws when there is
            // none, so a renamed window fails the test instead of being passed over.
            var window = SingleWindowManager.windowList.OfType<Behaviour>().First(w => w.GameObject.Name == name);
            // The confirm window has no fixed question, so it is shown with a real one to give
            // Check a text to measure.
            if (window is UIConfirmTip tip) tip.ShowConfirm(null, UIText.Localize(UITumble.QuitQuestion));
            else ((IMutexWindow)window).Show();
            // Measured only after the show animation has had its time, since a window still being
            // scaled would give wrong bounds.
            p.Settle(30);
            Check(name, window.GameObject, width, height, faults);
            ((IMutexWindow)window).Hide(null);
            p.Settle(30);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Areas may share up to one pixel. If a ends at 100, a b that starts at 99 does not overlap
    /// it, but one that starts at 98 does.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;

    /// <summary>
    /// The walk starts at the object itself, so an object counts as within itself.
    /// </summary>
    private static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject == ancestor) return true;
        return false;
    }

    /// <summary>Where a text's lines really stand on the screen: their width and height, placed by the alignment.</summary>
    private static RectF Ink(Text text)
    {
        var rt = text.GameObject.RectTransform!;
        var box = rt.Rect;
        var lines = text.Lines;
        float w = lines.Count == 0 ? 0 : lines.Max(l => TextMetrics.Measure(l, text.fontSize));
        float h = lines.Count * text.LineHeight;
        // The alignment's number is row * 3 + column, so 5 is column 2, right, and row 1, middle.
        int col = (int)text.alignment % 3, row = (int)text.alignment / 3;
        float x = col switch { 0 => box.X, 1 => box.Center.X - w / 2, _ => box.XMax - w };
        // Y grows upwards, so the top row hangs from YMax and the bottom row stands on Y.
        float y = row switch { 0 => box.YMax - h, 1 => box.Center.Y - h / 2, _ => box.Y };
        var a = rt.TransformPoint(new System.Numerics.Vector2(x, y));
        var b = rt.TransformPoint(new System.Numerics.Vector2(x + w, y + h));
        // Min and Abs keep the size positive even if the transform swaps the two corners.
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static void Check(string window, GameObject root, int width, int height, List<string> faults)
    {
        var screen = new RectF(0, 0, width, height);
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            // Hidden and empty texts show nothing, so they cannot be at fault.
            if (!text.GameObject.ActiveInHierarchy || text.text.Length == 0) continue;
            var rt = text.GameObject.RectTransform!;
            var box = rt.Rect;
            float scale = rt.LossyScale.Y;
            var lines = text.Lines;
            if (lines.Count * text.LineHeight > box.Height * 1.02f + 1)
                faults.Add($"{window}/{rt.HierarchyPath}: \"{text.text}\" needs {lines.Count} lines, its box is {box.Height:0} high");
            foreach (var line in lines)
                if (TextMetrics.Measure(line, text.fontSize) > box.Width + 1)
                    faults.Add($"{window}/{rt.HierarchyPath}: \"{line}\" is wider than its box ({box.Width:0})");
            var bounds = rt.WorldBounds;
            if (bounds.X < -1 || bounds.Y < -1 || bounds.XMax > screen.XMax + 1 || bounds.YMax > screen.YMax + 1)
                faults.Add($"{window}/{rt.HierarchyPath}: off the screen at {bounds} (scale {scale})");
        }
        // The ink of every text: no other text and no control that is not its own may stand on it.
        var inks = root.GetComponentsInChildren<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.text.Length > 0)
            .Select(t => (t, box: Ink(t))).ToList();
        // The type pattern takes in both kinds before the && applies, so inactive sliders are left
        // out as well as inactive selectables.
        var widgets = root.GetComponentsInChildren<Behaviour>()
            .Where(b => b is Selectable or VolumeSlider && b.GameObject.ActiveInHierarchy).Select(b => b.GameObject).Distinct().ToList();
        for (int i = 0; i < inks.Count; i++)
        {
            // Starts after i, so each pair is looked at once and no text is held against itself.
            for (int j = i + 1; j < inks.Count; j++)
                if (Overlap(inks[i].box, inks[j].box))
                    faults.Add($"{window}: \"{inks[i].t.text}\" and \"{inks[j].t.text}\" overlap");
            // A button's own label stands on the button by design; IsWithin lets it pass.
            foreach (var w in widgets)
                if (!IsWithin(inks[i].t.GameObject, w) && Overlap(inks[i].box, w.RectTransform!.WorldBounds))
                    faults.Add($"{window}: \"{inks[i].t.text}\" lies under {w.Name}");
        }
        // An object with two matching components would appear twice and overlap itself; Distinct
        // prevents that.
        var controls = root.GetComponentsInChildren<Behaviour>()
            .Where(b => b is Selectable or VolumeSlider && b.GameObject.ActiveInHierarchy)
            .Select(b => b.GameObject).Distinct().ToList();
        for (int i = 0; i < controls.Count; i++)
        for (int j = i + 1; j < controls.Count; j++)
        {
            var a = controls[i].RectTransform!.WorldBounds;
            var b = controls[j].RectTransform!.WorldBounds;
            // The same one-pixel allowance as in Overlap, so controls that only touch are
            // accepted.
            bool overlap = a.X < b.XMax - 1 && b.X < a.XMax - 1 && a.Y < b.YMax - 1 && b.Y < a.YMax - 1;
            if (overlap) faults.Add($"{window}: {controls[i].Name} and {controls[j].Name} overlap");
        }
    }
}
