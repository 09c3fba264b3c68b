using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Demo;

/// <summary>Counts clicks of the demo button and shows "Clicked N" on a label; bound by name from the scene.</summary>
public sealed class ClickCounter : Component
{
    [SceneField] public UiText? Label;

    private int _count;

    public int Count => _count;

    public void OnClicked()
    {
        _count++;
        if (Label != null) Label.Text = "Clicked " + _count;
    }
}
