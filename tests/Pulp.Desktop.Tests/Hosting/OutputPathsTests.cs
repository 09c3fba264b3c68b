/*
 * Checks the guard that stops an output option from writing over the files the game keeps in its
 * data folder. The constructor lays out a temporary tree with a data folder, an output folder and
 * symbolic links between them, and Dispose removes it. Most tests call OutputPaths.Problem
 * directly: it returns null for an acceptable path and otherwise a message opening with the option
 * name. The last two go through HostProgram.Run instead, where a refusal must give ExitUsage and
 * leave the saved progress as it was.
 */
using Pulp.Desktop.Hosting;

namespace Pulp.Desktop.Tests.Hosting;

public sealed class OutputPathsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case its own tree
    /// and parallel runs don't meet.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pulp-outputs-" + Guid.NewGuid().ToString("N"));
    private readonly string _data;

    public OutputPathsTests()
    {
        Engine.Diagnostics.Log.Quiet = true;
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(_data);
        Directory.CreateDirectory(Path.Combine(_root, "out"));
        File.WriteAllText(Path.Combine(_data, "progress.db"), "saved progress");
        // Links a player (or a script) may well have: a folder link to the data folder and a file link to the save.
        Directory.CreateSymbolicLink(Path.Combine(_root, "data-link"), _data);
        File.CreateSymbolicLink(Path.Combine(_root, "out", "save-link.db"), Path.Combine(_data, "progress.db"));
        // A relative target counts from the link's own folder, so this leads from out to
        // data/pulp.log. That file doesn't exist yet, so the guard has to follow a link whose
        // target is missing.
        File.CreateSymbolicLink(Path.Combine(_root, "out", "relative-link.log"), "../data/pulp.log");
    }

    public void Dispose() => Directory.Delete(_root, true);

    private string At(string relative) => Path.Combine(_root, relative);

    [Theory]
    [InlineData("data/progress.db", "progress.db")]
    [InlineData("data/progress.db-wal", "progress.db-wal")]
    [InlineData("data/progress.db-shm", "progress.db-shm")]
    [InlineData("data/progress.db.backup-20261230-010000", "progress.db.backup-20261230-010000")]
    [InlineData("data/progress.db.damaged-20261230-010000", "progress.db.damaged-20261230-010000")]
    [InlineData("data/pulp.log", "pulp.log")]
    [InlineData("data/pulp.log.1", "pulp.log.1")]
    [InlineData("data/analytics.jsonl", "analytics.jsonl")]
    [InlineData("data/settings.json", "settings.json")]
    [InlineData("data/pulp.lock", "pulp.lock")]
    [InlineData("data/session.rec", "session.rec")]
    [InlineData("data/session.rec.1", "session.rec.1")]
    [InlineData("data/../data/./progress.db", "progress.db")]
    [InlineData("data-link/progress.db", "progress.db")]
    [InlineData("data-link/pulp.log", "pulp.log")]
    [InlineData("out/save-link.db", "progress.db")]
    [InlineData("out/relative-link.log", "pulp.log")]
    public void An_output_onto_a_file_the_game_keeps_is_refused(string relative, string kept)
    {
        string path = At(relative);
        // The message repeats the path as it was given but names the file it leads to:
        // out/save-link.db is reported as overwriting progress.db.
        string? problem = OutputPaths.Problem("--state-dump", path, _data);
        Assert.Equal($"--state-dump {path} would overwrite {kept}, which the game keeps in its data folder {_data}; write it elsewhere", problem);
    }

    [Theory]
    [InlineData("progress.db")]
    [InlineData("pulp.log")]
    [InlineData("settings.json")]
    public void An_output_that_is_a_hard_link_to_a_file_the_game_keeps_is_refused(string kept)
    {
        if (!OperatingSystem.IsLinux()) return; // the file's identity needs statx
        string target = Path.Combine(_data, kept);
        // A hard link needs an existing file, and the constructor only wrote progress.db, so the
        // other two are made here.
        if (!File.Exists(target)) File.WriteAllText(target, "kept");
        string link = At("out/s.json");
        using (var ln = System.Diagnostics.Process.Start("ln", [target, link]))
            ln.WaitForExit();
        // If ln had failed, the path would be an ordinary new file and the check below would say
        // nothing about hard links.
        Assert.True(File.Exists(link));

        string? problem = OutputPaths.Problem("--state-dump", link, _data);
        Assert.Equal($"--state-dump {link} is another name of {kept}, which the game keeps in its data folder {_data}; write it elsewhere", problem);
        // The copy has the same bytes but is a file of its own, so accepting it shows that
        // identity is compared, not content.
        File.Copy(target, At("out/copy.json"));
        Assert.Null(OutputPaths.Problem("--state-dump", At("out/copy.json"), _data));
    }

    [Theory]
    [InlineData("no/such/dir/x.json", "the folder {root}/no/such/dir does not exist")]
    [InlineData("out/missing/x.json", "the folder {root}/out/missing does not exist")]
    [InlineData("out", "is a folder, not a file")]
    public void An_output_needs_an_existing_folder_and_is_not_a_folder_itself(string relative, string message)
    {
        string path = At(relative);
        string? problem = OutputPaths.Problem("--perf", path, _data);
        Assert.NotNull(problem);
        Assert.StartsWith("--perf " + path, problem);
        // Attribute arguments must be constants, so the cases write {root} and the real folder is
        // filled in here.
        Assert.EndsWith(message.Replace("{root}", _root), problem);
        // Checking a path must not create its missing folders; the first case is the one that
        // could leave "no" behind.
        Assert.False(Directory.Exists(At("no")));
    }

    /// <summary>
    /// The data folder itself isn't off limits, only the kept names in it: progress.json passes
    /// although it differs from progress.db only in its extension.
    /// </summary>
    [Theory]
    [InlineData("out/dump.json")]
    [InlineData("data/dump.json")]
    [InlineData("data/progress.json")]
    [InlineData("data-link/shot.png")]
    public void Other_outputs_are_fine(string relative) => Assert.Null(OutputPaths.Problem("--state-dump", At(relative), _data));

    [Theory]
    [InlineData("--state-dump {data}/progress.db", "--state-dump")]
    [InlineData("--perf {data}/pulp.log", "--perf")]
    [InlineData("--state-dump /no/such/dir/x.json", "--state-dump")]
    public void The_game_refuses_such_an_output_before_it_starts(string line, string option)
    {
        // The line is split at spaces after the data folder is filled in, so this relies on a
        // temporary path without spaces.
        var args = new List<string>(line.Replace("{data}", _data).Split(' ')) { "--headless", "--frames", "1", "--data-dir", _data };
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = HostProgram.Run(args, stdout, stderr);

        Assert.Equal(HostProgram.ExitUsage, code);
        Assert.StartsWith("error: " + option + " ", stderr.ToString());
        Assert.Equal("saved progress", File.ReadAllText(Path.Combine(_data, "progress.db")));
        // The log would appear in the data folder once the game ran, so its absence shows the
        // refusal came first.
        Assert.False(File.Exists(Path.Combine(_data, "pulp.log")), "nothing ran");
        Assert.False(Directory.Exists("/no/such"));
    }

    [Fact]
    public void A_script_line_that_dumps_onto_the_save_is_refused_with_its_line_number()
    {
        string script = At("out/script.txt");
        // The first two lines are acceptable, so the check has to go on past a good dump to reach
        // the bad one. The error counts lines from 1 and says 3, not the 20 that the line starts
        // with.
        File.WriteAllText(script, $"5 tap\n10 dump {At("out/fine.json")}\n20 dump {Path.Combine(_data, "progress.db")}\n");
        var stderr = new StringWriter();

        int code = HostProgram.Run(["--headless", "--input-script", script, "--data-dir", _data], new StringWriter(), stderr);

        Assert.Equal(HostProgram.ExitUsage, code);
        Assert.StartsWith("error: input script line 3: dump ", stderr.ToString());
        Assert.Equal("saved progress", File.ReadAllText(Path.Combine(_data, "progress.db")));
    }
}
