using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Storage;

namespace Pulp.Durability;

/// <summary>
/// What a level end's checkpoint costs: the game thread's flush of that frame with a checkpoint asked for, against a
/// flush without, and how long the merge itself takes on the worker that runs it.
/// </summary>
public static class CheckpointCost
{
    public static string Measure(string folder, int rounds)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "progress.db");
        var plain = new List<double>();
        var asked = new List<double>();
        var merge = new List<double>();
        using (IntStore store = IntStore.Open(path))
        {
            for (int i = 0; i < rounds; i++)
            {
                // A level's worth of frames: coins and level coins changing, then the level end.
                for (int f = 0; f < 30; f++)
                {
                    store.WriteInt("CoinBalance", i * 100 + f);
                    store.WriteInt("LevelCoins", f);
                    var c = Stopwatch.StartNew();
                    store.Flush();
                    plain.Add(c.Elapsed.TotalMilliseconds);
                }
                store.WriteInt("CurrentLevel", i);
                var clock = Stopwatch.StartNew();
                store.RequestCheckpoint();
                store.Flush();
                asked.Add(clock.Elapsed.TotalMilliseconds);
                // Let the worker finish before the next level, as play does (a level lasts seconds).
                Thread.Sleep(20);
                store.WriteInt("CurrentLevel", i);
                store.Flush();
                var m = Stopwatch.StartNew();
                using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    connection.Open();
                    using var command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    command.ExecuteNonQuery();
                }
                merge.Add(m.Elapsed.TotalMilliseconds);
            }
        }
        return $"game thread per flush: plain median {Median(plain):0.000} ms, p99 {Percentile(plain, 0.99):0.000} ms; " +
               $"with a checkpoint asked median {Median(asked):0.000} ms, max {asked.Max():0.000} ms; " +
               $"the merge on its worker median {Median(merge):0.000} ms, max {merge.Max():0.000} ms ({rounds} level ends)";
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(p * sorted.Count))];
    }
}
