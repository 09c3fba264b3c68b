namespace Pulp.Durability;

/// <summary>
/// What a kill loop found: kills made, kills after which something was wrong, the worst loss seen, and how many kills
/// landed inside a commit (the store then holds that commit too, one step past what a reader saw at the kill).
/// </summary>
public sealed record KillReport(int Kills, int Failures, int LargestLostValues, long LargestLostCoins, int MidCommitKills, IReadOnlyList<string> Notes)
{
    /// <summary>The benchmark's summary line.</summary>
    public string Summary =>
        $"kills {Kills}, failures {Failures}, largest loss {LargestLostValues} value(s) ({LargestLostCoins} coins), kills inside a commit {MidCommitKills}";
}
