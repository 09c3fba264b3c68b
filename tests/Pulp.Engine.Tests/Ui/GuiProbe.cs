using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Ui;

/// <summary>Draws one immediate-mode button each frame and counts the frames it reported a click.</summary>
internal sealed class GuiProbe : Component
{
    public static readonly RectF Area = new(10, 10, 100, 50);

    public int Clicks;
    public int Passes;

    protected internal override void OnGui(ImmediateGui gui)
    {
        Passes++;
        if (gui.Button(Area, "Go")) Clicks++;
    }
}
