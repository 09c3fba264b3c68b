namespace Pulp.Desktop.Rendering;

/// <summary>
/// Bytes that producers on other threads may hold at once: <see cref="Reserve"/> waits until a request fits beside what
/// is held, and a request larger than the whole budget still goes once nothing else is held, so every request is
/// eventually served.
/// </summary>
internal sealed class ByteBudget
{
    private readonly object _gate = new();
    private long _held;
    private int _waiters;

    public ByteBudget(long limit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(limit);
        Limit = limit;
    }

    public long Limit { get; }

    /// <summary>Bytes reserved and not yet released.</summary>
    public long Held
    {
        get { lock (_gate) return _held; }
    }

    /// <summary>True while a <see cref="Reserve"/> is waiting for bytes to be released.</summary>
    public bool HasWaiters
    {
        get { lock (_gate) return _waiters > 0; }
    }

    /// <summary>Blocks until <paramref name="bytes"/> fit (or nothing else is held), then holds them.</summary>
    public void Reserve(long bytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        lock (_gate)
        {
            if (_held > 0 && _held + bytes > Limit)
            {
                _waiters++;
                while (_held > 0 && _held + bytes > Limit) Monitor.Wait(_gate);
                _waiters--;
            }
            _held += bytes;
        }
    }

    public void Release(long bytes)
    {
        lock (_gate)
        {
            _held = Math.Max(0, _held - bytes);
            Monitor.PulseAll(_gate);
        }
    }
}
