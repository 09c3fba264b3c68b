// The dimmed "paused" screen, on a canvas of its own over everything (adverts and the focus ring included), with
// the caption that says how to go on with the device in hand.
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the pause screen.</summary>
internal static class PauseScreen
{
    /// <summary>The dimmed "paused" screen on a canvas of its own above everything, adverts included.</summary>
    public static void Build(ScreenParts parts)
    {
        var kit = parts.Kit;
        var canvas = kit.ScreenCanvas("PauseCanvas", 200);
        var holder = kit.Ui("PauseOverlay", canvas, 0, 0, 540, 960);
        var shade = kit.Ui("Shade", holder, 0, 0, 540, 960);
        SceneKit.Image(shade, "ui/vignette", new Color(1, 1, 1, 0.97f));
        // Takes the click that brings the focus back, so that click throws nothing; the keys pass it by.
        shade.AddComponent<UiButton>().Focusable = false;
        var plate = kit.Ui("Plate", shade, 0, 0, 500, 150);
        SceneKit.Image(plate, "ui/scrim", raycast: false);
        var icon = kit.Ui("Icon", plate, 0, 40, 44, 44);
        SceneKit.Image(icon, "ui/icon_pause", raycast: false);
        var caption = SceneKit.Text(kit.Ui("Text", plate, 0, -28, 480, 80), PauseOverlay.PointerCaption, 31, Color.White, bold: false);
        caption.LaterText = PauseOverlay.AllCaptions;
        // Modal, so the press that ends a pause for a pad that went away throws nothing behind it.
        shade.AddComponent<UiGroup>().Modal = true;
        shade.AddComponent<FocusScope>();
        var overlay = holder.AddComponent<PauseOverlay>();
        overlay.shade = shade;
        overlay.caption = caption;
        overlay.flow = parts.Flow;
    }
}
