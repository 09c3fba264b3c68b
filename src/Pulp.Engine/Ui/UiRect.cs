using System.Numerics;
using Pulp.Engine.Core;

namespace Pulp.Engine.Ui;

/// <summary>
/// Size of a UI element in reference pixels. Its place is the object's local position: pixels from the parent's
/// centre (y up), scaled by the parents' local scales; a canvas's children count from the canvas centre.
/// </summary>
public sealed class UiRect : Component
{
    [SceneField] public Vector2 Size = new(100, 40);

    /// <summary>
    /// Centre in reference pixels from the top-left, and the accumulated scale. A canvas sits at the canvas centre
    /// (270, 480), so the world position of an element on it is its screen position in pixels from the bottom-left.
    /// </summary>
    public static void Layout(GameObject go, out Vector2 center, out Vector2 scale, out bool onCanvas)
    {
        onCanvas = false;
        for (var p = go; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) { onCanvas = true; break; }
        var pos = go.Transform.Position;
        center = new Vector2(pos.X, Canvas.Height - pos.Y);
        scale = go.Transform.LossyScale;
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
