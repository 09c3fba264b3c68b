using Pulp.Engine.Core;

namespace Pulp.Engine.Timing;

/// <summary>
/// Delayed and repeated calls on game time. Every call is owned by the component that ordered it and is
/// dropped when that component's object is removed. Calls that fall due in one frame run in due order.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Component Owner;
        public Action Operation;
        public double DueAt;
        public float Interval;   // < 0: one-shot
        public long Order;
        public bool Dead;
    }

    private Entry[] _entries = new Entry[64];
    private int _count;
    private long _order;
    private bool _running;
    private readonly Clock _clock;

    internal Scheduler(Clock clock) => _clock = clock;

    /// <summary>Number of pending calls (dead entries excluded).</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (!_entries[i].Dead) n++;
            return n;
        }
    }

    internal void Schedule(Component owner, Action op, float delay, float interval)
    {
        if (owner.Destroyed || owner.GameObject.IsDestroyed) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        if (delay < 0) delay = 0;
        double dueAt = _clock.Time + delay;
        // Ordered from inside a due call with no time to wait: it runs next frame, so a call that keeps
        // ordering itself cannot spin forever within one pass.
        if (_running && dueAt <= _clock.Time) dueAt = Math.BitIncrement(_clock.Time);
        _entries[_count++] = new Entry
        {
            Owner = owner, Operation = op, DueAt = dueAt,
            Interval = interval, Order = _order++,
        };
    }

    private static bool Same(Action a, Action b) => a == b || (a.Method == b.Method && ReferenceEquals(a.Target, b.Target));

    internal void Cancel(Component owner, Action op)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Owner == owner && Same(_entries[i].Operation, op)) _entries[i].Dead = true;
    }

    internal void CancelAll(Component owner)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Owner == owner) _entries[i].Dead = true;
    }

    internal void DropObject(GameObject go)
    {
        for (int i = 0; i < _count; i++)
            if (_entries[i].Owner.GameObject == go) _entries[i].Dead = true;
    }

    internal bool IsPending(Component owner, Action op)
    {
        for (int i = 0; i < _count; i++)
            if (!_entries[i].Dead && _entries[i].Owner == owner && Same(_entries[i].Operation, op)) return true;
        return false;
    }

    /// <summary>Runs every call due by now, earliest first; a repeated call that fell behind runs once per interval passed.</summary>
    internal void RunDue(bool editMode)
    {
        if (editMode) return;
        double now = _clock.Time;
        _running = true;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Dead || e.DueAt > now) continue;
                if (best < 0 || e.DueAt < _entries[best].DueAt ||
                    (e.DueAt == _entries[best].DueAt && e.Order < _entries[best].Order)) best = i;
            }
            if (best < 0) break;
            ref var due = ref _entries[best];
            var op = due.Operation;
            var owner = due.Owner;
            if (due.Interval < 0) due.Dead = true;
            else
            {
                // A zero interval would spin forever inside one frame; repeat at the next frame instead.
                // An interval below the clock's resolution (late in a long scene) must still move the due time on.
                double next = due.Interval > 0 ? due.DueAt + due.Interval : now;
                due.DueAt = next > due.DueAt ? next : Math.BitIncrement(due.DueAt);
                if (due.Interval <= 0 && due.DueAt <= now) due.DueAt = Math.BitIncrement(now);
                due.Order = _order++;
            }
            if (owner.Destroyed || owner.GameObject.IsDestroyed) continue;
            op();
        }
        _running = false;
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_entries[r].Dead) continue;
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        for (int i = w; i < _count; i++) _entries[i] = default;
        _count = w;
    }

    /// <summary>Moves the pending calls of kept objects into the next scene's scheduler, keeping the time left.</summary>
    internal void TransferKept(Scheduler next)
    {
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Dead || !e.Owner.GameObject.KeepAcrossLoads && !IsUnderKept(e.Owner.GameObject)) continue;
            next.Schedule(e.Owner, e.Operation, (float)(e.DueAt - _clock.Time), e.Interval);
            e.Dead = true;
        }
    }

    private static bool IsUnderKept(GameObject go)
    {
        for (var p = go; p != null; p = p.Parent) if (p.KeepAcrossLoads) return true;
        return false;
    }

    /// <summary>Seconds until the owner's next pending call of <paramref name="op"/>, or null.</summary>
    public float? TimeUntil(Component owner, Action op)
    {
        float? best = null;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            if (e.Dead || e.Owner != owner || !Same(e.Operation, op)) continue;
            var t = (float)(e.DueAt - _clock.Time);
            if (best == null || t < best) best = t;
        }
        return best;
    }
}
