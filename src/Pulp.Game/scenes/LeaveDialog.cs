// The LEAVE LEVEL? dialog that Back opens during play: the warning and YES and NO, with NO the answer the flow gives
// a second Back and the button the focus starts on.
using Pulp.Engine.Core;
using Pulp.Engine.Rendering;
using Pulp.Engine.Ui;
using Pulp.Game.Ui;

namespace Pulp.Game.Scenes;

/// <summary>Builds the leave-level dialog.</summary>
internal static class LeaveDialog
{
    public static GameObject Build(ScreenParts parts, GameObject panels)
    {
        var kit = parts.Kit;
        var exit = parts.PanelRoot("ExitPanel", panels, "LEAVE LEVEL?", Color.Hex("#c2410c"), out var card, "ui/panel_small", 440, 300, 0);
        kit.Label("Subtitle", card, 0, 30, 420, 40, "Progress on this level is lost.", 31, Palette.TextDark, bold: false);
        var row = kit.Ui("Buttons", exit, 0, -70, 440, 100);
        var yes = kit.Button("ExitYesButton", row, -100, 0, "ui/button_orange", "YES", 180, 84);
        parts.Handler(yes, nameof(ButtonManager.ExitYes), exit);
        var no = kit.Button("ExitNoButton", row, 100, 0, "ui/button_green", "NO", 180, 84);
        parts.Handler(no, nameof(ButtonManager.ExitNo), exit);
        // Back answers NO, and NO is where the focus starts: leaving takes a deliberate choice.
        parts.Flow.exitNoButton = no;
        exit.AddComponent<FocusScope>().DefaultFocus = no;
        exit.SetActive(false);
        return exit;
    }
}
