/*
 * Runs the game as child processes against one data folder and judges it from outside, by exit
 * code, stderr lines, the log, state dumps and values read back with the store commands.
 * PulpProcess.Run waits for each child to end; only the contention test uses PulpProcess.Start,
 * because it needs a game that stays alive while others try the same folder. The expected exit
 * codes are 5 for a folder in use, 1 for a broken environment or a failed save, and 0 otherwise.
 * Each test prepares its folder before the run it checks, since the state found at startup decides
 * the outcome.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The saved progress from outside: one game per data folder, clean errors, and what survives a kill.</summary>
[Trait("Category", "E2E")]
public sealed class SavedProgressRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own TempDir.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Describe(PulpProcess.Result r) => $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}";

    /// <summary>
    /// Trimmed whole lines, so Assert.Contains on the result needs an exact line, not a substring.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void While_a_game_runs_a_second_game_and_store_writes_are_refused_and_reads_work()
    {
        var data = _dir["data"];
        // The frame count is far beyond what the test waits for, so the game ends only by the kill
        // below. gameErr keeps filling while the game runs.
        using var game = PulpProcess.Start(false, ["--headless", "--data-dir", data, "--frames", "100000000"], out _, out var gameErr);
        try
        {
            // Polls until the game has stored FirstRunDone, which shows it has the folder open. An
            // early exit fails at once with its stderr; running out of time leaves the loop and
            // fails the assertion after it.
            var deadline = Stopwatch.StartNew();
            PulpProcess.Result get;
            do
            {
                Assert.False(game.HasExited, "the game should still be running\n" + gameErr);
                Thread.Sleep(100);
                get = PulpProcess.Run(false, "store", "get", "FirstRunDone", "--data-dir", data);
            } while (get.Stdout.Trim() != "1" && deadline.Elapsed < PulpProcess.Timeout);
            Assert.Equal("1", get.Stdout.Trim());

            // A headless start has no xvfb-run around it, so game.Id is the pid of the game
            // itself, as the message must name it.
            string inUse = $"error: data folder {data} is in use by another running game (pid {game.Id})";
            var second = PulpProcess.Run(false, "--headless", "--data-dir", data, "--frames", "5");
            Assert.True(second.ExitCode == 5, Describe(second));
            Assert.Equal(inUse, second.Stderr.Trim());
            // A window run makes its window's platform while it checks the folder, and is refused all the same.
            var windowed = PulpProcess.Run(true, "--window", "360x640", "--data-dir", data, "--frames", "5");
            Assert.True(windowed.ExitCode == 5, Describe(windowed));
            // Looks for the line among others, where the headless run above must print nothing
            // else.
            Assert.Contains(inUse, Lines(windowed.Stderr));

            var set = PulpProcess.Run(false, "store", "set", "CoinBalance", "1000000", "--data-dir", data);
            Assert.Equal(5, set.ExitCode);
            Assert.Equal(inUse + "; quit it before 'store set'", set.Stderr.Trim());
            Assert.Equal(5, PulpProcess.Run(false, "store", "erase", "--data-dir", data).ExitCode);

            var list = PulpProcess.Run(false, "store", "list", "--data-dir", data);
            Assert.True(list.ExitCode == 0, Describe(list));
            Assert.Contains("CurrentLevel 1", Lines(list.Stdout));
            Assert.False(game.HasExited);
        }
        finally
        {
            // Runs even when an assertion fails, or the child would live on. Kill only requests
            // the end, so the wait is needed before the next command can count on a free folder.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        // The OS let go of the lock with the process: no stale lock after a crash.
        var after = PulpProcess.Run(false, "store", "set", "CoinBalance", "1000000", "--data-dir", data);
        Assert.True(after.ExitCode == 0, Describe(after));
        var rerun = PulpProcess.Run(false, "--headless", "--fixed-step", "--frames", "30", "--data-dir", data, "--state-dump", _dir["dump.json"]);
        Assert.True(rerun.ExitCode == 0, Describe(rerun));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.Equal(1000000, dump.RootElement.GetProperty("store").GetProperty("CoinBalance").GetInt32());
        Assert.Equal("1000000", PulpProcess.Run(false, "store", "get", "CoinBalance", "--data-dir", data).Stdout.Trim());
    }

    /// <summary>
    /// {data} and {root} are plain text here, filled in once the temporary paths are known. A null
    /// message marks the case where the game must still run.
    /// </summary>
    [Theory]
    [InlineData("store is a folder", "error: save file {data}/progress.db is a folder, not a file")]
    [InlineData("store is a dangling link", "error: save file {data}/progress.db is a link to {root}/nowhere/x.db, which does not exist")]
    [InlineData("data folder is a file", "error: data folder {data} can't be used")]
    [InlineData("log is a folder", null)]
    public void Environmental_failures_give_one_clean_line_and_the_stack_goes_to_the_log(string setup, string? message)
    {
        var data = _dir["data"];
        switch (setup)
        {
            // Creates the data folder too, as a parent; the link case below has to create it
            // first.
            case "store is a folder": Directory.CreateDirectory(Path.Combine(data, "progress.db")); break;
            case "store is a dangling link":
                Directory.CreateDirectory(data);
                File.CreateSymbolicLink(Path.Combine(data, "progress.db"), _dir["nowhere/x.db"]);
                break;
            case "data folder is a file": File.WriteAllText(data, "not a folder"); break;
            case "log is a folder": Directory.CreateDirectory(Path.Combine(data, "pulp.log")); break;
        }

        var r = PulpProcess.Run(false, "--headless", "--fixed-step", "--frames", "5", "--data-dir", data);

        // " at " is how .NET stack frames begin, so a trace leaking to stderr fails here.
        Assert.DoesNotContain(" at ", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
        if (message == null)
        {
            // A log that can't be opened costs a warning; the game still runs and saves.
            Assert.True(r.ExitCode == 0, Describe(r));
            Assert.Equal("1", PulpProcess.Run(false, "store", "get", "FirstRunDone", "--data-dir", data).Stdout.Trim());
            return;
        }
        Assert.True(r.ExitCode == 1, Describe(r));
        string error = Assert.Single(Lines(r.Stderr), l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.StartsWith(message.Replace("{data}", data).Replace("{root}", _dir.Root), error);
        string log = Path.Combine(data, "pulp.log");
        // When the data folder is itself a file, no log can exist inside it, and this check is
        // skipped.
        if (File.Exists(log)) Assert.Contains("   at Pulp.", File.ReadAllText(log));
    }

    [Fact]
    public void A_game_whose_saves_fail_plays_on_with_a_notice_and_exits_non_zero()
    {
        var data = _dir["data"];
        // Creates the database with its kv table, which the trigger needs, and the value that must
        // survive at the end.
        Assert.Equal(0, PulpProcess.Run(false, "store", "set", "CoinBalance", "40", "--data-dir", data).ExitCode);
        // Without pooling, disposing really closes the file, so this process holds no handle on it
        // when the game starts.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(data, "progress.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // The trigger is stored in the database, so it also acts in the game's process: reads
            // work, each insert into kv aborts, and its text becomes the reason shown to the
            // player.
            command.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON kv BEGIN SELECT RAISE(ABORT, 'disk is full'); END";
            command.ExecuteNonQuery();
        }
        var script = _dir.Write("notice.txt", $"""
            30 screenshot {_dir["notice.png"]}
            30 dump {_dir["dump.json"]}
            31 quit
            """);

        var r = PulpProcess.Run(true, "--data-dir", data, "--window", "540x960", "--seed", "3", "--input-script", script);

        Assert.True(r.ExitCode == 1, Describe(r));
        Assert.Contains($"error: progress could not be saved to {Path.Combine(data, "progress.db")} (disk is full); the latest changes are lost", Lines(r.Stderr));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        var notice = dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == "SaveProblemNotice");
        var text = notice.GetProperty("components").GetProperty("UiText");
        Assert.Equal("Progress can't be saved: disk is full", text.GetProperty("text").GetString());
        Assert.True(text.GetProperty("enabled").GetBoolean());
        using var shot = Png.Load(_dir["notice.png"]);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var log = File.ReadAllText(Path.Combine(data, "pulp.log"));
        // Exactly one line: logging the failure again for later saves would fail the test.
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("could not save", StringComparison.Ordinal)));
        Assert.Equal("40", PulpProcess.Run(false, "store", "get", "CoinBalance", "--data-dir", data).Stdout.Trim());
    }
}
