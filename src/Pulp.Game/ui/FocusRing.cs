using System.Globalization;
using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Scenes;

namespace Pulp.Game.Ui;

/// <summary>
/// The ring around the focused button while the keys or a pad lead: dark, bright, dark bands (so it reads against a
/// light card, a dark backdrop and the button alike) in the button's own shape, pulsing gently. It lives on a canvas
/// of its own above the panels and adverts, and follows the focus of whichever screen is on top.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Reference pixels the ring reaches beyond the button on every side.</summary>
    public const float Margin = 9f;
    /// <summary>The bands, outwards from the button's edge: dark, bright, dark (reference pixels).</summary>
    public const float InnerBand = 3f, BrightBand = 3.5f, OuterBand = 2f;
    public static readonly Color Dark = Palette.Ink;
    public static readonly Color Bright = Color.White;

    [SceneField] public UiImage? image;

    private readonly Dictionary<(int W, int H, int Kind), Sprite> _sprites = new();
    private float _phase;

    /// <summary>The button the ring is drawn around, or null.</summary>
    public UiButton? Around { get; private set; }

    protected override void Update()
    {
        var events = Scene.EventSystem;
        var button = events.VisibleFocus;
        Around = button;
        if (image == null) return;
        var rect = button?.GetComponent<UiRect>();
        if (button == null || rect == null)
        {
            if (image.Enabled) image.Enabled = false;
            return;
        }
        var r = rect.CanvasRect;
        var scale = button.Transform.LossyScale;
        float k = MathF.Abs(scale.X) > 0.01f ? MathF.Abs(scale.X) : 1f;
        image.Sprite = SpriteFor(button, r.Width / k, r.Height / k);
        _phase += Scene.Clock.UnscaledDeltaTime;
        float pulse = 0.5f + 0.5f * MathF.Sin(_phase * 2f * MathF.PI * 1.2f);
        float grow = (Margin + 1.5f * pulse) * k;
        image.Color = new Color(1f, 1f, 1f, 0.82f + 0.18f * pulse);
        image.GetComponent<UiRect>()!.Size = new Vector2(r.Width + 2f * grow, r.Height + 2f * grow);
        var c = r.Center;
        image.Transform.LocalPosition = new Vector3(c.X - Canvas.Width / 2f, Canvas.Height / 2f - c.Y, 0f);
        if (!image.Enabled) image.Enabled = true;
    }

    private Sprite SpriteFor(UiButton button, float w, float h)
    {
        int kind = ShapeOf(button);
        var key = ((int)MathF.Round(w), (int)MathF.Round(h), kind);
        if (_sprites.TryGetValue(key, out var s)) return s;
        s = MakeSprite(key.Item1, key.Item2, kind);
        _sprites[key] = s;
        return s;
    }

    // 0 a pill (the long buttons), 1 a circle (the round ones), 2 a tile.
    private static int ShapeOf(UiButton button)
    {
        var art = button.GetComponent<UiImage>()?.Sprite?.Name;
        return art switch
        {
            "ui/button_round" => 1,
            "ui/tile" => 2,
            _ => 0,
        };
    }

    /// <summary>The ring's picture for a button of <paramref name="w"/> × <paramref name="h"/> reference pixels.</summary>
    internal static Sprite MakeSprite(int w, int h, int kind)
    {
        float m = Margin;
        float radius = kind switch { 1 => MathF.Min(w, h) / 2f, 2 => 15f, _ => h / 2f };
        var inv = CultureInfo.InvariantCulture;
        string Band(float d, float width, Color c)
        {
            float x = m - d, y = m - d;
            return string.Format(inv, "<rect x=\"{0:0.##}\" y=\"{1:0.##}\" width=\"{2:0.##}\" height=\"{3:0.##}\" rx=\"{4:0.##}\" fill=\"none\" stroke=\"{5}\" stroke-width=\"{6:0.##}\"/>",
                x, y, w + 2 * d, h + 2 * d, MathF.Min(radius + d, (MathF.Min(w, h) + 2 * d) / 2f), Hex(c), width);
        }
        float vw = w + 2 * m, vh = h + 2 * m;
        string svg = string.Format(inv, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {0:0.##} {1:0.##}\" width=\"{0:0.##}\" height=\"{1:0.##}\">", vw, vh)
            + Band(InnerBand / 2f, InnerBand, Dark)
            + Band(InnerBand + BrightBand / 2f, BrightBand, Bright)
            + Band(InnerBand + BrightBand + OuterBand / 2f, OuterBand, Dark)
            + "</svg>";
        return new Sprite(string.Format(inv, "focus_ring_{0}x{1}_{2}", w, h, kind), svg, new Vector2(vw, vh));
    }

    private static string Hex(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:x2}{1:x2}{2:x2}", (int)(c.R * 255f + 0.5f), (int)(c.G * 255f + 0.5f), (int)(c.B * 255f + 0.5f));
}
