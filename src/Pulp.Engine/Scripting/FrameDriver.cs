using Pulp.Engine.Core;

namespace Pulp.Engine.Scripting;

/// <summary>
/// Decides when a run ends and steps the runtime: at a script's <c>quit</c>, after a frame limit, or (with a script
/// and no limit) one frame after the script's last line. Windowed and headless hosts share it, so both end alike.
/// </summary>
public sealed class FrameDriver
{
    private readonly GameRuntime _runtime;

    public FrameDriver(GameRuntime runtime, ScriptRunner? script, int? maxFrames)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (maxFrames is < 0) throw new ArgumentOutOfRangeException(nameof(maxFrames));
        _runtime = runtime;
        Script = script;
        MaxFrames = maxFrames;
    }

    public ScriptRunner? Script { get; }

    public int? MaxFrames { get; }

    /// <summary>Frames stepped by this driver.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Called after every frame that ran; returning false ends the run (a checker that has seen enough).</summary>
    public Func<bool>? AfterFrame { get; set; }

    /// <summary>True once the run is over; no further frame runs.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Gets the next frame ready (applies the script's lines). False when the run is over and the frame must not run.
    /// </summary>
    public bool TryBeginFrame()
    {
        if (Finished) return false;
        if (MaxFrames.HasValue && FramesRun >= MaxFrames.Value) { Finished = true; return false; }
        if (Script != null && !Script.BeforeFrame(_runtime)) { Finished = true; return false; }
        return true;
    }

    /// <summary>Counts a frame that ran; may end the run.</summary>
    /// <exception cref="ReplayDivergedException">A replay's checkpoint found another state than the recorded one.</exception>
    public void EndFrame()
    {
        FramesRun++;
        try
        {
            Script?.AfterFrame(_runtime);
        }
        catch (ReplayDivergedException)
        {
            Finished = true;
            throw;
        }
        if (AfterFrame != null && !AfterFrame()) Finished = true;
        // The player chose Quit: the run ends after this frame, as at the end of a script.
        if (_runtime.QuitRequested) Finished = true;
        if (MaxFrames.HasValue) { if (FramesRun >= MaxFrames.Value) Finished = true; }
        else if (Script != null && FramesRun >= Script.EndFrame) Finished = true;
    }

    /// <summary>The step the frame just begun runs with: the script's own (a replay's recorded step) if it set one,
    /// else <paramref name="hostDelta"/>. Ask after <see cref="TryBeginFrame"/>.</summary>
    public float DeltaFor(float hostDelta) => Script?.Delta ?? hostDelta;

    /// <summary>One whole frame: begin, <see cref="GameRuntime.Frame"/>, end. False when nothing ran.</summary>
    public bool Step(float deltaSeconds)
    {
        if (!TryBeginFrame()) return false;
        _runtime.Frame(DeltaFor(deltaSeconds));
        EndFrame();
        return true;
    }
}
