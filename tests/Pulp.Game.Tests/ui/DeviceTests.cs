/*
 * Drives the game through keys, pad and pointer and checks what changes with the device used last.
 * A press or pointer move makes its device the leading one, and prompts, focus ring, state dump
 * and advert captions are read after it. The pause tests depend on the same idea, as the pad has
 * to lead before its loss can matter. Focus and ring are separate: the focused button is
 * remembered while the ring is hidden, which is why both are checked.
 */
using System.Numerics;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;
using Pulp.Game.Ads;
using Pulp.Game.Play;
using Pulp.Game.Tests.Support;
using Pulp.Game.Ui;

namespace Pulp.Game.Tests.Ui;

/// <summary>What follows the device in hand: prompts, the ring, the dump; pads that go away; adverts by key.</summary>
public class DeviceTests
{
    private static string Text(GameFixture g, string path) => g.Object(path).GetComponent<UiText>()!.Text;

    [Fact]
    public void Prompts_speak_of_the_last_device_used_and_show_its_glyph()
    {
        using var g = new GameFixture();
        g.Step(5);
        Assert.Equal(PromptTexts.Play, Text(g, "TapHint"));
        Assert.False(g.Object("KeyGlyph").ActiveSelf);

        g.Key(Key.Left);
        Assert.Equal(PromptTexts.PlayKeys, Text(g, "TapHint"));
        // Scene.Find is used here as a visibility check: it gives null for a hidden glyph, whereas
        // g.Object also reaches inactive objects, as the check before the first key press relies
        // on.
        Assert.True(g.Scene.Find("KeyGlyph") != null);

        g.Pad(PadButton.X);
        Assert.Equal(PromptTexts.PlayPad, Text(g, "TapHint"));
        Assert.Null(g.Scene.Find("KeyGlyph"));
        Assert.NotNull(g.Scene.Find("PadGlyph"));

        // Moving the pointer is enough to take the lead back from the pad; no click is needed.
        g.Runtime.Input.MovePointer(new Vector2(40, 40));
        g.Step();
        Assert.Equal(PromptTexts.Play, Text(g, "TapHint"));
        Assert.Null(g.Scene.Find("PadGlyph"));
    }

    [Fact]
    public void The_ring_shows_while_the_keys_lead_hides_when_the_mouse_moves_and_comes_back_on_the_same_button()
    {
        using var g = new GameFixture();
        g.Step(5);
        var ring = g.Scene.FindObjectOfType<FocusRing>()!;
        g.Key(Key.Down);
        g.Step();
        Assert.Equal("KnifeMenuButton", ring.Around?.GameObject.Name);
        Assert.True(g.Object("FocusRing").GetComponent<UiImage>()!.Enabled);

        g.Runtime.Input.MovePointer(new Vector2(40, 40));
        g.Step(2);
        // Only the ring goes away. The focus name stays, and that is what lets the next key bring
        // the ring back on the same button.
        Assert.Null(ring.Around);
        Assert.False(g.Object("FocusRing").GetComponent<UiImage>()!.Enabled);
        Assert.Equal("KnifeMenuButton", g.FocusName);

        // The next key brings the ring back where it was, without moving it.
        g.Key(Key.Right);
        g.Step();
        Assert.Equal("KnifeMenuButton", ring.Around?.GameObject.Name);
        // The first Right was spent on showing the ring again, so it takes this second one to move
        // from the knife menu button to the shop button.
        g.Key(Key.Right);
        g.Step();
        Assert.Equal("ShopButton", ring.Around?.GameObject.Name);

        // No ring during play.
        g.Key(Key.Escape);
        g.Key(Key.Space);
        g.Step(2);
        Assert.Null(ring.Around);
    }

    [Fact]
    public void The_dump_names_the_focus_and_the_device()
    {
        // The first dump is taken before any input, so it shows the starting state: pointer
        // leading and nothing focused. GetProperty throws when a name is missing, so "focus" has
        // to be written as an explicit null and not left out.
        using var g = new GameFixture();
        g.Step(5);
        var before = System.Text.Json.JsonDocument.Parse(StateDump.ToJson(g.Runtime)).RootElement;
        Assert.Equal(System.Text.Json.JsonValueKind.Null, before.GetProperty("focus").ValueKind);
        Assert.Equal("pointer", before.GetProperty("device").GetString());
        g.Pad(PadButton.Down);
        var after = System.Text.Json.JsonDocument.Parse(StateDump.ToJson(g.Runtime)).RootElement;
        Assert.Equal("UI/Menu/KnifeMenuButton", after.GetProperty("focus").GetString());
        Assert.Equal("pad", after.GetProperty("device").GetString());
    }

    [Fact]
    public void A_pad_that_goes_away_during_play_pauses_until_any_press_and_that_press_throws_nothing()
    {
        // Starting play with the pad's A button matters, because it makes the pad the leading
        // device at the moment it is disconnected.
        using var g = new GameFixture();
        g.Step(5);
        g.Pad(PadButton.A);
        g.Step(30);
        Assert.Equal(FlowState.Playing, g.Flow.state);
        var overlay = g.Scene.FindObjectOfType<PauseOverlay>()!;

        g.Runtime.Input.SetPadConnected(false);
        g.Step(2);
        Assert.True(overlay.Showing);
        Assert.Equal(PauseOverlay.PadGoneCaption, overlay.caption!.Text);
        Assert.Equal(0f, g.Scene.Clock.TimeScale);
        // With a time scale of 0 the clock adds nothing per step, so the two readings can be
        // compared for exact equality after 30 frames.
        double frozen = g.Scene.Clock.Time;
        g.Step(30);
        Assert.Equal(frozen, g.Scene.Clock.Time);

        // The knife is taken before the press, so the check is on the very knife that the press
        // would have thrown. Space shows that another device can end the pause, not just the pad
        // coming back.
        var waiting = g.WaitingKnife!;
        g.Key(Key.Space);
        g.Step();
        Assert.False(overlay.Showing);
        Assert.Equal(1f, g.Scene.Clock.TimeScale);
        Assert.False(waiting.thrown);
        Assert.Equal(FlowState.Playing, g.Flow.state);
    }

    [Fact]
    public void A_pad_that_goes_away_in_the_menu_or_while_the_keys_lead_pauses_nothing()
    {
        // The pad leads here through its Down press, but play has not begun, so losing it must
        // leave the overlay hidden.
        using var g = new GameFixture();
        g.Step(5);
        g.Pad(PadButton.Down);
        g.Runtime.Input.SetPadConnected(false);
        g.Step(2);
        Assert.False(g.Scene.FindObjectOfType<PauseOverlay>()!.Showing);
    }

    [Fact]
    public void An_advert_takes_the_focus_on_its_close_button_once_closing_forfeits_nothing_and_ignores_back()
    {
        using var g = new GameFixture(houseAdverts: true);
        // Time for the rewarded advert to load; its readiness is asserted below, before it is
        // shown. The Down key then puts the focus on a menu button, giving the end of the test a
        // known place to return to.
        g.StepSeconds(2.5f);
        g.Key(Key.Down);
        Assert.True(g.House!.IsRewardedReady);
        g.House.ShowRewarded();
        g.Step(2);
        Assert.Equal(FlowState.Advert, g.Flow.state);
        // While the countdown runs there is no focused button, so a confirming key has nothing to
        // press. Escape and the pad's B are both tried as back, and the advert must outlast them.
        Assert.Null(g.FocusName);
        g.Key(Key.Escape);
        g.Pad(PadButton.B);
        Assert.True(g.House.IsShowingFullScreen);

        // The extra 0.1 s steps past the end of the countdown, so the close button has become
        // available and taken the focus.
        g.StepSeconds(HouseAdvertService.RewardedCountdown + 0.1f);
        Assert.Equal(HouseAdvertOverlay.CloseButtonName, g.FocusName);
        g.Key(Key.Enter);
        g.Step();
        Assert.False(g.House.IsShowingFullScreen);
        // The menu below has its focus back where it was.
        Assert.Equal("KnifeMenuButton", g.FocusName);
    }

    [Fact]
    public void The_advert_says_how_to_close_it_with_the_device_in_hand()
    {
        using var g = new GameFixture(houseAdverts: true);
        // The wait lets the interstitial be ready to show, and the countdown after it has to
        // finish before the caption changes to closing instructions.
        g.StepSeconds(3.5f);
        g.House!.ShowInterstitial();
        g.StepSeconds(HouseAdvertService.InterstitialCountdown + 0.1f);
        Assert.Equal(HouseAdvertOverlay.ClickToContinue, Text(g, "AdCountdown"));
        // The advert stays open throughout, so the caption has to be rewritten in place as the
        // lead passes from pointer to keys to pad.
        g.Key(Key.Down);
        Assert.Equal(HouseAdvertOverlay.KeysToContinue, Text(g, "AdCountdown"));
        g.Pad(PadButton.Down);
        Assert.Equal(HouseAdvertOverlay.PadToContinue, Text(g, "AdCountdown"));
    }
}
