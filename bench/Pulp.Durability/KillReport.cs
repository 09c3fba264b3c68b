namespace Pulp.Durability;

/// <summary>What a kill loop found: kills made, kills after which something was wrong, and the worst loss seen.</summary>
public sealed record KillReport(int Kills, int Failures, int LargestLostValues, long LargestLostCoins, IReadOnlyList<string> Notes)
{
    /// <summary>The benchmark's summary line.</summary>
    public string Summary =>
        $"kills {Kills}, failures {Failures}, largest loss {LargestLostValues} value(s) ({LargestLostCoins} coins)";
}
