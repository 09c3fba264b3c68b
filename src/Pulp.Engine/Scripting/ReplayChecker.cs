using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Scripting;

/// <summary>
/// Compares a replay's state with the checkpoints of its recording. It keeps the state of the last checkpoint that
/// agreed, which, put beside the state now and the recorded digests, names the field that differs.
/// </summary>
public sealed class ReplayChecker
{
    private readonly StateHash _hash = new();
    private StateSections? _lastAgreed;

    /// <summary>Checkpoints that agreed so far.</summary>
    public int Agreed { get; private set; }

    /// <summary>Null when the state now hashes as <paramref name="recorded"/> (a <c>check</c> line's argument), else
    /// what differs.</summary>
    public string? Check(GameRuntime runtime, string recorded)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var parts = recorded.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        _hash.Take(runtime);
        if (parts.Length > 0 && ulong.TryParse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong whole)
            && whole == _hash.Hash)
        {
            Agreed++;
            // Kept field by field, to name what differs at a later checkpoint that doesn't agree.
            _lastAgreed = StateHash.Read(runtime);
            return null;
        }
        var sections = new List<ushort>();
        if (parts.Length > 1)
        {
            var digits = parts[1];
            for (int i = 0; i + StateHash.SectionDigits <= digits.Length; i += StateHash.SectionDigits)
            {
                if (!ushort.TryParse(digits.AsSpan(i, StateHash.SectionDigits), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ushort d))
                    return "the check line's digests don't read as hex";
                sections.Add(d);
            }
        }
        if (sections.Count == 0) return "the state (the check line names no section)";
        return StateHash.Describe(StateHash.Read(runtime), _lastAgreed, sections);
    }
}
