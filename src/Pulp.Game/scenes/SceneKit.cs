using System.Numerics;
using Pulp.Engine.Audio;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Content;

namespace Pulp.Game.Scenes;

/// <summary>Small helpers for laying out scene objects and UI in code.</summary>
internal sealed class SceneKit
{
    public SceneKit(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public GameObject Obj(string name, GameObject? parent = null, float x = 0, float y = 0, float z = 0)
    {
        var go = Scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    public static SpriteRenderer Sprite(GameObject go, string art, int order, Vector2 size = default, Color? color = null)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Art.Get(art);
        sr.SortingOrder = order;
        sr.Size = size;
        sr.Color = color ?? Color.White;
        return sr;
    }

    /// <summary>A particle burst; each particle starts at a random mix of the two colours (equal colours: one colour).</summary>
    public static ParticleEffect Burst(GameObject go, string art, Color a, Color b, int count, Vector2 speed, Vector2 size, Vector2 life, float gravity, int order = 50)
    {
        var p = go.AddComponent<ParticleEffect>();
        p.Sprite = Art.Get(art);
        p.StartColor = a;
        p.StartColorB = b;
        p.RandomBetweenColors = a != b;
        p.Burst = count;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.Lifetime = life;
        p.Gravity = gravity;
        p.SortingOrder = order;
        return p;
    }

    public static AudioSource Audio(GameObject go, AudioClip clip, float volume = 1f, bool onEnable = false)
    {
        var a = go.AddComponent<AudioSource>();
        a.Clip = clip;
        a.Volume = volume;
        a.PlayOnEnable = onEnable;
        return a;
    }

    /// <summary>A UI element at (x, y) pixels from its parent's centre (y up) of the given size.</summary>
    /// <summary>A screen canvas over the whole 540×960 picture, centred on it, drawn at <paramref name="sortingOrder"/>.</summary>
    public GameObject ScreenCanvas(string name, int sortingOrder)
    {
        var go = Obj(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        go.Transform.LocalPosition = new Vector3(Canvas.Width / 2f, Canvas.Height / 2f, 0f);
        return go;
    }

    public GameObject Ui(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = Obj(name, parent, x, y);
        go.AddComponent<UiRect>().Size = new Vector2(w, h);
        return go;
    }

    public static UiImage Image(GameObject go, string art, Color? color = null, bool raycast = true)
    {
        var img = go.AddComponent<UiImage>();
        img.Sprite = Art.Get(art);
        img.Color = color ?? Color.White;
        img.RaycastTarget = raycast;
        return img;
    }

    public static UiText Text(GameObject go, string text, float size, Color color, bool bold = true, TextAlign align = TextAlign.Center)
    {
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Bold = bold;
        t.Align = align;
        return t;
    }

    /// <summary>A text element, light ones with a soft drop shadow.</summary>
    public UiText Label(string name, GameObject parent, float x, float y, float w, float h, string text, float size, Color color, bool bold = true)
    {
        var go = Ui(name, parent, x, y, w, h);
        var t = Text(go, text, size, color, bold);
        // A shadow lifts light text off the art; under dark text on a card it only muddies the letters.
        bool dark = 0.2126f * color.R + 0.7152f * color.G + 0.0722f * color.B < 0.4f;
        t.ShadowColor = dark ? Color.Clear : new Color(0, 0, 0, 0.28f);
        return t;
    }

    /// <summary>A pill button with a caption (and optional icon on the left).</summary>
    public UiButton Button(string name, GameObject parent, float x, float y, string art, string caption, float w = 300, float h = 96, string? icon = null, float fontSize = 30)
    {
        var go = Ui(name, parent, x, y, w, h);
        Image(go, art);
        var button = go.AddComponent<UiButton>();
        float textX = icon != null ? 26 : 0;
        var label = Ui(name + "Label", go, textX, 4, w - 40, h - 20);
        var t = Text(label, caption, fontSize, Color.White);
        // A solid outline in the pill's own deep shade: white reads on the bright glossy art.
        t.OutlineColor = ButtonOutline(art);
        t.OutlineWidth = 3f;
        t.ShadowColor = new Color(0, 0, 0, 0.25f);
        if (icon != null)
        {
            var ic = Ui(name + "Icon", go, -w / 2 + 44, 4, 44, 44);
            Image(ic, icon, raycast: false);
        }
        return button;
    }

    /// <summary>The deep shade of a pill button's colour, dark enough for white captions.</summary>
    public static Color ButtonOutline(string art) => art switch
    {
        "ui/button_green" => Color.Hex("#166534"),
        "ui/button_orange" => Palette.DeepOutline,
        "ui/button_blue" => Color.Hex("#1e3a8a"),
        "ui/button_purple" => Color.Hex("#4c1d95"),
        _ => Color.Hex("#374151"),
    };

    /// <summary>A round icon button.</summary>
    public UiButton RoundButton(string name, GameObject parent, float x, float y, string icon, float size = 84)
    {
        var go = Ui(name, parent, x, y, size, size);
        Image(go, "ui/button_round");
        var b = go.AddComponent<UiButton>();
        var ic = Ui(name + "Icon", go, 0, 2, size * 0.58f, size * 0.58f);
        Image(ic, icon, raycast: false);
        return b;
    }

    /// <summary>A key cap with its name on it ("SPACE"), drawn in the art's style, for prompts.</summary>
    public GameObject KeyGlyph(string name, GameObject parent, float x, float y, string label, float height = 46)
    {
        var go = Ui(name, parent, x, y, height * 2f, height);
        Image(go, "ui/glyph_key", raycast: false);
        // Half the cap's height: at 46 the name is as tall as the smallest text a handheld shows.
        var t = Text(Ui(name + "Label", go, 0, height * 0.06f, height * 1.8f, height * 0.7f), label, height * 0.5f, Palette.Ink, bold: true);
        t.ShadowColor = Color.Clear;
        return go;
    }

    /// <summary>A pad's face button (A green, B red) with its letter, for prompts.</summary>
    public GameObject PadGlyph(string name, GameObject parent, float x, float y, string letter, float size = 40)
    {
        var go = Ui(name, parent, x, y, size, size);
        Image(go, "ui/glyph_pad", letter == "B" ? Color.Hex("#ef4444") : Color.Hex("#22c55e"), raycast: false);
        var t = Text(Ui(name + "Label", go, 0, 1, size, size * 0.8f), letter, size * 0.6f, Color.White, bold: true);
        t.OutlineColor = Palette.Ink;
        t.OutlineWidth = 2f;
        t.ShadowColor = Color.Clear;
        return go;
    }

    public static void Bind(UiButton button, Component target, string method) => button.OnClick.Add(new ButtonBinding(target, method));
}
