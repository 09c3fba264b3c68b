using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

/// <summary>Small UI pieces for scene builders: a canvas and buttons placed in canvas pixels from its centre (y up).</summary>
internal static class UiBuild
{
    public static GameObject Canvas(Scene scene, string name = "Canvas", int sortingOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return go;
    }

    public static UiButton Button(Scene scene, GameObject parent, string name, float x, float y, float width = 100, float height = 40)
    {
        var go = scene.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var button = go.AddComponent<UiButton>();
        go.GetComponent<UiRect>()!.Size = new Vector2(width, height);
        return button;
    }

    /// <summary>The canvas point (top-left pixels) at the middle of an element.</summary>
    public static Vector2 CenterOf(Component element) => element.GetComponent<UiRect>()!.CanvasRect.Center;
}
