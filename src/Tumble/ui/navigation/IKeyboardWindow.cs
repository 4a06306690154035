using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A window that keyboard and gamepad players can work: the widgets that Tab and the arrows step through (in
/// reading order), and what Esc or the pad's B button does there.
/// </summary>
public interface IKeyboardWindow : IMutexWindow
{
    /// <summary>The widgets focus steps through; inactive ones are skipped.</summary>
    IReadOnlyList<GameObject?> NavTargets { get; }

    /// <summary>The widget that has focus when the window comes up (an index into <see cref="NavTargets"/>).</summary>
    int DefaultFocus => 0;

    /// <summary>Esc or B: close, go back, or ask before quitting.</summary>
    void OnBackKey();

    /// <summary>Keys the window handles itself before the common ones (a list that scrolls); true when taken.</summary>
    bool OnKeys() => false;
}
