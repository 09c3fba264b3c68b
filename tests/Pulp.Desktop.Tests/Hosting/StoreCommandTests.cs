/*
 * Runs the store command in-process through HostProgram.Run and checks its exit code, output and
 * error text against a temporary data folder. Store appends that folder to the words of a command,
 * while Raw passes the arguments untouched for the tests where the folder option itself is wrong.
 * Each call is a complete run, so a value seen by a later get has been through the save file. Exit
 * code 0 is success, 1 an absent key or a failed operation, 2 a usage error, and ExitInUse a
 * folder held by a game. Some tests prepare the folder behind the command's back with IntStore,
 * DataFolderLock or plain SQLite.
 */
using Microsoft.Data.Sqlite;
using Pulp.Engine.Storage;

namespace Pulp.Desktop.Tests.Hosting;

public sealed class StoreCommandTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder stays absent until a test or a command creates it,
    /// which the tests on reading and refusing depend on.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-store-" + Guid.NewGuid().ToString("N"));

    public StoreCommandTests() => Engine.Diagnostics.Log.Quiet = true;

    public void Dispose()
    {
        // Tests whose commands create nothing leave no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string Db => Path.Combine(_dir, "progress.db");

    /// <summary>
    /// Every command built here names the temporary folder, so none falls back to a player's real
    /// save. The option goes last, which keeps the words in the places the command expects.
    /// </summary>
    private (int Code, string Out, string Err) Store(params string[] words)
    {
        var args = new List<string> { "store" };
        args.AddRange(words);
        args.Add("--data-dir");
        args.Add(_dir);
        return Raw(args.ToArray());
    }

    private static (int Code, string Out, string Err) Raw(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = HostProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Set_get_and_list_go_through_the_saved_file()
    {
        Assert.Equal(0, Store("set", "CoinBalance", "250").Code);
        // A leading minus must be read as part of the number, not as the start of an option.
        Assert.Equal(0, Store("set", "CurrentLevel", "-3").Code);
        Assert.Equal(0, Store("set", "KnifeSel11", "1").Code);
        Assert.Equal((0, "250"), (Store("get", "CoinBalance").Code, Store("get", "CoinBalance").Out.Trim()));
        var list = Store("list");
        Assert.Equal(0, list.Code);
        Assert.Equal(new[] { "CoinBalance 250", "CurrentLevel -3", "KnifeSel11 1" }, list.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.True(File.Exists(Db));
    }

    [Fact]
    public void Getting_an_absent_key_says_so_with_exit_code_1()
    {
        var r = Store("get", "LevelCoins");
        Assert.Equal(1, r.Code);
        Assert.Equal("(absent)", r.Out.Trim());
    }

    [Fact]
    public void Reading_a_folder_that_has_no_save_creates_nothing()
    {
        Assert.Equal(1, Store("get", "CoinBalance").Code);
        // Listing an empty store succeeds with no output, whereas getting an absent key from it
        // exits with 1.
        Assert.Equal((0, ""), (Store("list").Code, Store("list").Out));
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void Erase_empties_the_store_and_prints_the_backup_it_made()
    {
        Store("set", "CoinBalance", "9");
        var r = Store("erase");
        Assert.Equal(0, r.Code);
        // The backup's path is all that erase prints, so the trimmed output can be used as a file
        // name.
        var backup = r.Out.Trim();
        Assert.StartsWith(Path.Combine(_dir, "progress.db.backup-"), backup);
        Assert.True(File.Exists(backup));
        Assert.Equal(1, Store("get", "CoinBalance").Code);
        Assert.Equal("", Store("list").Out.Trim());
    }

    /// <summary>
    /// Values must be whole 32-bit integers: 2147483648 is one more than the largest. The empty
    /// case splits into no words at all and so tests store without a command.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fly")]
    [InlineData("get")]
    [InlineData("get a b")]
    [InlineData("set CoinBalance")]
    [InlineData("set CoinBalance lots")]
    [InlineData("set CoinBalance 1.5")]
    [InlineData("set CoinBalance 2147483648")]
    [InlineData("list extra")]
    [InlineData("list --verbose")]
    public void A_bad_store_command_is_a_usage_error(string words)
    {
        var r = Store(words.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, r.Code);
        Assert.StartsWith("error: ", r.Err);
        Assert.Contains("usage: pulp", r.Err);
    }

    public static TheoryData<string, string> BadKeys => new()
    {
        { "", "unknown key \"\"" },
        { "Coins", "unknown key \"Coins\"" },
        { "coinbalance", "unknown key \"coinbalance\"" },
        { "Coin\nBalance", "unknown key \"Coin\\u000aBalance\"" },
        { "Coin\tBalance\u0007", "unknown key \"Coin\\u0009Balance\\u0007\"" },
        { "KnifeSel12", "unknown key \"KnifeSel12\"" },
        { "KnifeSel-1", "unknown key \"KnifeSel-1\"" },
        { "KnifeSel01", "unknown key \"KnifeSel01\"" },
        { new string('k', 100_000), "unknown key \"" + new string('k', 40) + "…\"" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void Only_the_games_own_keys_are_taken_and_the_error_lists_them(string key, string message)
    {
        foreach (var words in new[] { new[] { "set", key, "5" }, new[] { "get", key } })
        {
            var r = Store(words);
            Assert.Equal(2, r.Code);
            // The whole message must fit on the first line, so a line break from the key echoed as
            // it is would cut it short here and fail the checks below.
            string first = r.Err.Split('\n')[0];
            Assert.StartsWith("error: " + message + "; the game's keys are CurrentLevel, CoinBalance, LevelCoins, FirstRunDone, KnifeSel, TutorialDone, KnifeSel0,", first);
            Assert.EndsWith("KnifeSel11", first.TrimEnd());
            Assert.True(first.Length < 400, "a 100 KB key is not echoed whole");
        }
        // A refused set must stop before it creates the save.
        Assert.False(File.Exists(Db));
    }

    /// <summary>
    /// A null value leaves the option as the last word, and --headless shows that another option
    /// isn't taken for a folder name. Raw is used because Store would add a valid folder after the
    /// faulty one.
    /// </summary>
    [Theory]
    [InlineData("erase", "--data-dir", "")]
    [InlineData("erase", "--data-dir", "   ")]
    [InlineData("erase", "--data-dir=", null)]
    [InlineData("list", "--data-dir", "")]
    [InlineData("set", "--data-dir", "")]
    [InlineData("erase", "--data-dir", "--headless")]
    [InlineData("erase", "--data-dir", null)]
    public void An_empty_or_missing_data_folder_is_a_usage_error_never_the_real_one(string command, string option, string? value)
    {
        var args = new List<string> { "store", command };
        if (command == "set") args.AddRange(["CoinBalance", "1"]);
        args.Add(option);
        if (value != null) args.Add(value);
        var r = Raw(args.ToArray());
        Assert.Equal(2, r.Code);
        Assert.StartsWith("error: --data-dir needs a ", r.Err);
    }

    [Fact]
    public void Writing_commands_refuse_while_a_game_holds_the_folder_and_reading_ones_still_work()
    {
        Assert.Equal(0, Store("set", "CoinBalance", "291").Code);
        // The lock is taken by the test process itself, which is why the error names this
        // process's id. It must hold even against a command run in the same process.
        using (var held = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(held);
            foreach (var words in new[] { new[] { "set", "CoinBalance", "1000000" }, new[] { "erase" } })
            {
                var r = Store(words);
                Assert.Equal(HostProgram.ExitInUse, r.Code);
                Assert.Equal($"error: data folder {_dir} is in use by another running game (pid {Environment.ProcessId}); quit it before 'store {words[0]}'", r.Err.Trim());
            }
            // Besides showing that reading needs no lock, the old 291 proves that neither refused
            // command changed anything.
            Assert.Equal((0, "291"), (Store("get", "CoinBalance").Code, Store("get", "CoinBalance").Out.Trim()));
            Assert.Equal("CoinBalance 291", Store("list").Out.Trim());
        }
        // The lock was released at the end of the using block, so the same kind of write now goes
        // through.
        Assert.Equal(0, Store("set", "CoinBalance", "5").Code);
        Assert.Equal("5", Store("get", "CoinBalance").Out.Trim());
    }

    [Fact]
    public void A_value_that_did_not_reach_disk_is_an_error_not_success()
    {
        Assert.Equal(0, Store("set", "CoinBalance", "7").Code);
        // The trigger fires on updates only, so the key must already have a row; the first set
        // made it. The trigger's own text then has to turn up in the command's error.
        RawExecute("CREATE TRIGGER refuse BEFORE UPDATE ON kv BEGIN SELECT RAISE(ABORT, 'writes refused'); END");

        var r = Store("set", "CoinBalance", "8");

        Assert.Equal(1, r.Code);
        Assert.Equal($"error: CoinBalance was not saved to {Db} (writes refused)", r.Err.Trim());
        Assert.Equal("7", Store("get", "CoinBalance").Out.Trim());
    }

    [Fact]
    public void A_damaged_save_is_reported_by_get_and_left_for_the_game_to_move_aside()
    {
        Directory.CreateDirectory(_dir);
        var junk = new byte[4096];
        // The fixed seed gives the same junk on every run.
        new Random(1).NextBytes(junk);
        File.WriteAllBytes(Db, junk);

        var r = Store("get", "CoinBalance");

        Assert.Equal(1, r.Code);
        Assert.StartsWith($"error: save file {Db} is damaged", r.Err);
        // A read must leave the damaged bytes as they are, neither repaired nor moved.
        Assert.Equal(junk, File.ReadAllBytes(Db));
    }

    // A copy of a killed game's folder: the recent saves only in the journal, and no -shm index beside it.
    private void KilledGameFolder()
    {
        // The live store sits outside the test folder, so only the files copied on purpose end up
        // there.
        string live = Path.Combine(Path.GetTempPath(), "pulp-live-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var running = IntStore.Open(live))
            {
                running.WriteInt("CoinBalance", 41);
                running.WriteInt("CurrentLevel", 6);
                running.Flush();
                // The copy has to be made after Flush and before the store closes: SQLite normally
                // folds the -wal journal into the database and deletes it when the last connection
                // closes, and then there would be no journal to copy.
                Directory.CreateDirectory(_dir);
                File.Copy(live, Db);
                File.Copy(live + "-wal", Db + "-wal");
            }
        }
        finally
        {
            // The wildcard also takes the -wal and -shm files beside the database, and the finally
            // block clears them when the copy fails.
            foreach (string f in Directory.GetFiles(Path.GetDirectoryName(live)!, Path.GetFileName(live) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// Maps each file's path to its content in hex, so comparing two snapshots shows an added,
    /// missing or altered file alike.
    /// </summary>
    private Dictionary<string, string> FolderAsItIs() =>
        Directory.GetFiles(_dir).ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));

    [Fact]
    public void Reading_never_creates_or_changes_a_file_beside_the_save()
    {
        KilledGameFolder();
        var before = FolderAsItIs();

        var list = Store("list");
        var get = Store("get", "CoinBalance");

        Assert.Equal(0, list.Code);
        // This value was in the journal when the folder was copied, so finding it shows that the
        // journal is read along with the database.
        Assert.Contains("CurrentLevel 6", list.Out);
        Assert.Equal("41", get.Out.Trim());
        Assert.Equal(before, FolderAsItIs());
    }

    [Fact]
    public void Reading_works_in_a_folder_that_cant_be_written()
    {
        KilledGameFolder();
        // The immutable flag holds even for root, unlike the folder's mode.
        if (!Chattr("+i", _dir)) return;
        try
        {
            var list = Store("list");
            Assert.True(list.Code == 0, list.Err);
            Assert.Contains("CoinBalance 41", list.Out);
        }
        finally
        {
            // The flag has to come off before Dispose runs, since an immutable folder can't be
            // deleted.
            Chattr("-i", _dir);
        }
    }

    [Fact]
    public void A_folder_that_cant_be_read_is_an_error_not_an_empty_store()
    {
        // Root reads any folder whatever its mode, so only an ordinary user can see this case.
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return;
        KilledGameFolder();
        // With no permissions left the save can't even be looked up, which must not be mistaken
        // for a folder without one.
        File.SetUnixFileMode(_dir, UnixFileMode.None);
        try
        {
            var list = Store("list");
            var get = Store("get", "CoinBalance");
            Assert.Equal(1, list.Code);
            Assert.StartsWith("error: ", list.Err);
            Assert.Equal(1, get.Code);
            Assert.DoesNotContain("(absent)", get.Out);
        }
        finally
        {
            // The owner's access is given back so that Dispose can list and delete the folder.
            File.SetUnixFileMode(_dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Returns false both when chattr isn't installed and when it exits with an error, for example
    /// for lack of rights, so the caller can skip its test. Standard error is redirected to keep
    /// such a refusal out of the test output.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private void RawExecute(string sql)
    {
        // With pooling off, disposing the connection really closes the file, so no handle lingers
        // into the next command or the clean-up.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Db, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void Restore_puts_the_newest_backup_back_keeping_one_of_what_it_replaces()
    {
        Assert.Equal(0, Store("set", "CoinBalance", "77").Code);
        // Erase backs up the store holding 77 before emptying it, and that backup is what the
        // restore below finds.
        Assert.Equal(0, Store("erase").Code);
        Assert.Equal("(absent)", Store("get", "CoinBalance").Out.Trim());

        var restored = Store("restore");
        Assert.True(restored.Code == 0, restored.Err);
        Assert.Equal("77", Store("get", "CoinBalance").Out.Trim());
        // What the restore replaced (the erased store) is a backup too, and reading the backups left no files beside them.
        Assert.Equal(2, IntStore.Backups(Db).Count);
        Assert.Empty(Directory.GetFiles(_dir, "progress.db.backup-*-wal"));

        // A restore can be undone by restoring again.
        Assert.Equal(0, Store("restore").Code);
        // The newest backup is now the emptied store that the first restore set aside, so the key
        // is absent again.
        Assert.Equal("(absent)", Store("get", "CoinBalance").Out.Trim());
    }

    [Fact]
    public void Restore_of_a_named_file_that_is_no_store_or_of_nothing_changes_nothing_and_exits_1()
    {
        // There is no backup yet, so a restore without a name has nothing to work with and exits
        // with 1.
        Assert.Equal(1, Store("restore").Code);
        Assert.Equal(0, Store("set", "CoinBalance", "5").Code);
        var junk = Path.Combine(_dir, "junk.db");
        File.WriteAllText(junk, "not a database");
        var r = Store("restore", junk);
        Assert.Equal(1, r.Code);
        Assert.StartsWith("error: backup ", r.Err);
        Assert.Equal("5", Store("get", "CoinBalance").Out.Trim());
        // The bad file was turned down before the current store was set aside, so no backup was
        // made.
        Assert.Empty(IntStore.Backups(Db));
        // Two names are a mistake in the command itself and give 2, unlike the failed restores
        // above.
        Assert.Equal(2, Store("restore", "a", "b").Code);
    }
}
