// What the screen builders share: the flow, listener and coin counter they wire to, the panels' click, the frame
// every panel stands in, and the few text and button helpers that more than one screen uses.
using Pulp.Engine.Animation;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;
using Pulp.Game.Fx;
using Pulp.Game.Mixer;
using Pulp.Game.Play;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>What every screen builder is handed: the scene kit, the objects the screens wire to and the shared helpers.</summary>
internal sealed class ScreenParts
{
    public ScreenParts(SceneKit kit, GameFlow flow, AudioListener? listener, CoinScript? coins)
    {
        Kit = kit;
        Flow = flow;
        Listener = listener;
        Coins = coins;
    }

    public SceneKit Kit { get; }

    public GameFlow Flow { get; }

    public AudioListener? Listener { get; }

    public CoinScript? Coins { get; }

    /// <summary>The panels' shared click, made with their holder before the first panel.</summary>
    public AudioSource? PanelsSound { get; set; }

    public GameObject PanelRoot(string name, GameObject parent, string header, Color headerColor, out GameObject cardObject, string card = "ui/panel", float cardW = 460, float cardH = 560, float cardY = 20)
    {
        var panel = Kit.Ui(name, parent, 0, 0, 540, 960);
        Modal(panel);
        Flow.screens.Add(panel);
        panel.AddComponent<Animator>().Controller = SceneAnimations.Panel();
        var dim = Kit.Ui("Dim", panel, 0, 0, 540, 960);
        SceneKit.Image(dim, "ui/vignette", new Color(1, 1, 1, 0.95f));
        var c = Kit.Ui("Card", panel, 0, cardY, cardW, cardH);
        SceneKit.Image(c, card);
        var h = Kit.Label("Header", c, 0, cardH / 2f - 46, cardW - 40, 60, header, 38, Color.White);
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
    public static void Modal(GameObject panel)
    {
        var group = panel.AddComponent<UiGroup>();
        group.FadeOutSeconds = 0.22f;
        group.Modal = true;
        group.PressDelay = PanelPressDelay;
    }

    /// <summary>A button's handler, wired to what it touches: the flow, the panel it closes and the panels' click.</summary>
    public ButtonManager Handler(UiButton button, string method, GameObject? panel = null)
    {
        var bm = button.GameObject.AddComponent<ButtonManager>();
        bm.flow = Flow;
        bm.panel = panel;
        bm.panelsSound = PanelsSound;
        bm.coins = Coins;
        SceneKit.Bind(button, bm, method);
        return bm;
    }

    public UiText StatusLabel(GameObject panel, float y)
    {
        var t = Kit.Label(ButtonManager.RewardStatusText, panel, 0, y, 480, 38, ButtonManager.AdvertNotReady, 31, Palette.TextDark, bold: false);
        t.ShadowColor = Color.Clear;
        t.LaterText = ButtonManager.AdvertReady + ButtonManager.NotEnoughCoinsForSkip;
        Flow.statusLabels.Add(t);
        return t;
    }

    /// <summary>Makes <paramref name="label"/> show a saved value between two words, which are rendered ahead with the
    /// digits so the panel's first frame doesn't stall on their glyphs.</summary>
    public static StoredValueText ShowStored(UiText label, string key, string prefix, string suffix)
    {
        var shown = label.GameObject.AddComponent<StoredValueText>();
        shown.Key = key;
        shown.Prefix = prefix;
        shown.Suffix = suffix;
        label.LaterText = prefix + suffix;
        return shown;
    }

    /// <summary>Greys <paramref name="button"/> out while what it needs is missing; it still takes the press.</summary>
    public static void Unavailable(UiButton button, ButtonNeed need)
    {
        var go = button.GameObject;
        var look = go.AddComponent<LooksUnavailable>();
        look.Need = need;
        look.UnavailableArt = Art.Get("ui/button_grey");
        look.Caption = go.GetChild(0).GetComponent<UiText>();
        if (go.ChildCount > 1) look.Icon = go.GetChild(1).GetComponent<UiImage>();
    }

    /// <summary>Makes <paramref name="text"/> speak of the device in hand, each with its glyph, size and place.</summary>
    public static void Prompt(UiText text, GameObject? pointerGlyph, GameObject keyGlyph, GameObject padGlyph,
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

    /// <summary>A solid dark outline: the text reads on whatever moves behind it.</summary>
    public static void Outline(UiText t, float width)
    {
        t.OutlineColor = Palette.Ink;
        t.OutlineWidth = width;
    }
}
