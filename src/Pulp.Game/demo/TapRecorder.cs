using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Game.Demo;

/// <summary>
/// Counts every tap in the saved store under <see cref="StoreKey"/> (so a run's taps survive the process) and shows
/// the total on a label.
/// </summary>
public sealed class TapRecorder : Component
{
    public const string StoreKey = "DemoTaps";

    [SceneField] public UiText? Label;

    protected override void Start() => Show(Runtime.Store.ReadInt(StoreKey, 0));

    protected override void Update()
    {
        if (!Runtime.Input.PointerDown) return;
        int taps = Runtime.Store.ReadInt(StoreKey, 0) + 1;
        Runtime.Store.WriteInt(StoreKey, taps);
        Show(taps);
    }

    private void Show(int taps)
    {
        if (Label != null) Label.Text = "Taps saved: " + taps;
    }
}
