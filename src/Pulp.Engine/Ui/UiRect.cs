using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>
/// Size of a UI element in reference pixels. Its place is the object's local position: pixels from the parent's
/// centre (y up), scaled by the parents' local scales; the canvas centre is the origin of a canvas's children.
/// </summary>
public sealed class UiRect : Component
{
    [SceneField] public Vector2 Size = new(100, 40);

    /// <summary>Centre in reference pixels from the top-left, and the accumulated scale.</summary>
    public static void Layout(GameObject go, out Vector2 center, out Vector2 scale, out bool onCanvas)
    {
        var parent = go.Parent;
        var own = go.Transform.LocalScale;
        var lp = go.Transform.LocalPosition;
        if (go.GetComponent<Canvas>() != null)
        {
            center = new Vector2(Canvas.Width / 2f, Canvas.Height / 2f);
            scale = new Vector2(own.X, own.Y);
            onCanvas = true;
            return;
        }
        if (parent == null)
        {
            center = new Vector2(Canvas.Width / 2f + lp.X, Canvas.Height / 2f - lp.Y);
            scale = new Vector2(own.X, own.Y);
            onCanvas = false;
            return;
        }
        Layout(parent, out var pc, out var ps, out onCanvas);
        center = pc + new Vector2(lp.X * ps.X, -lp.Y * ps.Y);
        scale = ps * new Vector2(own.X, own.Y);
    }

    /// <summary>The element's rectangle on the canvas (x, y from the top-left, width, height), scale included.</summary>
    public RectF CanvasRect
    {
        get
        {
            Layout(GameObject, out var c, out var s, out _);
            var size = Size * s;
            return new RectF(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
        }
    }

    /// <summary>True when a canvas is above this element (else it is a world-space element).</summary>
    public bool IsOnCanvas
    {
        get
        {
            Layout(GameObject, out _, out _, out var on);
            return on;
        }
    }
}
