using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Core;

/// <summary>Logs the per-frame calls it gets, and orders a timed call each update, to check the order inside a frame.</summary>
internal sealed class FrameProbe : Component
{
    private CallLog Log => Runtime.Services.Get<CallLog>();

    protected internal override void Start() => Log.Add("start");

    protected internal override void Update()
    {
        Log.Add("update");
        Invoke(Timed, 0f);
    }

    private void Timed() => Log.Add("timed");

    /// <summary>Called by a button binding and by an animation event.</summary>
    public void Clicked() => Log.Add("click");

    public void Animated() => Log.Add("animation");

    protected internal override void OnGui(ImmediateGui gui) => Log.Add("gui");
}
