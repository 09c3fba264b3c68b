/*
 * Runs the built game and its store commands as child processes on a private data folder, and
 * judges them by exit code, stderr, the log and the files left behind. The damage tests share one
 * path: play until there is a save, change bytes on disk while no game is running, start the game
 * again, then look for a progress.db.damaged-* copy and, in some, for one log line. That order
 * matters, since a running game could write over the changed bytes. The other tests cover refused
 * input, a signal, a second game on the same folder and an oversized window.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// The saved progress against damage, odd files and odd input from outside, through the built game: nothing is lost
/// without a copy and a log line, nothing hangs, and every refusal is one clean line with the right exit code.
/// </summary>
[Trait("Category", "E2E")]
public sealed class StoreDamageRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// TempDir makes its root but not this subfolder, so a test that puts something here before the
    /// game runs creates it first.
    /// </summary>
    private string Data => _dir["data"];

    private string Db => Path.Combine(Data, "progress.db");

    private static string Describe(PulpProcess.Result r) => $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}";

    // Several levels and a few thousand coins (level 9 and 3000-odd today), saved and closed cleanly.
    private void PlayToASave()
    {
        var r = PulpProcess.Run(false, "--headless", "--autoplay", "--fixed-step", "--seed", "7", "--frames", "20000", "--data-dir", Data);
        Assert.True(r.ExitCode == 0, Describe(r));
    }

    /// <summary>
    /// Reads one "name value" pair from each line; a repeated name or a value that is not an int
    /// throws and fails the test.
    /// </summary>
    private Dictionary<string, int> Listed()
    {
        var r = PulpProcess.Run(false, "store", "list", "--data-dir", Data);
        Assert.True(r.ExitCode == 0, Describe(r));
        return r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' '))
            .ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    private string LogText => File.ReadAllText(Path.Combine(Data, "pulp.log"));

    [Theory]
    [InlineData("another database's journal")]
    [InlineData("a byte of the tamper secret flipped")]
    public void Damage_to_a_saved_game_loses_nothing_silently(string damage)
    {
        PlayToASave();
        var before = Listed();
        Assert.True(before["CurrentLevel"] >= 5 && before["CoinBalance"] > 1000, "a save worth losing");
        byte[] file = File.ReadAllBytes(Db);

        string expected;
        if (damage == "another database's journal")
        {
            // A stranger's journal that was never checkpointed, as a copy or a restore can leave beside the save.
            string other = _dir["other.db"];
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={other};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE t(a); INSERT INTO t VALUES(1)";
                cmd.ExecuteNonQuery();
                // Copied while the connection is still open, because SQLite folds the journal into
                // the database and deletes it when the last connection closes.
                File.Copy(other + "-wal", Db + "-wal");
            }
            expected = "does not belong to it";
        }
        else
        {
            using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db};Pooling=False;Mode=ReadOnly"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT value FROM meta WHERE name = 'secret'";
                byte[] secret = (byte[])cmd.ExecuteScalar()!;
                // The secret is found by its raw bytes in the file image; for a match at 5000,
                // byte 5003 gets its lowest bit flipped.
                int at = file.AsSpan().IndexOf(secret);
                Assert.True(at >= 0);
                file[at + 3] ^= 0x01;
            }
            File.WriteAllBytes(Db, file);
            expected = "tamper secret is damaged";
        }

        var run = PulpProcess.Run(false, "--headless", "--autoplay", "--fixed-step", "--frames", "600", "--data-dir", Data);
        Assert.True(run.ExitCode == 0, Describe(run));

        string line = Assert.Single(LogText.Split('\n'), l => l.Contains(expected));
        // The pattern also matches copies of the journal and the shared-memory file, so those
        // endings are dropped before exactly one file is required.
        string[] aside = Directory.GetFiles(Data, "progress.db.damaged-*").Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();
        Assert.Contains(Assert.Single(aside), line);
        // With a foreign journal the save stays in use, and the 600 frames of autoplay may raise
        // the level, hence >=. With a damaged secret the copy must equal the damaged file byte for
        // byte.
        if (damage == "another database's journal")
            Assert.True(Listed()["CurrentLevel"] >= before["CurrentLevel"], "the save itself is kept");
        else
            Assert.Equal(file, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void A_flipped_byte_in_the_journal_after_a_kill_costs_at_most_the_level_being_played()
    {
        using (var game = PulpProcess.Start(false, ["--headless", "--autoplay", "--fixed-step", "--data-dir", Data], out _, out var err))
        {
            try
            {
                // No frame limit is given, so the game plays until it is killed. If level 4 is not
                // reached in time the loop just ends, and the check after the kill fails.
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < PulpProcess.Timeout && Level() < 4) Thread.Sleep(100);
            }
            finally
            {
                // A kill skips the clean close that would fold the journal into the save, so a
                // -wal file is left to damage.
                game.Kill();
                game.WaitForExit();
            }
        }
        int reached = Level();
        Assert.True(reached >= 4, $"level {reached}");
        Assert.True(File.Exists(Db + "-wal"));
        byte[] wal = File.ReadAllBytes(Db + "-wal");
        // Byte 1 lies in the magic number that opens an SQLite journal, so one flipped bit makes
        // its header invalid.
        wal[1] ^= 0x01;
        File.WriteAllBytes(Db + "-wal", wal);

        var run = PulpProcess.Run(false, "--headless", "--frames", "5", "--data-dir", Data);

        Assert.True(run.ExitCode == 0, Describe(run));
        Assert.Single(LogText.Split('\n'), l => l.Contains("the journal beside save file") && l.Contains("is damaged"));
        Assert.Equal(wal, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Data, "progress.db.damaged-*-wal"))));
        // The run above had no autoplay to win levels back: if 4 was reached before the kill, 3 or
        // 4 passes and 2 fails.
        Assert.InRange(Level(), reached - 1, reached);
    }

    /// <summary>
    /// Asks through a separate process, which also works while the game is running. A non-zero exit
    /// counts as level 0, so polling can begin before there is a save.
    /// </summary>
    private int Level()
    {
        var r = PulpProcess.Run(false, "store", "get", "CurrentLevel", "--data-dir", Data);
        return r.ExitCode == 0 ? int.Parse(r.Stdout.Trim(), CultureInfo.InvariantCulture) : 0;
    }

    [Fact]
    public void An_unknown_format_byte_is_damage_kept_aside_and_the_game_starts()
    {
        PlayToASave();
        byte[] file = File.ReadAllBytes(Db);
        // Offset 18 of an SQLite header holds the write format version, for which 1 and 2 are the
        // defined values.
        file[18] = 5;
        File.WriteAllBytes(Db, file);

        var run = PulpProcess.Run(false, "--headless", "--frames", "5", "--data-dir", Data);

        Assert.True(run.ExitCode == 0, Describe(run));
        Assert.Equal(file, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Data, "progress.db.damaged-*"), f => !f.Contains("-wal") && !f.Contains("-shm"))));
    }

    [Fact]
    public void A_pipe_in_place_of_the_save_is_refused_and_nothing_hangs()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Data);
        // Opening a pipe to read blocks until a writer appears, and none does here, so a program
        // that tried it would not come back.
        using (var mkfifo = Process.Start("mkfifo", [Db])) mkfifo.WaitForExit();

        var game = PulpProcess.Run(false, "--headless", "--frames", "5", "--data-dir", Data);
        var list = PulpProcess.Run(false, "store", "list", "--data-dir", Data);

        Assert.Equal(1, game.ExitCode);
        Assert.Contains($"error: save file {Db} is not a regular file", game.Stderr);
        Assert.Equal(1, list.ExitCode);
        Assert.Contains("is not a regular file", list.Stderr);
    }

    /// <summary>
    /// The argument holds a real escape character and a real line break. Printed raw, it would put
    /// "error: fake" on a line of its own; the expected text spells both out within one line.
    /// </summary>
    [Fact]
    public void Echoed_values_cannot_write_escapes_or_fake_a_second_error()
    {
        var r = PulpProcess.Run(false, "--x\u001b[2J\nerror: fake", "--data-dir", Data);

        Assert.Equal(2, r.ExitCode);
        Assert.DoesNotContain('\u001b', r.Stderr);
        Assert.DoesNotContain(r.Stderr.Split('\n'), l => l.StartsWith("error: fake", StringComparison.Ordinal));
        Assert.Contains("error: unknown option --x\\e[2J\\nerror: fake", r.Stderr);
    }

    [Fact]
    public void A_refused_output_is_a_usage_error_that_makes_no_data_folder()
    {
        var r = PulpProcess.Run(false, "--headless", "--state-dump", "/no/such/dir/x.json", "--data-dir", Data);

        Assert.Equal(2, r.ExitCode);
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void An_endless_script_is_refused_in_one_line()
    {
        if (!File.Exists("/dev/zero")) return;
        // /dev/zero has neither a line break nor an end, so it is the length limit that stops the
        // reading.
        var r = PulpProcess.Run(false, "--headless", "--input-script", "/dev/zero", "--data-dir", Data);

        Assert.True(r.ExitCode == 2, Describe(r));
        Assert.Equal("error: script line 1: the line is longer than 4096 characters", r.Stderr.Trim());
    }

    [Fact]
    public void Sigterm_right_after_start_ends_the_game_and_keeps_what_it_saved()
    {
        if (OperatingSystem.IsWindows()) return;
        using var game = PulpProcess.Start(false, ["--headless", "--autoplay", "--fixed-step", "--data-dir", Data], out _, out var err);
        Thread.Sleep(100);
        Assert.Equal(0, Kill(game.Id, 15));
        bool ended = game.WaitForExit(TimeSpan.FromSeconds(20));
        if (!ended) game.Kill();
        game.WaitForExit();

        Assert.True(ended, "the game ignored SIGTERM\n" + err);
        // On a busy machine the signal can come before the game has made its folder: then nothing is damaged either.
        Assert.Empty(Directory.Exists(Data) ? Directory.GetFiles(Data, "progress.db.damaged-*") : []);
    }

    [Fact]
    public void Removing_the_lock_file_lets_no_second_game_in()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var game = PulpProcess.Start(false, ["--headless", "--data-dir", Data, "--frames", "100000000"], out _, out var err);
        try
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < PulpProcess.Timeout && !File.Exists(Path.Combine(Data, "pulp.pid"))) Thread.Sleep(50);
            Thread.Sleep(300);
            // On Linux this removes just the name: the first game keeps its open handle, while a
            // newcomer would create and lock a different file. The second start must still notice
            // the first game and exit with 5.
            File.Delete(Path.Combine(Data, "pulp.lock"));

            var second = PulpProcess.Run(false, "--headless", "--data-dir", Data, "--frames", "5");

            Assert.True(second.ExitCode == 5, Describe(second));
            Assert.Contains($"(pid {game.Id})", second.Stderr);
        }
        finally
        {
            game.Kill();
            game.WaitForExit();
        }
    }

    [Fact]
    public void A_huge_saved_window_size_never_stops_a_start()
    {
        Directory.CreateDirectory(Data);
        // 8192 lies within the 64..16384 range that saved sizes are clamped to, so loading does
        // not make it smaller.
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"windowWidth\": 8192, \"windowHeight\": 8192}");

        var r = PulpProcess.Run(true, "--data-dir", Data, "--frames", "30");

        Assert.True(r.ExitCode == 0, Describe(r));
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
