// The focus ring that shows keys and pads where they are, on a canvas of its own: above the panels and adverts, so it
// is never hidden, and under the pause screen.
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the focus ring's canvas.</summary>
internal static class FocusRingLayer
{
    /// <summary>The focus ring, on a canvas of its own above the panels and adverts and under the pause screen.</summary>
    public static void Build(ScreenParts parts)
    {
        var kit = parts.Kit;
        var canvas = kit.ScreenCanvas("FocusRingCanvas", 150);
        var ring = kit.Ui("FocusRing", canvas, 0, 0, 100, 100);
        var ringComponent = canvas.AddComponent<FocusRing>();
        ringComponent.image = SceneKit.Image(ring, "ui/scrim", raycast: false);
        ringComponent.image.Enabled = false;
    }
}
