using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;
using Pulp.Game.Core;

namespace Pulp.Game.Fx;

/// <summary>
/// Shows one saved value (or <see cref="Absent"/> while none is saved; times <see cref="Factor"/>, plus <see cref="Offset"/>)
/// between a prefix and a suffix in a UI text, following the store.
/// The text is rebuilt only when the value changes, so a label that holds still allocates nothing.
/// </summary>
public sealed class StoredValueText : Component
{
    [SceneField] public string Key = SavedProgressStore.CoinBalance;
    [SceneField] public string Prefix = "";
    [SceneField] public string Suffix = "";
    [SceneField] public int Factor = 1;
    [SceneField] public int Offset;
    /// <summary>The value shown while none is saved (the level is 1 before the next start writes it).</summary>
    [SceneField] public int Absent;

    private long _shown = long.MinValue;

    protected override void Update()
    {
        // In 64 bits, so a large balance times the factor is shown as it is rather than wrapped.
        long value = (long)this.Progress().ReadInt(Key, Absent) * Factor + Offset;
        if (value == _shown) return;
        _shown = value;
        var t = GetComponent<UiText>();
        if (t != null) t.Text = Prefix + value.ToString(CultureInfo.InvariantCulture) + Suffix;
    }
}
