using System.Globalization;
using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Scenes;

namespace Pulp.Game.Ads;

/// <summary>
/// The objects that show house adverts: a top canvas with the banner and one full-screen advert with its caption,
/// countdown and close button ("AdCloseButton"). Kept across scene loads. Times count in real time.
/// </summary>
public sealed class HouseAdvertOverlay : Component
{
    public const string CloseButtonName = "AdCloseButton";

    private HouseAdvertService? _service;
    private GameObject? _banner;
    private GameObject? _fullScreen;
    private UiImage? _fullImage;
    private UiText? _caption;
    private UiText? _countdownText;
    private UiButton? _close;
    private bool _rewarded;
    private float _left;
    private int _shownSeconds = -1;

    public bool FullScreenShowing => _fullScreen != null && _fullScreen.ActiveSelf;

    public bool BannerShowing => _banner != null && _banner.ActiveSelf;

    /// <summary>Seconds left on the running full-screen advert's countdown.</summary>
    public float CountdownLeft => _left;

    internal static HouseAdvertOverlay Create(Scene scene, HouseAdvertService service)
    {
        var root = scene.CreateObject("Adverts");
        root.KeepAcrossLoads = true;
        root.AddComponent<Canvas>().SortingOrder = 100;
        root.Transform.LocalPosition = new Vector3(Canvas.Width / 2f, Canvas.Height / 2f, 0f);
        var overlay = root.AddComponent<HouseAdvertOverlay>();
        overlay._service = service;

        var kit = new SceneKit(scene);
        var banner = kit.Ui("AdBanner", root, 0, 0, 320, 50);
        kit.Image(banner, "ads/banner");
        kit.Text(kit.Ui("AdBannerText", banner, 70, 0, 170, 40), "Berry Blast - play free!", 15, Color.White)
            .ShadowColor = new Color(0, 0, 0, 0.4f);
        kit.Text(kit.Ui("AdBannerTag", banner, -148, 16, 22, 14), "AD", 10, new Color(1, 1, 1, 0.85f));
        banner.SetActive(false);
        overlay._banner = banner;

        var full = kit.Ui("AdFullScreen", root, 0, 0, Canvas.Width, Canvas.Height);
        overlay._fullImage = full.AddComponent<UiImage>();
        // The advert swallows presses and key taps, so tapping it never throws a knife or starts play behind it.
        full.AddComponent<UiButton>();
        full.AddComponent<UiGroup>().Modal = true;

        var shade = new Color(0, 0, 0, 0.55f);
        overlay._caption = kit.Text(kit.Ui("AdCaption", full, 0, -250, 480, 90), "", 30, Color.White);
        overlay._caption.OutlineColor = shade;
        overlay._countdownText = kit.Text(kit.Ui("AdCountdown", full, 0, -330, 420, 50), "", 24, Color.White, bold: false);
        overlay._countdownText.OutlineColor = shade;

        var close = kit.Ui(CloseButtonName, full, 225, 425, 64, 64);
        kit.Image(close, "ui/button_round");
        overlay._close = close.AddComponent<UiButton>();
        overlay._close.AddListener(overlay.CloseFullScreen);
        overlay._close.ClickSound = kit.Audio(close, GameSounds.Click);
        kit.Image(kit.Ui("AdCloseIcon", close, 0, 0, 36, 36), "ui/icon_close", raycast: false);

        kit.Text(kit.Ui("AdLabel", full, -225, 435, 60, 30), "AD", 18, new Color(1, 1, 1, 0.9f)).OutlineColor = new Color(0, 0, 0, 0.5f);

        full.SetActive(false);
        overlay._fullScreen = full;
        return overlay;
    }

    internal void ShowBanner(BannerPosition position, BannerSize size)
    {
        if (_banner == null) return;
        var rect = _banner.GetComponent<UiRect>()!;
        rect.Size = size == BannerSize.FullWidth ? new Vector2(Canvas.Width, 84) : new Vector2(320, 50);
        float y = position == BannerPosition.Top ? Canvas.Height / 2f - rect.Size.Y / 2f : -Canvas.Height / 2f + rect.Size.Y / 2f;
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
        if (_caption != null) _caption.Text = rewarded ? "Puppy Paradise\nAdopt, play, cuddle!" : "Gem Garden\nMatch 3 - play free!";
        _fullScreen.SetActive(true);
        Log.Info(rewarded ? "adverts: rewarded advert shown" : "adverts: interstitial shown");
        UpdateCountdownText();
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
        if (secs == _shownSeconds) return;
        _shownSeconds = secs;
        if (_rewarded)
            _countdownText.Text = secs > 0 ? "Reward in " + secs.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned! Close to collect";
        else
            _countdownText.Text = secs > 0 ? "Ad ends in " + secs.ToString(CultureInfo.InvariantCulture) + " s" : "Tap X to continue";
    }
}
