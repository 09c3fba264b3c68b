namespace Pulp.Desktop.Window;

/// <summary>
/// Holds real-time frames to the display's rate where presenting doesn't wait for it (a driver without vsync, as Mesa's
/// software renderer under Xvfb): left alone, the game draws hundreds of frames a second no display shows, on every
/// core. It watches the presents; once most of a run of them came sooner than the display refreshes, each later frame
/// starts one refresh after the one before. Times are <see cref="System.Diagnostics.Stopwatch"/> ticks.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Presents looked at together to tell whether the driver waits for the display.</summary>
    public const int Watched = 30;

    private readonly long _period;
    private long _lastPresent = -1, _next = -1;
    private int _seen, _fast;

    public FramePacer(double refreshHz, long ticksPerSecond)
    {
        _period = (long)(ticksPerSecond / refreshHz);
    }

    /// <summary>Ticks between two frames once pacing.</summary>
    public long Period => _period;

    /// <summary>True once presents were seen to come faster than the display: frames are then held to its rate.</summary>
    public bool Pacing { get; private set; }

    /// <summary>Tells the pacer a frame was presented at <paramref name="now"/>.</summary>
    public void Presented(long now)
    {
        if (Pacing) return;
        if (_lastPresent >= 0)
        {
            _seen++;
            // With vsync a present comes a refresh after the one before, or later; a fifth sooner is no display's doing.
            if (now - _lastPresent < _period * 4 / 5) _fast++;
        }
        _lastPresent = now;
        if (_seen < Watched) return;
        Pacing = _fast > Watched / 2;
        _seen = _fast = 0;
    }

    /// <summary>
    /// Ticks to wait before a frame that could start at <paramref name="now"/>: none until pacing. Frames keep to a
    /// steady beat; one that starts late lets the next one come sooner, unless it was a whole refresh late, when the
    /// beat starts again from it rather than running a burst of frames to catch up.
    /// </summary>
    public long WaitBeforeFrame(long now)
    {
        if (!Pacing) return 0;
        if (_next < 0 || now - _next > _period)
        {
            _next = now + _period;
            return 0;
        }
        long wait = Math.Max(0, _next - now);
        _next += _period;
        return wait;
    }
}
