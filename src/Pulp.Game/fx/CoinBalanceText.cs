using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Fx;

/// <summary>Shows the coin balance with a prefix in a UI text, following the store.</summary>
public sealed class CoinBalanceText : Component
{
    [SceneField] public string Prefix = "";
    [SceneField] public string Suffix = "";

    private int _shown = int.MinValue;

    protected override void Update()
    {
        int balance = this.Progress().ReadInt(SavedProgressStore.CoinBalance, 0);
        if (balance == _shown) return;
        _shown = balance;
        var t = GetComponent<UiText>();
        if (t != null) t.Text = Prefix + balance.ToString(CultureInfo.InvariantCulture) + Suffix;
    }
}
