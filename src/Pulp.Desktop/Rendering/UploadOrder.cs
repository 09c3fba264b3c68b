using System.Collections.Concurrent;
using Pulp.Engine.Rendering;

namespace Pulp.Desktop.Rendering;

/// <summary>
/// The order finished pictures are uploaded in. They go as they come until the sprites the first frame draws are
/// named (<see cref="PutFirst"/>); from then on those go first and the others are held back, until the first frame's
/// are all in; then the held ones go, in the order they came. Finished pictures may be added from any thread; the
/// rest is for the thread that uploads.
/// </summary>
internal sealed class UploadOrder<T>
{
    private readonly Func<T, Sprite> _spriteOf;
    private readonly ConcurrentQueue<T> _finished = new();
    private readonly List<T> _held = new();
    private readonly HashSet<Sprite> _put = new(ReferenceEqualityComparer.Instance);
    private HashSet<Sprite>? _first;

    public UploadOrder(Func<T, Sprite> spriteOf) => _spriteOf = spriteOf;

    /// <summary>True once the first frame's sprites are named and all of them are in.</summary>
    public bool FirstReady => _first is { Count: 0 };

    /// <summary>True between naming the first frame's sprites and the last of them going in.</summary>
    public bool WaitingForFirst => _first is { Count: > 0 };

    /// <summary>How many of the first frame's sprites were still to come when they were named.</summary>
    public int FirstTotal { get; private set; }

    /// <summary>How many of them are still to come.</summary>
    public int FirstLeft => _first?.Count ?? 0;

    /// <summary>A finished picture (any thread).</summary>
    public void Add(T finished) => _finished.Enqueue(finished);

    /// <summary>Names the sprites the first frame draws; those already in don't count.</summary>
    public void PutFirst(IEnumerable<Sprite> sprites)
    {
        _first = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var s in sprites)
            if (!_put.Contains(s)) _first.Add(s);
        FirstTotal = _first.Count;
    }

    /// <summary>True when <paramref name="sprite"/> is one of the first frame's still to come.</summary>
    public bool IsFirst(Sprite sprite) => _first != null && _first.Contains(sprite);

    /// <summary>
    /// The next picture to upload, if one may go: while the first frame's are awaited, only those, or a held one when
    /// <paramref name="takeHeld"/> (the producers can't go on until memory is freed). Call <see cref="Uploaded"/> once
    /// it is in.
    /// </summary>
    public bool TryNext(bool takeHeld, out T next)
    {
        while (_finished.TryDequeue(out var f))
        {
            if (WaitingForFirst && !_first!.Contains(_spriteOf(f)))
            {
                _held.Add(f);
                continue;
            }
            next = f;
            return true;
        }
        if (_held.Count > 0 && (!WaitingForFirst || takeHeld))
        {
            next = _held[0];
            _held.RemoveAt(0);
            return true;
        }
        next = default!;
        return false;
    }

    /// <summary>Takes the finished picture of <paramref name="sprite"/> out of turn (it is drawn before its turn came);
    /// false when it isn't finished yet or is already in.</summary>
    public bool TryTake(Sprite sprite, out T taken)
    {
        while (_finished.TryDequeue(out var f)) _held.Add(f);
        for (int i = 0; i < _held.Count; i++)
        {
            if (!ReferenceEquals(_spriteOf(_held[i]), sprite)) continue;
            taken = _held[i];
            _held.RemoveAt(i);
            return true;
        }
        taken = default!;
        return false;
    }

    /// <summary>Marks <paramref name="sprite"/> as in.</summary>
    public void Uploaded(Sprite sprite)
    {
        _put.Add(sprite);
        _first?.Remove(sprite);
    }

    public bool IsUploaded(Sprite sprite) => _put.Contains(sprite);
}
