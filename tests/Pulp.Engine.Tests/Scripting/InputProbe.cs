/*
 * Polls the input once per Update and appends the current frame number to the list of each state
 * that holds, so a test can compare exact frames.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Input;

namespace Pulp.Engine.Tests.Scripting;

/// <summary>Notes, per frame, which input edges and holds the game saw.</summary>
internal sealed class InputProbe : Component
{
    public readonly List<long> KeyDown = new(), KeyHeld = new(), KeyUp = new();
    public readonly List<long> PointerDown = new(), PointerUp = new(), ScreenDown = new();
    public Key Watched = Key.S;

    protected internal override void Update()
    {
        var input = Runtime.Input;
        long f = Runtime.FrameNumber;
        // The checks are independent, so one frame may be noted in several lists.
        if (input.GetKeyDown(Watched)) KeyDown.Add(f);
        if (input.GetKey(Watched)) KeyHeld.Add(f);
        if (input.GetKeyUp(Watched)) KeyUp.Add(f);
        if (input.PointerDown) PointerDown.Add(f);
        if (input.PointerUp) PointerUp.Add(f);
        if (input.ScreenPointerDown) ScreenDown.Add(f);
    }
}
