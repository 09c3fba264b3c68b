// When a drawn frame reaches the screen: held back a frame on a software renderer, paced to the display where the
// driver doesn't wait for it, and held still while the window is paused behind another.
using System.Diagnostics;
using Pulp.Desktop.Hosting;
using Pulp.Desktop.Rendering;
using Pulp.Engine.Diagnostics;

namespace Pulp.Desktop.Window;

/// <summary>
/// Decides when a frame is presented and how often one is drawn. On a software renderer a frame is presented once the
/// next one is worked out, so the fill and the work overlap; real-time frames are held to the display's rate (see
/// <see cref="FramePacer"/>); while the window is not focused the picture holds still, drawn again only for a moment
/// after the focus went, when the window system asks, or now and then.
/// </summary>
internal sealed class PresentPolicy
{
    // While paused: a tick this often, and the picture drawn for a moment after the focus went (the shade coming in),
    // then only when the window system asks for it (uncovered, resized), or where that can't be told, this often.
    private static readonly TimeSpan PausedTick = TimeSpan.FromMilliseconds(50);
    private static readonly TimeSpan PausedSettle = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan PausedRedrawEvery = TimeSpan.FromSeconds(2);

    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly Stopwatch _clock;
    private readonly StartupSequence _startup;
    private readonly PerfRecorder? _perf;

    // Real-time runs keep their frames to the display's rate where the driver doesn't (see FramePacer).
    private readonly bool _realTime;
    private FramePacer? _pacer;

    // A frame drawn into the back buffer and not yet presented, and whether the frame being drawn is to be held so.
    private bool _presentHeld, _holdPresent;
    // Frames are held back only on a software renderer (see PulpGame.Draw).
    private bool _software;

    private TimeSpan _unfocusedAt, _pausedDrawnAt = -PausedRedrawEvery;
    private bool _exposeWatched;

    /// <param name="realTime">False for fixed-step runs, which are neither paced nor slowed when paused.</param>
    public PresentPolicy(Microsoft.Xna.Framework.Game game, Stopwatch clock, StartupSequence startup, PerfRecorder? perf, bool realTime)
    {
        _game = game;
        _clock = clock;
        _startup = startup;
        _perf = perf;
        _realTime = realTime;
    }

    /// <summary>Once the real window exists: real-time runs learn the display's rate and watch for redraw requests.</summary>
    public void Start(IntPtr windowHandle)
    {
        if (!_realTime) return;
        int hz = DisplayRate.Of(windowHandle);
        _pacer = new FramePacer(hz, Stopwatch.Frequency);
        _exposeWatched = ExposeWatch.Install();
        Log.Info($"display refreshes at {hz} Hz; frames are held to that rate if presenting doesn't wait for it");
    }

    /// <summary>Once the GL functions are loaded: a software renderer has its frames held back.</summary>
    public void DetectRenderer()
    {
        _software = GlFunctions.SoftwareRenderer();
        if (_software) Log.Info("software renderer: each frame is presented once the next one is worked out");
    }

    /// <summary>After the first playable frame: from now on a paused window ticks only now and then.</summary>
    public void FirstPlayableDrawn()
    {
        if (_realTime) _game.InactiveSleepTime = PausedTick;
    }

    /// <summary>After a playable frame is drawn and flushed: whether it is held back until the next one is worked out.</summary>
    /// <param name="lastFrame">The run ends after this frame, so it must be shown now.</param>
    public void DecideHold(bool lastFrame)
    {
        // Paced frames have time to spare: each is shown as soon as it is filled, a frame sooner.
        _holdPresent = _software && _startup.FirstPlayable && !lastFrame && _pacer is not { Pacing: true };
    }

    /// <summary>At the end of a draw: true when the frame is held back rather than presented now.</summary>
    public bool HoldBack()
    {
        if (!_holdPresent) return false;
        // Shown by the next frame's draw (PresentHeld), once that frame is worked out.
        _holdPresent = false;
        _presentHeld = true;
        return true;
    }

    /// <summary>After a present: waits out the rest of the display's refresh when frames are paced.</summary>
    public void Presented()
    {
        _perf?.MarkPresent();
        if (_pacer == null || !_startup.FirstPlayable) return;
        long now = Stopwatch.GetTimestamp();
        _pacer.Presented(now);
        long wait = _pacer.WaitBeforeFrame(now);
        // Whole milliseconds, rounded down: the beat is kept by the pacer, so a frame started early is made up by the next.
        int ms = (int)(wait * 1000 / Stopwatch.Frequency);
        if (ms > 0) Thread.Sleep(ms);
    }

    /// <summary>Presents the frame held back by <see cref="HoldBack"/>, if any.</summary>
    public void PresentHeld()
    {
        if (!_presentHeld) return;
        _presentHeld = false;
        long start = Stopwatch.GetTimestamp();
        _game.GraphicsDevice.Present();
        // Waiting for the fill isn't the frame's own drawing work.
        _perf?.LeaveOutOfFrame(Stopwatch.GetTimestamp() - start);
        Presented();
    }

    /// <summary>The window lost the focus: the picture is drawn for a moment yet.</summary>
    public void FocusLost() => _unfocusedAt = _clock.Elapsed;

    /// <summary>A new size is drawn at once, paused or not.</summary>
    public void RedrawNow() => _pausedDrawnAt = -PausedRedrawEvery;

    /// <summary>After a frame while paused: the picture holds still unless a draw is due, as drawing it again would
    /// only spend the processor on the same pixels.</summary>
    public void HoldStillWhilePaused()
    {
        if (PausedDrawDue()) return;
        PresentHeld();
        _game.SuppressDraw();
    }

    private bool PausedDrawDue()
    {
        var now = _clock.Elapsed;
        bool asked = ExposeWatch.TakeAsked();
        bool stale = _exposeWatched ? _pausedDrawnAt < TimeSpan.Zero : now - _pausedDrawnAt >= PausedRedrawEvery;
        if (now - _unfocusedAt >= PausedSettle && !asked && !stale) return false;
        _pausedDrawnAt = now;
        return true;
    }
}
