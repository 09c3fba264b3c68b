namespace Pulp.Engine.Core;

/// <summary>
/// Watches every frame of a <see cref="GameRuntime"/> at the two points a recording of the session needs: once the
/// frame's input is latched (what the game will see this frame, whoever fed it) and once the frame is over.
/// Called on the game's thread; implementations must not allocate per frame.
/// </summary>
public interface IFrameObserver
{
    /// <summary>The frame's input is latched and its time step known; nothing of the frame has run yet.</summary>
    void InputLatched(GameRuntime runtime, float realDeltaSeconds);

    /// <summary>The frame ran to its end (store flushed).</summary>
    void FrameEnded(GameRuntime runtime);
}
