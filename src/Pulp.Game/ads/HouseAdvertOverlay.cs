using System.Globalization;
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Scenes;
using Pulp.Game.Ui;

namespace Pulp.Game.Ads;

/// <summary>
/// The objects that show house adverts: a top canvas with the banner and one full-screen advert with its caption,
/// countdown and close button ("AdCloseButton"). Kept across scene loads. Times count in real time.
/// </summary>
public sealed class HouseAdvertOverlay : Component
{
    public const string CloseButtonName = "AdCloseButton";
    public const float BannerWidth = 320f, BannerHeight = 50f, FullWidthHeight = 84f;
    private const float RewardedCardHeight = 290f, InterstitialCardHeight = 200f;
    public const string ForfeitWarning = "Closing before the end\nforfeits the reward";
    private const string RewardedCaption = "Puppy Paradise\nAdopt, play, cuddle!", InterstitialCaption = "Gem Garden\nMatch 3 - play free!";
    private const string RewardIn = "Reward in ", AdEndsIn = "Ad ends in ", Seconds = " s";
    private const string RewardEarned = "Reward earned! Close to collect";
    public const string ClickToContinue = "Click X to continue", KeysToContinue = "Press Space to continue", PadToContinue = "Press A to continue";

    private HouseAdvertService? _service;
    private GameObject? _banner;
    private GameObject? _fullScreen;
    private UiImage? _fullImage;
    private UiText? _caption;
    private UiText? _countdownText;
    private UiText? _warning;
    private UiRect? _card;
    private UiButton? _close;
    private bool _rewarded;
    private float _left;
    private int _shownSeconds = -1;
    private InputDevice _shownDevice;
    private FocusScope? _focus;

    public bool FullScreenShowing => _fullScreen != null && _fullScreen.ActiveSelf;

    public bool BannerShowing => _banner != null && _banner.ActiveSelf;

    /// <summary>Seconds left on the running full-screen advert's countdown.</summary>
    public float CountdownLeft => _left;

    internal static HouseAdvertOverlay Create(Scene scene, HouseAdvertService service)
    {
        var kit = new SceneKit(scene);
        var root = kit.ScreenCanvas("Adverts", 100);
        root.KeepAcrossLoads = true;
        var overlay = root.AddComponent<HouseAdvertOverlay>();
        overlay._service = service;

        // The banner art leaves a dark band between the berries and the play button for the words. At a size a
        // handheld can read, the band holds one line, the game's name in capitals; the "AD" tag gets a dark plate of
        // its own at the banner's left end.
        var banner = kit.Ui("AdBanner", root, 0, 0, BannerWidth, BannerHeight);
        SceneKit.Image(banner, "ads/banner");
        var tag = kit.Ui("AdBannerTagPlate", banner, -134, 0, 44, 30);
        SceneKit.Image(tag, "ui/scrim", raycast: false);
        SceneKit.Text(kit.Ui("AdBannerTag", tag, 0, 0, 44, 30), "AD", 23, Palette.Gold);
        SceneKit.Text(kit.Ui("AdBannerText", banner, 43, 0, 146, 34), "BERRY BLAST", 23, Color.White, bold: false);
        banner.SetActive(false);
        overlay._banner = banner;

        var full = kit.Ui("AdFullScreen", root, 0, 0, Canvas.Width, Canvas.Height);
        overlay._fullImage = full.AddComponent<UiImage>();
        // The advert swallows presses and key taps, so tapping it never throws a knife or starts play behind it.
        full.AddComponent<UiButton>().Focusable = false;
        full.AddComponent<UiGroup>().Modal = true;
        // Focus comes to the close button once closing no longer forfeits anything (see UpdateCountdownText).
        overlay._focus = full.AddComponent<FocusScope>();

        // The words sit on a dark plate in the calm lower third of the art, readable whatever the picture is.
        var card = kit.Ui("AdCaptionCard", full, 0, -300, 470, RewardedCardHeight);
        overlay._card = card.GetComponent<UiRect>();
        SceneKit.Image(card, "ui/scrim", raycast: false);
        overlay._caption = SceneKit.Text(kit.Ui("AdCaption", card, 0, 91, 440, 84), "", 31, Color.White);
        overlay._countdownText = SceneKit.Text(kit.Ui("AdCountdown", card, 0, 11, 440, 40), "", 31, Color.White, bold: false);
        overlay._warning = SceneKit.Text(kit.Ui("AdWarning", card, 0, -69, 440, 80), "", 31, Palette.Gold, bold: false);
        // Their words are set as an advert shows; the renderer prepares the glyphs ahead from these.
        overlay._caption.LaterText = RewardedCaption + InterstitialCaption;
        overlay._countdownText.LaterText = RewardIn + Seconds + RewardEarned + AdEndsIn + ClickToContinue + KeysToContinue + PadToContinue;
        overlay._warning.LaterText = ForfeitWarning;

        var close = kit.Ui(CloseButtonName, full, 225, 425, 64, 64);
        SceneKit.Image(close, "ui/button_round");
        overlay._close = close.AddComponent<UiButton>();
        overlay._close.AddListener(overlay.CloseFullScreen);
        overlay._close.ClickSound = SceneKit.Audio(close, GameSounds.Click);
        SceneKit.Image(kit.Ui("AdCloseIcon", close, 0, 0, 36, 36), "ui/icon_close", raycast: false);

        var label = kit.Ui("AdLabelPlate", full, -226, 428, 60, 36);
        SceneKit.Image(label, "ui/scrim", raycast: false);
        SceneKit.Text(kit.Ui("AdLabel", label, 0, 0, 60, 36), "AD", 23, Color.White);

        full.SetActive(false);
        overlay._fullScreen = full;
        return overlay;
    }

    internal void ShowBanner(BannerPosition position, BannerSize size)
    {
        if (_banner == null) return;
        // The full-width banner is the standard one scaled up whole, so its words stay inside the art's band.
        float scale = size == BannerSize.FullWidth ? Canvas.Width / BannerWidth : 1f;
        _banner.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _banner.GetComponent<UiRect>()!.Size = new Vector2(BannerWidth, size == BannerSize.FullWidth ? FullWidthHeight / scale : BannerHeight);
        float half = (size == BannerSize.FullWidth ? FullWidthHeight : BannerHeight) / 2f;
        float y = position == BannerPosition.Top ? Canvas.Height / 2f - half : -Canvas.Height / 2f + half;
        _banner.Transform.LocalPosition = new Vector3(0, y, 0);
        _banner.SetActive(true);
    }

    internal void HideBanner() => _banner?.SetActive(false);

    internal void ShowFullScreen(bool rewarded, float seconds)
    {
        if (_fullScreen == null) return;
        _rewarded = rewarded;
        _left = seconds;
        _shownSeconds = -1;
        if (_fullImage != null) _fullImage.Sprite = Art.Get(rewarded ? "ads/rewarded" : "ads/interstitial");
        if (_caption != null) _caption.Text = rewarded ? RewardedCaption : InterstitialCaption;
        FitCard(rewarded);
        _fullScreen.SetActive(true);
        Log.Info(rewarded ? "adverts: rewarded advert shown" : "adverts: interstitial shown");
        UpdateCountdownText();
    }

    /// <summary>The caption plate holds two lines and the countdown, and for a rewarded advert the forfeit warning's two too.</summary>
    private void FitCard(bool rewarded)
    {
        if (_card == null || _caption == null || _countdownText == null) return;
        float h = rewarded ? RewardedCardHeight : InterstitialCardHeight;
        _card.Size = new Vector2(_card.Size.X, h);
        _caption.Transform.LocalPosition = new Vector3(0, h / 2f - 54f, 0);
        _countdownText.Transform.LocalPosition = new Vector3(0, h / 2f - 134f, 0);
    }

    /// <summary>The close button: ends the full-screen advert (a rewarded one counts only once its countdown ran out).</summary>
    public void CloseFullScreen()
    {
        if (_fullScreen == null || !_fullScreen.ActiveSelf) return;
        bool watched = _left <= 0f;
        _fullScreen.SetActive(false);
        Scene.EventSystem.Selected = null;
        Log.Info(_rewarded ? (watched ? "adverts: rewarded advert watched" : "adverts: rewarded advert closed early") : "adverts: interstitial closed");
        _service?.Closed(_rewarded, watched);
    }

    protected override void Update()
    {
        float dt = Scene.Clock.UnscaledDeltaTime;
        _service?.Tick(dt);
        if (!FullScreenShowing) return;
        if (_left > 0f) _left = MathF.Max(0f, _left - dt);
        UpdateCountdownText();
    }

    private void UpdateCountdownText()
    {
        if (_countdownText == null) return;
        int secs = (int)MathF.Ceiling(_left);
        var device = Runtime.Input.LastDevice;
        if (secs == _shownSeconds && device == _shownDevice) return;
        if (secs <= 0 && _shownSeconds != 0 && _focus != null && _focus.Focused == null) _focus.Focus(_close);
        _shownSeconds = secs;
        _shownDevice = device;
        if (_warning != null) _warning.Text = _rewarded && secs > 0 ? ForfeitWarning : "";
        if (_rewarded)
            _countdownText.Text = secs > 0 ? RewardIn + secs.ToString(CultureInfo.InvariantCulture) + Seconds : RewardEarned;
        else
            _countdownText.Text = secs > 0 ? AdEndsIn + secs.ToString(CultureInfo.InvariantCulture) + Seconds
                : DevicePrompt.Pick(device, ClickToContinue, KeysToContinue, PadToContinue);
    }
}
