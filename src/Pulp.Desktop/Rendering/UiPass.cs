// The canvases, each by sorting order and depth-first with the alpha of UI groups carried down: pressed and hovered
// buttons, panels fading out as ghosts after they are hidden, and the immediate-mode GUI's buttons over everything.
using Microsoft.Xna.Framework;
using Pulp.Engine.Core;
using Pulp.Engine.Particles;
using Pulp.Engine.Ui;
using EngineColor = Pulp.Engine.Rendering.Color;
using NVector2 = System.Numerics.Vector2;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// Walks a frame's canvases twice: first to find the opaque panels (<see cref="FindOccluders"/>), then to draw
/// (<see cref="Draw"/>). Both walks see the same canvases in the same order and number the images alike.
/// </summary>
internal sealed class UiPass
{
    internal const float HoverScale = 1.08f, HoverLift = 4f, PressScale = 0.95f;
    private static readonly EngineColor GuiFill = new(0.08f, 0.08f, 0.1f, 0.85f);
    private static readonly EngineColor GuiText = new(1f, 1f, 1f, 0.95f);

    private readonly FrameSurface _surface;
    private readonly OcclusionMask _mask;
    private readonly ElementDrawer _elements;
    private readonly TextDrawer _text;
    private readonly Primitives _shapes;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _found = new(8);
    private bool _collecting;

    public UiPass(FrameSurface surface, OcclusionMask mask, ElementDrawer elements, TextDrawer text, Primitives shapes)
    {
        _surface = surface;
        _mask = mask;
        _elements = elements;
        _text = text;
        _shapes = shapes;
    }

    /// <summary>
    /// A first walk over the canvases finds opaque panels, so what lies behind them is left out (or drawn only
    /// around them) on the real walk. Both walks number the images alike.
    /// </summary>
    public void FindOccluders(Scene scene)
    {
        _mask.Clear();
        CollectCanvases(scene);
        _collecting = true;
        _mask.Sequence = 0;
        DrawCanvases();
        _collecting = false;
        _mask.Sequence = 0;
    }

    /// <summary>Draws the canvases, then the immediate-mode GUI, into the open (blended) segment.</summary>
    public void Draw(ImmediateGui gui)
    {
        DrawCanvases();
        DrawGui(gui);
    }

    // Once a frame: both walks over the canvases see the same ones in the same order.
    private void CollectCanvases(Scene scene)
    {
        scene.FindObjectsOfType(_found);
        _canvases.Clear();
        // Insertion by sorting order keeps creation order among equals.
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (!c.IsActiveAndEnabled) continue;
            int at = _canvases.Count;
            while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder) at--;
            _canvases.Insert(at, c);
        }
    }

    private void DrawCanvases()
    {
        for (int i = 0; i < _canvases.Count; i++) Visit(_canvases[i].GameObject, 1f, 1f, NVector2.Zero);
    }

    /// <summary>Draws an element and its children; <paramref name="k"/> and <paramref name="t"/> map reference pixels
    /// (p → p·k + t) for pressed buttons, which shrink with their children about their centre.</summary>
    private void Visit(GameObject go, float alpha, float k, NVector2 t, bool ghost = false)
    {
        var group = go.GetComponent<UiGroup>();
        bool scaleGhost = false;
        float fade = 1f;
        if (ghost)
        {
            if (!go.ActiveSelf) return;
        }
        else if (!go.ActiveInHierarchy)
        {
            // A panel that was just hidden keeps drawing for a moment as a fading, shrinking ghost.
            if (group == null || go.ActiveSelf || go.Parent is not { ActiveInHierarchy: true } || go.Scene == null) return;
            fade = group.FadeOutAlpha(go.Scene.Clock.Time);
            if (fade <= 0f) return;
            ghost = true;
            scaleGhost = true;
            alpha *= fade;
        }
        if (group != null && (ghost ? group.Enabled : group.IsActiveAndEnabled)) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.002f) return;

        var rect = go.GetComponent<UiRect>();
        var button = go.GetComponent<UiButton>();
        var visual = ButtonVisual.Normal;
        RectF r = default;
        if (rect != null)
        {
            r = rect.CanvasRect;
            if (scaleGhost)
            {
                float shrink = 0.92f + 0.08f * fade;
                var centre = r.Center * k + t;
                t = t * shrink + centre * (1f - shrink);
                k *= shrink;
            }
            if (button != null && button.IsActiveAndEnabled)
            {
                visual = button.Visual;
                // Pressed sinks a little; hovered lifts a little, as the bright art can't be tinted any brighter.
                if (visual is ButtonVisual.Pressed or ButtonVisual.Hover)
                {
                    float scale = visual == ButtonVisual.Pressed ? PressScale : HoverScale;
                    var centre = r.Center * k + t;
                    t = t * scale + centre * (1f - scale);
                    if (visual == ButtonVisual.Hover) t.Y -= HoverLift * k;
                    k *= scale;
                }
            }
            r = new RectF(r.X * k + t.X, r.Y * k + t.Y, r.Width * k, r.Height * k);
        }

        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (ghost ? !c.Enabled || c.IsDestroyed : !c.IsActiveAndEnabled) continue;
            if (_collecting && c is not UiImage) continue;
            switch (c)
            {
                case UiImage image when rect != null:
                    _mask.Sequence++;
                    var tint = ColorMath.Premultiply(ColorMath.ButtonTint(image.Color, visual), alpha);
                    if (_collecting) _elements.Occlude(image.Sprite, r, tint, image.PreserveAspect);
                    else _elements.DrawImage(image.Sprite, r, tint, image.PreserveAspect);
                    break;
                case UiSlider slider when rect != null:
                    _elements.DrawSlider(slider, r, alpha, k);
                    break;
                case UiOutline outline when rect != null:
                    _elements.DrawOutline(outline, r, alpha, k);
                    break;
                case ParticleEffect effect when effect.ScreenSpace:
                    _elements.DrawScreenParticles(effect, alpha);
                    break;
            }
        }
        // Text goes over the element's own images, outline and bar.
        var label = go.GetComponent<UiText>();
        if (!_collecting && label != null && rect != null && (ghost ? label.Enabled : label.IsActiveAndEnabled)) _elements.DrawText(label, r, k, alpha);

        for (int i = 0; i < go.ChildCount; i++) Visit(go.GetChild(i), alpha, k, t, ghost);
    }

    private void DrawGui(ImmediateGui gui)
    {
        var buttons = gui.Buttons;
        float scale = _surface.Scale;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (rect, caption) = buttons[i];
            var r = _surface.Px(rect);
            _shapes.RoundedRect(_surface.Batch, r, 10f * scale, ColorMath.Premultiply(GuiFill));
            _surface.Fill += _text.Draw(_surface.Batch, caption, r, MathF.Min(22f, rect.Height * 0.5f) * scale, false, TextAlign.Center,
                GuiText, EngineColor.Clear, 0f, EngineColor.Clear, Vector2.Zero, 1f);
        }
    }
}
