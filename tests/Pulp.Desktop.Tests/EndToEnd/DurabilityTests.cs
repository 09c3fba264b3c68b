/*
 * Runs KillLoop on a temporary data directory, checks its report, then reads the store again
 * through a separate process.
 */
using Pulp.Durability;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The durability benchmark's kill loop, short: no committed value is lost or goes back across a SIGKILL.</summary>
[Trait("Category", "E2E")]
public sealed class DurabilityTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Twenty_kills_at_random_moments_lose_nothing_that_was_committed()
    {
        // On other systems the test returns here and is reported as passed, not skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        // Differs from run to run, so the failure message must carry it.
        int seed = Environment.TickCount;
        var loop = new KillLoop(PulpProcess.Dll, _dir["data"], seed, TimeSpan.FromSeconds(1.5));

        KillReport report = loop.Run(20);

        string why = $"seed {seed}: {report.Summary}\n{string.Join('\n', report.Notes)}";
        // Checked first, so a failure shows the seed and notes.
        Assert.True(report.Failures == 0, why);
        Assert.Equal(20, report.Kills);
        Assert.Equal(0, report.LargestLostValues);
        Assert.Equal("1", PulpProcess.Run(false, "store", "get", "FirstRunDone", "--data-dir", _dir["data"]).Stdout.Trim());
    }
}
