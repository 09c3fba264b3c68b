using System.Numerics;
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Core;
using Pulp.Game.Fx;
using Pulp.Game.Mixer;
using Pulp.Game.Motion;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>The screen UI: menu overlay, HUD, the level-end, exit and shop panels and the knife menu.</summary>
internal sealed class Screens
{

    private readonly SceneKit _kit;
    private readonly GameFlow _flow;

    private readonly AudioListener? _listener;
    private readonly CoinScript? _coins;
    private AudioSource? _panelsSound;

    public Screens(SceneKit kit, GameFlow flow, AudioListener? listener, CoinScript? coins)
    {
        _kit = kit;
        _flow = flow;
        _listener = listener;
        _coins = coins;
    }

    public GameObject Canvas = null!;
    public GameObject Panels = null!;
    public GameObject LevelComplete = null!;
    public GameObject Fail = null!;
    public GameObject Exit = null!;
    public GameObject Shop = null!;
    public GameObject KnifeMenu = null!;
    public GameObject DoubleCoins = null!;
    public UiText Score = null!;
    public UiText Level = null!;
    public UiSlider Bar = null!;
    public UiButton ShopButton = null!;

    public void Build()
    {
        Canvas = _kit.Obj("UI");
        Canvas.AddComponent<Canvas>().SortingOrder = 0;
        Canvas.Transform.LocalPosition = new Vector3(270, 480, 0);
        Hud();
        Menu();
        // Before the panels, so the panels draw over it.
        Feedback();
        Panels = _kit.Obj("Panels", Canvas);
        _panelsSound = SceneKit.Audio(Panels, GameSounds.Click, 0.9f);
        LevelCompletePanel();
        FailPanel();
        ExitPanel();
        KnifeMenuPanel();
        ShopPanel();
        new SettingsScreens(_kit, this, _flow).Build(Canvas, Panels);
    }

    /// <summary>Play feedback over the HUD, under the panels: first-throw hint, level title card and cut callout.</summary>
    private void Feedback()
    {
        var root = _kit.Ui("Feedback", Canvas, 0, 0, 540, 960);

        var hint = _kit.Ui("ThrowHint", root, 22, -372, 270, 70);
        var hintCard = _kit.Ui("Card", hint, 0, 0, 440, 70);
        SceneKit.Image(hintCard, "ui/scrim", raycast: false);
        var hand = _kit.Ui("Hand", hintCard, -150, 4, 54, 54);
        SceneKit.Image(hand, "ui/icon_hand", raycast: false);
        var bob = hand.AddComponent<TrigonometricMovement>();
        bob.amplitude = new Vector3(0f, 6f, 0f);
        bob.frequency = new Vector3(0f, 5f, 0f);
        var hintText = SceneKit.Text(_kit.Ui("Text", hintCard, 40, 0, 340, 50), PromptTexts.Throw, 31, Color.White);
        hintText.ShadowColor = Color.Clear;
        Prompt(hintText, hand, _kit.KeyGlyph("KeyGlyph", hintCard, -165, 2, "SPACE"), _kit.PadGlyph("PadGlyph", hintCard, -160, 2, "A"),
            (PromptTexts.Throw, 31f, 20f), (PromptTexts.ThrowKeys, 31f, 50f), (PromptTexts.ThrowPad, 31f, 30f));
        var pulse = hintCard.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.05f, 0.05f, 0f);
        pulse.frequency = new Vector3(5f, 5f, 0f);
        var throwHint = hint.AddComponent<ThrowHint>();
        throwHint.card = hintCard;
        throwHint.flow = _flow;

        var title = _kit.Ui("LevelTitle", root, 0, -125, 540, 110);
        var titleCard = _kit.Ui("Card", title, 0, 0, 380, 110);
        SceneKit.Image(titleCard, "ui/scrim", raycast: false);
        var titleText = SceneKit.Text(_kit.Ui("Text", titleCard, 0, 2, 360, 90), GameManager.LevelPrefix + "1", 60, Palette.Gold);
        var lt = title.AddComponent<LevelTitle>();
        lt.card = titleCard;
        lt.flow = _flow;
        lt.text = titleText;

        var callout = _kit.Ui("CutCallout", root, 0, -20, 540, 120);
        var word = _kit.Ui("Word", callout, 0, 0, 520, 120);
        var wordText = SceneKit.Text(word, CutCallout.Triple, 76, Palette.Gold);
        wordText.LaterText = CutCallout.Words;
        wordText.OutlineColor = Palette.DeepOutline;
        wordText.OutlineWidth = 5f;
        wordText.ShadowColor = new Color(0, 0, 0, 0.3f);
        var cc = callout.AddComponent<CutCallout>();
        cc.game = _flow.game;
        cc.word = word;
        cc.text = wordText;
        SceneKit.Audio(callout, GameSounds.Callout, 1f);
    }

    /// <summary>The dimmed "paused" screen on a canvas of its own above everything, adverts included.</summary>
    public void PauseScreen()
    {
        var canvas = _kit.Obj("PauseCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = 200;
        canvas.Transform.LocalPosition = new Vector3(270, 480, 0);
        var holder = _kit.Ui("PauseOverlay", canvas, 0, 0, 540, 960);
        var shade = _kit.Ui("Shade", holder, 0, 0, 540, 960);
        SceneKit.Image(shade, "ui/vignette", new Color(1, 1, 1, 0.97f));
        // Takes the click that brings the focus back, so that click throws nothing; the keys pass it by.
        shade.AddComponent<UiButton>().Focusable = false;
        var plate = _kit.Ui("Plate", shade, 0, 0, 500, 150);
        SceneKit.Image(plate, "ui/scrim", raycast: false);
        var icon = _kit.Ui("Icon", plate, 0, 40, 44, 44);
        SceneKit.Image(icon, "ui/icon_pause", raycast: false);
        var caption = SceneKit.Text(_kit.Ui("Text", plate, 0, -28, 480, 80), PauseOverlay.PointerCaption, 31, Color.White, bold: false);
        caption.LaterText = PauseOverlay.AllCaptions;
        // Modal, so the press that ends a pause for a pad that went away throws nothing behind it.
        shade.AddComponent<UiGroup>().Modal = true;
        shade.AddComponent<FocusScope>();
        var overlay = holder.AddComponent<PauseOverlay>();
        overlay.shade = shade;
        overlay.caption = caption;
        overlay.flow = _flow;
    }

    /// <summary>The focus ring, on a canvas of its own above the panels and adverts and under the pause screen.</summary>
    public void FocusRingCanvas()
    {
        var canvas = _kit.Obj("FocusRingCanvas");
        canvas.AddComponent<Canvas>().SortingOrder = 150;
        canvas.Transform.LocalPosition = new Vector3(270, 480, 0);
        var ring = _kit.Ui("FocusRing", canvas, 0, 0, 100, 100);
        var ringComponent = canvas.AddComponent<FocusRing>();
        ringComponent.image = SceneKit.Image(ring, "ui/scrim", raycast: false);
        ringComponent.image.Enabled = false;
    }

    private void Hud()
    {
        var hud = _kit.Ui("Hud", Canvas, 0, 0, 540, 960);
        _tally = hud.AddComponent<MissTally>();
        _tally.game = _flow.game;
        _tally.flow = _flow;
        Level = _kit.Label("LevelText", hud, 0, 440, 300, 44, GameManager.LevelPrefix + "1", 30, Color.White);
        Outline(Level, 3);
        var bar = _kit.Ui("ProgressBar", hud, 0, 398, 340, 32);
        Bar = bar.AddComponent<UiSlider>();
        Bar.Track = Art.Get("ui/bar_bg");
        Bar.Fill = Art.Get("ui/bar_fill");
        Bar.FillInset = 4;
        // The bar's ends say what filling it means: this level on the left, the next on the right.
        var current = BarEnd("BarCurrentLevel", bar, -186, "ui/button_round").GameObject.AddComponent<StoredValueText>();
        current.Key = SavedProgressStore.CurrentLevel;
        current.Absent = 1;
        var next = BarEnd("BarNextLevel", bar, 186, "ui/icon_star").GameObject.AddComponent<StoredValueText>();
        next.Key = SavedProgressStore.CurrentLevel;
        next.Absent = 1;
        next.Offset = 1;
        Score = _kit.Label("ScoreText", hud, 0, 344, 300, 70, "0", 60, Color.White);
        Outline(Score, 4);
        var saveNotice = _kit.Label("SaveProblemNotice", hud, 0, -390, 530, 40, "", 31, new Color(1f, 0.93f, 0.85f), bold: false);
        saveNotice.LaterText = SaveProblemNotice.Prefix;
        // Over the counter and whatever rolls on it: a solid outline keeps the quiet line readable.
        Outline(saveNotice, 2);
        saveNotice.Enabled = false;
        saveNotice.GameObject.AddComponent<SaveProblemNotice>();
    }

    /// <summary>Makes <paramref name="text"/> speak of the device in hand, each with its glyph, size and place.</summary>
    private static void Prompt(UiText text, GameObject? pointerGlyph, GameObject keyGlyph, GameObject padGlyph,
        (string Words, float Size, float X) pointer, (string Words, float Size, float X) keys, (string Words, float Size, float X) pad)
    {
        var prompt = text.GameObject.AddComponent<DevicePrompt>();
        prompt.text = text;
        prompt.words.AddRange(new[] { pointer.Words, keys.Words, pad.Words });
        prompt.wordsSize.AddRange(new[] { pointer.Size, keys.Size, pad.Size });
        prompt.wordsX.AddRange(new[] { pointer.X, keys.X, pad.X });
        prompt.glyphs.AddRange(new[] { pointerGlyph, keyGlyph, padGlyph });
        text.LaterText = prompt.AllWords;
        keyGlyph.SetActive(false);
        padGlyph.SetActive(false);
    }

    private UiText BarEnd(string name, GameObject bar, float x, string art)
    {
        var badge = _kit.Ui(name, bar, x, 0, 54, 54);
        SceneKit.Image(badge, art, raycast: false);
        var t = SceneKit.Text(_kit.Ui(name + "Text", badge, 0, art == "ui/icon_star" ? -1 : 1, 52, 32), "1", 23, Palette.Ink);
        t.ShadowColor = Color.Clear;
        return t;
    }

    /// <summary>A solid dark outline: the text reads on whatever moves behind it.</summary>
    private static void Outline(UiText t, float width)
    {
        t.OutlineColor = Palette.Ink;
        t.OutlineWidth = width;
    }

    private void Menu()
    {
        var menu = _kit.Ui("Menu", Canvas, 0, 0, 540, 960);
        _flow.menu = menu.AddComponent<UiGroup>();
        _flow.screens.Add(menu);
        var title = _kit.Ui("Title", menu, 0, 190, 420, 200);
        SceneKit.Image(title, "ui/title", raycast: false);
        var word = _kit.Label("TitleText", title, 0, 6, 400, 150, "Pulp", 118, Color.White);
        word.OutlineColor = Color.Hex("#c2410c");
        word.OutlineWidth = 5;
        var bob = title.AddComponent<TrigonometricScale>();
        bob.amplitude = new Vector3(0.025f, 0.025f, 0f);
        bob.frequency = new Vector3(2.2f, 2.2f, 0f);
        var tagPlate = _kit.Ui("TaglinePlate", menu, 0, 76, 400, 50);
        SceneKit.Image(tagPlate, "ui/scrim", raycast: false);
        SceneKit.Text(_kit.Ui("Tagline", tagPlate, 0, 0, 380, 44), "Slice  -  Squeeze  -  Sip", 31, Color.White);

        var hint = _kit.Label("TapHint", menu, 0, 10, 440, 60, PromptTexts.Play, 40, Color.White);
        Outline(hint, 4);
        Prompt(hint, null, _kit.KeyGlyph("KeyGlyph", menu, -200, 10, "SPACE"), _kit.PadGlyph("PadGlyph", menu, -150, 10, "A", 44),
            (PromptTexts.Play, 40f, 0f), (PromptTexts.PlayKeys, 30f, 40f), (PromptTexts.PlayPad, 34f, 26f));
        var pulse = hint.GameObject.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.07f, 0.07f, 0f);
        pulse.frequency = new Vector3(4.5f, 4.5f, 0f);

        // Four round buttons in a row: sound, knives (the large one), shop, settings.
        var sound = _kit.RoundButton("SoundButton", menu, -195, -70, "ui/icon_sound_on");
        var soundBm = sound.GameObject.AddComponent<ButtonManager>();
        soundBm.flow = _flow;
        soundBm.listener = _listener;
        soundBm.soundIcon = sound.GameObject.GetChild(0);
        soundBm.soundOnSprite = Art.Get("ui/icon_sound_on");
        soundBm.soundOffSprite = Art.Get("ui/icon_sound_off");
        SceneKit.Bind(sound, soundBm, nameof(ButtonManager.ToggleSound));
        sound.ClickSound = SceneKit.Audio(sound.GameObject, GameSounds.Click, 0.9f);

        var knives = _kit.RoundButton("KnifeMenuButton", menu, -65, -70, "ui/icon_knife", 96);
        var knivesBm = knives.GameObject.AddComponent<ButtonManager>();
        knivesBm.flow = _flow;
        SceneKit.Audio(knives.GameObject, GameSounds.Click, 0.9f);
        SceneKit.Bind(knives, knivesBm, nameof(ButtonManager.KnifeCustomize));

        ShopButton = _kit.RoundButton("ShopButton", menu, 65, -70, "ui/icon_shop");
        ShopButton.ClickSound = SceneKit.Audio(ShopButton.GameObject, GameSounds.Click, 0.9f);
        var settings = _kit.RoundButton("SettingsButton", menu, 195, -70, "ui/icon_settings");
        settings.ClickSound = SceneKit.Audio(settings.GameObject, GameSounds.Click, 0.9f);
        SceneKit.Bind(settings, _flow, nameof(GameFlow.OpenSettings));
        // The menu keeps its first tap: no focus until the first arrow, Tab or pad press, which lands on KNIVES.
        menu.AddComponent<FocusScope>().FirstFocus = knives;

        // 130 apart, so the widest caption (SETTINGS) has its plate clear of its neighbours'.
        foreach (var (name, x, text) in new[] { ("SoundCaption", -195f, "SOUND"), ("KnivesCaption", -65f, "KNIVES"), ("ShopCaption", 65f, "SHOP"), ("SettingsCaption", 195f, "SETTINGS") })
        {
            var plate = _kit.Ui(name + "Plate", menu, x, -138, 122, 34);
            SceneKit.Image(plate, "ui/scrim", raycast: false);
            SceneKit.Text(_kit.Ui(name, plate, 0, 0, 118, 32), text, 23, Color.White);
        }
    }

    private MissTally? _tally;

    internal GameObject PanelRoot(string name, GameObject parent, string header, Color headerColor, out GameObject cardObject, string card = "ui/panel", float cardW = 460, float cardH = 560, float cardY = 20)
    {
        var panel = _kit.Ui(name, parent, 0, 0, 540, 960);
        Modal(panel);
        _flow.screens.Add(panel);
        panel.AddComponent<Animator>().Controller = SceneAnimations.Panel();
        var dim = _kit.Ui("Dim", panel, 0, 0, 540, 960);
        SceneKit.Image(dim, "ui/vignette", new Color(1, 1, 1, 0.95f));
        var c = _kit.Ui("Card", panel, 0, cardY, cardW, cardH);
        SceneKit.Image(c, card);
        var h = _kit.Label("Header", c, 0, cardH / 2f - 46, cardW - 40, 60, header, 38, Color.White);
        h.OutlineColor = headerColor;
        h.OutlineWidth = 4;
        cardObject = c;
        return panel;
    }

    /// <summary>Seconds a newly shown panel's buttons ignore presses: its pop-in.</summary>
    public const float PanelPressDelay = 0.35f;

    /// <summary>
    /// Every panel and dialog: the one shown last is on top and takes the presses, and its buttons wait out the
    /// pop-in before they take one.
    /// </summary>
    private static void Modal(GameObject panel)
    {
        var group = panel.AddComponent<UiGroup>();
        group.FadeOutSeconds = 0.22f;
        group.Modal = true;
        group.PressDelay = PanelPressDelay;
    }

    /// <summary>A button's handler, wired to what it touches: the flow, the panel it closes and the panels' click.</summary>
    private ButtonManager Handler(UiButton button, string method, GameObject? panel = null)
    {
        var bm = button.GameObject.AddComponent<ButtonManager>();
        bm.flow = _flow;
        bm.panel = panel;
        bm.panelsSound = _panelsSound;
        bm.coins = _coins;
        SceneKit.Bind(button, bm, method);
        return bm;
    }

    private UiText StatusLabel(GameObject panel, float y)
    {
        var t = _kit.Label(ButtonManager.RewardStatusText, panel, 0, y, 480, 38, ButtonManager.AdvertNotReady, 31, Palette.TextDark, bold: false);
        t.ShadowColor = Color.Clear;
        t.LaterText = ButtonManager.AdvertReady + ButtonManager.NotEnoughCoinsForSkip;
        _flow.statusLabels.Add(t);
        return t;
    }

    private void Confetti(GameObject panel)
    {
        var c = _kit.Obj("Confetti", panel, 0, 360);
        // Screen-space particles count in canvas pixels.
        var p = SceneKit.Burst(c, "particles/spark", Palette.Gold, Palette.Coral, 40,
            new Vector2(200f, 520f), new Vector2(14f, 30f), new Vector2(0.8f, 1.6f), -700f);
        p.ScreenSpace = true;
        p.SpreadDegrees = 150f;
        p.Drag = 1.2f;
        p.ReducedShare = 1f / 3f;
        p.SpinSpeed = 360f;
        p.MaxParticles = 60;
    }

    private void LevelCompletePanel()
    {
        LevelComplete = PanelRoot("LevelCompletePanel", Panels, "LEVEL COMPLETE!", Color.Hex("#c2410c"), out var card, cardH: 600);
        SceneKit.Audio(LevelComplete, GameSounds.LevelComplete, 1f, onEnable: true);
        var stars = card.AddComponent<LevelStars>();
        stars.Tally = _tally;
        for (int i = 0; i < 3; i++)
        {
            var st = _kit.Ui("Star" + i, card, -100 + 100 * i, i == 1 ? 170 : 150, i == 1 ? 96 : 76, i == 1 ? 96 : 76);
            stars.Stars.Add(SceneKit.Image(st, "ui/icon_star", raycast: false));
        }
        var caption = _kit.Label("StarsCaption", card, 0, 96, 420, 38, LevelStars.CaptionFor(0), 31, Palette.TextDark, bold: false);
        caption.LaterText = LevelStars.CaptionFor(1) + LevelStars.CaptionFor(2);
        caption.ShadowColor = Color.Clear;
        stars.Caption = caption;
        var earned = _kit.Label("LevelCoins", card, 20, 52, 380, 40, "", 31, Palette.TextDark, bold: false);
        earned.ShadowColor = Color.Clear;
        ShowStored(earned, SavedProgressStore.LevelCoins, "", " coins this level");
        var coinIcon = _kit.Ui("LevelCoinsIcon", card, -150, 52, 34, 34);
        SceneKit.Image(coinIcon, "ui/icon_coin", raycast: false);

        var next = _kit.Button("NextLevelButton", LevelComplete, 0, -2, "ui/button_green", "NEXT LEVEL");
        var nextBm = Handler(next, nameof(ButtonManager.NextLevel), LevelComplete);
        var pulse = next.GameObject.AddComponent<TrigonometricScale>();
        pulse.amplitude = new Vector3(0.03f, 0.03f, 0f);
        pulse.frequency = new Vector3(5f, 5f, 0f);
        var dbl = _kit.Button("DoubleCoinsButton", LevelComplete, 0, -104, "ui/button_purple", "DOUBLE COINS", icon: "ui/icon_video", fontSize: 28);
        DoubleCoins = dbl.GameObject;
        var dblBm = Handler(dbl, nameof(ButtonManager.DoubleCoins), LevelComplete);
        dblBm.doubleCoinsOffer = DoubleCoins;
        nextBm.doubleCoinsOffer = DoubleCoins;
        Unavailable(dbl, ButtonNeed.RewardedAdvert);
        // What the offer adds, under its button (and gone with it once taken).
        var adds = _kit.Label("DoubleCoinsAdds", DoubleCoins, 0, -70, 420, 36, "", 31, Palette.TextDark);
        adds.ShadowColor = Color.Clear;
        ShowStored(adds, SavedProgressStore.LevelCoins, "Adds +", " coins").Factor = ButtonManager.DoubleCoinsFactor;
        StatusLabel(LevelComplete, -220);
        Confetti(LevelComplete);
        LevelComplete.AddComponent<FocusScope>().DefaultFocus = next;
        LevelComplete.SetActive(false);
    }

    /// <summary>Makes <paramref name="label"/> show a saved value between two words, which are rendered ahead with the
    /// digits so the panel's first frame doesn't stall on their glyphs.</summary>
    private static StoredValueText ShowStored(UiText label, string key, string prefix, string suffix)
    {
        var shown = label.GameObject.AddComponent<StoredValueText>();
        shown.Key = key;
        shown.Prefix = prefix;
        shown.Suffix = suffix;
        label.LaterText = prefix + suffix;
        return shown;
    }

    /// <summary>Greys <paramref name="button"/> out while what it needs is missing; it still takes the press.</summary>
    private static void Unavailable(UiButton button, ButtonNeed need)
    {
        var go = button.GameObject;
        var look = go.AddComponent<LooksUnavailable>();
        look.Need = need;
        look.UnavailableArt = Art.Get("ui/button_grey");
        look.Caption = go.GetChild(0).GetComponent<UiText>();
        if (go.ChildCount > 1) look.Icon = go.GetChild(1).GetComponent<UiImage>();
    }

    private void FailPanel()
    {
        Fail = PanelRoot("FailPanel", Panels, "OOPS, MISSED!", Color.Hex("#b91c1c"), out var card, cardW: 500, cardH: 580, cardY: 40);
        SceneKit.Audio(Fail, GameSounds.Fail, 1f, onEnable: true);
        _kit.Label("Subtitle", card, 0, 162, 440, 38, "The knife flew past the fruit.", 31, Palette.TextDark, bold: false);
        _kit.Label("Question", card, 0, 120, 440, 38, "Keep your juice going?", 31, Palette.TextDark);
        var watch = _kit.Button("WatchVideoButton", Fail, 0, 88, "ui/button_green", "CONTINUE", icon: "ui/icon_video");
        Handler(watch, nameof(ButtonManager.WatchVideo), Fail);
        Unavailable(watch, ButtonNeed.RewardedAdvert);
        // The advert status is CONTINUE's caption, right under it.
        StatusLabel(Fail, 22);
        var skip = _kit.Button("SkipLevelButton", Fail, 0, -48, "ui/button_orange", "SKIP  5000", icon: "ui/icon_coin");
        var skipBm = Handler(skip, nameof(ButtonManager.SkipLevel), Fail);
        // Skipping makes no sound of its own; the button clicks like the others.
        skip.ClickSound = SceneKit.Audio(skip.GameObject, GameSounds.Click, 0.9f);
        skipBm.doubleCoinsOffer = DoubleCoins;
        Unavailable(skip, ButtonNeed.SkipLevelCoins);
        var coins = _kit.Label("SkipCaption", Fail, 0, -118, 440, 38, "", 31, Palette.TextDark, bold: false);
        coins.ShadowColor = Color.Clear;
        ShowStored(coins, SavedProgressStore.CoinBalance, "You have ", " coins");
        // Declining is a plain text button, so it never passes for a greyed-out one.
        var no = _kit.Button("NoThanksButton", Fail, 0, -186, "ui/scrim", "No thanks", 220, 60, fontSize: 31);
        no.GetComponent<UiImage>()!.Color = Color.Clear;
        var noText = no.GameObject.GetChild(0).GetComponent<UiText>()!;
        noText.Color = Palette.TextDark;
        noText.OutlineColor = Color.Clear;
        noText.ShadowColor = Color.Clear;
        Handler(no, nameof(ButtonManager.NoThanks), Fail);
        Fail.AddComponent<FocusScope>().DefaultFocus = watch;
        Fail.SetActive(false);
    }

    private void ExitPanel()
    {
        Exit = PanelRoot("ExitPanel", Panels, "LEAVE LEVEL?", Color.Hex("#c2410c"), out var card, "ui/panel_small", 440, 300, 0);
        _kit.Label("Subtitle", card, 0, 30, 420, 40, "Progress on this level is lost.", 31, Palette.TextDark, bold: false);
        var row = _kit.Ui("Buttons", Exit, 0, -70, 440, 100);
        var yes = _kit.Button("ExitYesButton", row, -100, 0, "ui/button_orange", "YES", 180, 84);
        Handler(yes, nameof(ButtonManager.ExitYes), Exit);
        var no = _kit.Button("ExitNoButton", row, 100, 0, "ui/button_green", "NO", 180, 84);
        Handler(no, nameof(ButtonManager.ExitNo), Exit);
        // Back answers NO, and NO is where the focus starts: leaving takes a deliberate choice.
        _flow.exitNoButton = no;
        Exit.AddComponent<FocusScope>().DefaultFocus = no;
        Exit.SetActive(false);
    }

    private void KnifeMenuPanel()
    {
        KnifeMenu = _kit.Ui("KnifeMenu", Panels, 0, 0, 540, 960);
        Modal(KnifeMenu);
        _flow.screens.Add(KnifeMenu);
        _flow.knifeMenuPanel = KnifeMenu;
        KnifeMenu.AddComponent<Animator>().Controller = SceneAnimations.KnifeMenu();
        var dim = _kit.Ui("Dim", KnifeMenu, 0, 0, 540, 960);
        SceneKit.Image(dim, "ui/vignette", new Color(1, 1, 1, 0.95f));
        var card = _kit.Ui("Card", KnifeMenu, 0, 0, 500, 900);
        SceneKit.Image(card, "ui/panel");
        var header = _kit.Label("Header", card, 0, 378, 460, 60, "KNIVES", 40, Color.White);
        header.OutlineColor = Color.Hex("#c2410c");
        header.OutlineWidth = 3;
        // Below the header band, above the coins line.
        var preview = _kit.Ui("Preview", KnifeMenu, 0, 286, 34, 130);
        SceneKit.Image(preview, "knives/knife_0", raycast: false);
        var spin = preview.AddComponent<TrigonometricRotation>();
        spin.amplitude = new Vector3(0f, 0f, 6f);
        spin.frequency = new Vector3(0f, 0f, 2f);

        var body = _kit.Ui("Body", KnifeMenu, 0, -95, 480, 520);
        var info = _kit.Label("Info", body, 0, 285, 460, 38, "", 31, Palette.TextDark, bold: false);
        info.ShadowColor = Color.Clear;
        ShowStored(info, SavedProgressStore.CoinBalance, "Coins: ", " - each knife 2500");
        var grid = _kit.Ui("Grid", body, 0, 59, 460, 410);
        var purchaseSound = SceneKit.Audio(grid, GameSounds.Purchase, 1f);
        var tiles = new List<KnifeSel>();
        for (int i = 0; i < SavedProgressStore.KnifeCount; i++)
        {
            int col = i % 4, row = i / 4;
            tiles.Add(Tile(grid, i, -168 + 112 * col, 136 - 136 * row));
        }
        // Two lines, between the last row of tiles and BACK.
        var message = _kit.Label("Message", body, 0, -181, 460, 76, "", 31, Palette.Warning, bold: false);
        message.LaterText = ButtonManager.NotEnoughCoinsForKnife;
        message.ShadowColor = Color.Clear;
        var effect = _kit.Obj("PurchaseEffect", body);
        var p = SceneKit.Burst(effect, "particles/spark", Palette.Gold, Color.White, 28,
            new Vector2(120f, 380f), new Vector2(14f, 32f), new Vector2(0.4f, 0.9f), -300f, 300);
        p.ScreenSpace = true;
        p.Drag = 2f;
        effect.SetActive(false);
        var previewImage = preview.GetComponent<UiImage>();
        foreach (var t in tiles)
        {
            t.preview = previewImage;
            t.message = message;
            t.purchaseEffect = effect;
            t.purchaseSound = purchaseSound;
            t.tiles = tiles;
        }

        var back = _kit.Button(ButtonManager.KnifeBackButton, KnifeMenu, 0, -368, "ui/button_orange", "BACK", 220, 80);
        Handler(back, nameof(ButtonManager.KnifeCustomizeBack));
        _flow.knifeBackButton = back.GameObject;
        SceneKit.Audio(back.GameObject, GameSounds.Click, 0.9f);
        // The flow focuses the selected knife's tile each time the menu opens.
        _flow.knifeMenuFocus = KnifeMenu.AddComponent<FocusScope>();
        foreach (var t in tiles) _flow.knifeTiles.Add(t.GetComponent<UiButton>()!);
        KnifeMenu.SetActive(false);
    }

    private KnifeSel Tile(GameObject grid, int index, float x, float y)
    {
        var tile = _kit.Ui(index.ToString(System.Globalization.CultureInfo.InvariantCulture), grid, x, y, 100, 124);
        SceneKit.Image(tile, "ui/tile");
        var button = tile.AddComponent<UiButton>();
        var bm = Handler(button, nameof(ButtonManager.KnifeSelect));
        var sel = tile.AddComponent<KnifeSel>();
        bm.tile = sel;
        SceneKit.Audio(tile, GameSounds.Click, 1f);
        var outline = tile.AddComponent<UiOutline>();
        outline.Frame = Art.Get("ui/tile_outline");
        outline.Distance = 6;
        outline.Enabled = false;
        var knife = _kit.Ui("Knife", tile, 0, 12, 24, 92);
        sel.knifeImage = SceneKit.Image(knife, "knives/knife_" + index, Color.Black, raycast: false);
        sel.refuseSound = SceneKit.Audio(knife, GameSounds.Refuse, 1f);
        var price = _kit.Label("Price", tile, 0, -45, 96, 30, "2500", 23, Palette.TextDark);
        price.LaterText = ButtonManager.OwnedText;
        price.ShadowColor = Color.Clear;
        sel.price = price;
        return sel;
    }

    private void ShopPanel()
    {
        Shop = PanelRoot("ShopPanel", Panels, "SHOP", Color.Hex("#c2410c"), out var card, "ui/panel", 460, 440, 40);
        var coins = _kit.Label("Balance", card, 0, 110, 420, 40, "", 31, Palette.TextDark);
        coins.ShadowColor = Color.Clear;
        ShowStored(coins, SavedProgressStore.CoinBalance, "You have ", " coins");
        _kit.Label("Blurb", card, 0, 38, 420, 76, "Cut fruit, serve drinks,\nearn coins!", 31, Palette.TextDark, bold: false);
        var knives = _kit.Button("ShopKnivesButton", Shop, 0, -70, "ui/button_blue", "KNIVES", icon: "ui/icon_knife");
        Handler(knives, nameof(ButtonManager.KnifeCustomize));
        SceneKit.Audio(knives.GameObject, GameSounds.Click, 0.9f);
        var close = _kit.RoundButton("ShopCloseButton", Shop, 200, 242, "ui/icon_close", 72);
        close.ClickSound = SceneKit.Audio(close.GameObject, GameSounds.Click, 0.9f);
        Shop.AddComponent<ShopController>().closeButton = close;
        _flow.shopCloseButton = close;
        Shop.AddComponent<FocusScope>().DefaultFocus = knives;
        Shop.SetActive(false);
    }
}
