namespace Pulp.Engine.Timing;

/// <summary>
/// The game clock of one scene: scaled time since the scene was loaded, the frame's time step,
/// a smoothed step for easing, and the time scale (0 pauses everything that runs on game time).
/// </summary>
public sealed class Clock
{
    /// <summary>Longest step one frame may advance; a hitch does not turn into a jump.</summary>
    public const float MaxDeltaTime = 0.1f;

    private float _smoothed = 1f / 60f;

    /// <summary>Scaled seconds since the scene was loaded, in double precision: a 32-bit sum stops advancing in a
    /// long session (after ten hours a second of frames adds only 0.94 s). Per-frame steps stay 32-bit.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds the current frame advances.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds the current frame took (clamped), independent of the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A low-pass of <see cref="DeltaTime"/>, for per-frame easing that should not stutter.</summary>
    public float SmoothDeltaTime => _smoothed * TimeScale;

    /// <summary>Multiplier from real to game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames stepped since the scene was loaded.</summary>
    public long FrameCount { get; private set; }

    private float _freezeLeft;

    /// <summary>Holds game time still for <paramref name="realSeconds"/> of real time (a hit-stop), whatever the time scale.</summary>
    public void Freeze(float realSeconds)
    {
        if (realSeconds > _freezeLeft) _freezeLeft = realSeconds;
    }

    /// <summary>Real seconds of freeze still to run.</summary>
    public float FreezeLeft => _freezeLeft;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        if (realDelta > MaxDeltaTime) realDelta = MaxDeltaTime;
        UnscaledDeltaTime = realDelta;
        float scaled = realDelta;
        if (_freezeLeft > 0)
        {
            float used = MathF.Min(_freezeLeft, realDelta);
            _freezeLeft -= used;
            scaled = realDelta - used;
        }
        DeltaTime = scaled * TimeScale;
        _smoothed += (realDelta - _smoothed) * 0.2f;
        Time += DeltaTime;
        FrameCount++;
    }

    internal void Reset()
    {
        Time = 0;
        DeltaTime = 0;
        FrameCount = 0;
    }
}
