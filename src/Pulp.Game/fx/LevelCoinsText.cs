using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Fx;

/// <summary>Shows the coins earned on this level (times <see cref="Factor"/>) in a UI text, following the store.</summary>
public sealed class LevelCoinsText : Component
{
    [SceneField] public string Prefix = "";
    [SceneField] public string Suffix = "";
    [SceneField] public int Factor = 1;

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int coins = this.Progress().ReadInt(SavedProgressStore.LevelCoins, 0) * Factor;
        if (coins == _shown) return;
        _shown = coins;
        var t = GetComponent<UiText>();
        if (t != null) t.Text = Prefix + coins.ToString(CultureInfo.InvariantCulture) + Suffix;
    }
}
