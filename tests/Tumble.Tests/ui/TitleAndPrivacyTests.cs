/*
 * Starts the game at the title in different languages and with different stored consents, and
 * checks when the privacy window asks, what each answer leaves in Settings and whether Continue
 * leads to the level select. The stored state under PrivacyConfirm.StateKey steers this: 1 is a
 * consent, -1 a refusal, and a missing key means that no answer has been kept. The last tests
 * cover leaving the title with Esc and working it by keyboard and pad.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The title and the privacy consent: asked once on a device outside simplified Chinese, given for the run on one inside.</summary>
[Collection("Static")]
public sealed class TitleAndPrivacyTests
{
    [Fact]
    public void On_an_English_device_the_first_start_asks_and_OK_stores_the_consent_and_opens_the_way_on()
    {
        using var p = new MenuPlay("en-US", [HudPlay.Level()]);
        Assert.True(p.Privacy.IsVisible);
        Assert.True(p.Title.IsVisible);
        Assert.Equal("v" + Application.Version, p.Title.gameVersion!.text);
        Assert.False(MenuPlay.Visible(p.Title.PrivacyPolicy!.GameObject));
        p.TapOn(p.Privacy.OKButton);
        p.Settle();
        Assert.False(p.Privacy.IsVisible);
        // Read with a default of 0, so only a consent that was really written passes.
        Assert.Equal(1, Settings.GetInt(PrivacyConfirm.StateKey, 0));
        p.TapOn(p.Title.Continue);
        Assert.True(p.RunUntil(() => p.Select.IsVisible));
        Assert.False(p.Title.IsVisible);
    }

    [Fact]
    public void On_a_simplified_Chinese_device_nothing_is_asked_and_nothing_is_stored()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        Assert.False(p.Privacy.IsVisible);
        p.TapOn(p.Title.Continue);
        Assert.True(p.RunUntil(() => p.Select.IsVisible));
        // Continue worked although no key was written, so the consent given here cannot come from
        // Settings.
        Assert.False(Settings.HasKey(PrivacyConfirm.StateKey));
    }

    [Fact]
    public void After_a_refusal_Continue_keeps_the_title_and_says_why_and_the_window_does_not_come_back_by_itself()
    {
        // The refusal is stored before the game starts, so the title meets it as an answer from an
        // earlier run.
        using var p = new MenuPlay("en-US", [HudPlay.Level()], w => Settings.SetInt(PrivacyConfirm.StateKey, -1));
        Assert.False(p.Privacy.IsVisible);
        p.TapOn(p.Title.Continue);
        p.Frames(5);
        Assert.True(p.Title.IsVisible);
        Assert.False(p.Select.IsVisible);
        Assert.True(UITip.Instance.IsVisible);
        Assert.Equal("Please read and accept the privacy policy below to play", UITip.Instance.Message!.text);
    }

    [Fact]
    public void Declining_quits_the_game()
    {
        using var p = new MenuPlay("en-US", [HudPlay.Level()]);
        p.TapOn(p.Privacy.CancelButton);
        Assert.True(Application.QuitRequested);
        // Declining leaves no -1 behind. With the key still missing, an English device is asked
        // again at its next start, as in the first test.
        Assert.False(Settings.HasKey(PrivacyConfirm.StateKey));
    }

    /// <summary>
    /// Both English cultures lead to the page ending in _en, and zh-TW to the plain one. A
    /// configured host replaces only the front of the address; the path stays the same.
    /// </summary>
    [Theory]
    [InlineData("en-US", "", "https://privacy.brindle.games/Privacy/index-m_en.html")]
    [InlineData("zh-TW", "", "https://privacy.brindle.games/Privacy/index-m.html")]
    [InlineData("en-GB", "http://127.0.0.1:9000/", "http://127.0.0.1:9000/Privacy/index-m_en.html")]
    public void The_link_opens_the_policy_page_of_the_language_on_the_configured_host(string language, string host, string url)
    {
        string? opened = null;
        using var p = new MenuPlay(language, [HudPlay.Level()], w =>
        {
            // Has to be stored in the prepare step, and only for a case that gives a host;
            // otherwise the link must use the game's own default.
            if (host.Length > 0) Settings.SetString(PrivacyConfirm.PolicyHostKey, host);
        });
        // Catches the address instead of handing it to a browser.
        Application.OpenUrl = u => opened = u;
        p.TapOn(p.Privacy.LinkButton);
        Assert.Equal(url, opened);
        Assert.True(p.Privacy.IsVisible);
    }

    [Fact]
    public void Esc_on_the_title_asks_before_quitting_and_cancel_stays()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        p.Key(Key.Escape);
        var box = UIConfirmTip.Instance;
        Assert.True(box.IsVisible);
        Assert.Equal(UITumble.QuitQuestion, box.Desc!.text);
        // With the question open, Esc answers it with cancel; it does not ask a second time.
        p.Key(Key.Escape);
        Assert.False(Application.QuitRequested);
        // The box needs time to go before it counts as hidden, and only then does the next Esc ask
        // anew, for Enter to confirm.
        p.Settle();
        Assert.False(box.IsVisible);
        p.Key(Key.Escape);
        p.Key(Key.Enter);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_keyboard_and_the_pad_work_the_title_Tab_and_Enter_or_the_pad_A_continue()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        Assert.Same(p.Title.Continue, WindowNav.Instance!.Focused);
        p.Key(Key.Tab);
        Assert.Same(p.Title.SettingsButton, WindowNav.Instance.Focused);
        // Shift stays down while Tab is pressed, which moves the focus backwards, from the
        // settings button to Continue.
        p.Host.KeyDown(Key.LeftShift);
        p.Key(Key.Tab);
        p.Host.KeyUp(Key.LeftShift);
        p.Frames(1);
        Assert.Same(p.Title.Continue, WindowNav.Instance.Focused);
        p.Host.PressPad(PadButton.A);
        p.Frames(1);
        Assert.True(p.RunUntil(() => p.Select.IsVisible));
        // B backs out of the level select to the title.
        p.Settle();
        p.Host.PressPad(PadButton.B);
        Assert.True(p.RunUntil(() => p.Title.IsVisible && !p.Select.IsVisible));
    }
}
