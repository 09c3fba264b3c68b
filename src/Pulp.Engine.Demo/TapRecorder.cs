using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Demo;

/// <summary>
/// Counts every tap in the saved store under <see cref="StoreKey"/> (so a run's taps survive the process) and shows
/// the total on a label. An immediate-mode button resets the count.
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

    protected override void OnGui(ImmediateGui gui)
    {
        if (!gui.Button(ResetButton, "Reset taps")) return;
        Runtime.Store.WriteInt(StoreKey, 0);
        Show(0);
    }

    /// <summary>Where the reset button sits, in reference pixels from the top-left.</summary>
    public static readonly RectF ResetButton = new(392, 190, 136, 38);

    private void Show(int taps)
    {
        if (Label != null) Label.Text = "Taps saved: " + taps;
    }
}
