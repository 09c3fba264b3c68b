using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Ui;

/// <summary>The progress bar's ends: the level being played on the left, the one a full bar leads to on the right.</summary>
public sealed class BarLevelNumbers : Component
{
    [SceneField] public UiText? Current;
    [SceneField] public UiText? Next;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int level = this.Progress().ReadInt(SavedProgressStore.CurrentLevel, 0);
        if (level == _shown) return;
        _shown = level;
        if (Current != null) Current.Text = level.ToString(CultureInfo.InvariantCulture);
        if (Next != null) Next.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
