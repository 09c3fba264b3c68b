/*
 * Checks how HostSettings loads and saves its file, calling it in-process on a folder made for
 * each test. A test writes the file as raw text, loads it, and compares the resulting settings,
 * the log lines and what is then on disk. Two kinds of trouble are kept apart: a bad value is
 * repaired in memory and the file stays as it was, while a file that cannot be parsed is moved
 * aside and defaults are used. Log is static and shared with other tests, so warnings are picked
 * out by folder name.
 */
using System.Text.Json;
using Pulp.Desktop.Hosting;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Preferences;

namespace Pulp.Desktop.Tests.Hosting;

public sealed class HostSettingsTests : IDisposable
{
    /// <summary>
    /// The unique name does double duty: Warnings() keeps the log lines that mention this folder,
    /// so tests running at the same time do not count each other's warnings.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-settings-" + Guid.NewGuid().ToString("N"));

    public HostSettingsTests()
    {
        Log.Quiet = true;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private string FilePath => Path.Combine(_dir, HostSettings.FileName);

    private List<string> Warnings(Action run)
    {
        var lines = new List<string>();
        void Listen(string line)
        {
            // The handler can run on whichever thread writes a log line, and List is not
            // thread-safe, hence the lock.
            if (line.Contains(_dir, StringComparison.Ordinal)) lock (lines) lines.Add(line);
        }
        Log.LineWritten += Listen;
        try
        {
            run();
        }
        finally
        {
            // Taken off even when the action throws; otherwise the static event would hold on to
            // this listener and go on calling it during later tests.
            Log.LineWritten -= Listen;
        }
        return lines;
    }

    [Fact]
    public void Every_setting_and_the_window_survive_a_save_and_load_and_unknown_keys_are_kept()
    {
        // The volume starts at 40 so that the 70 read back must come from the save, and the
        // unknown key has to pass through Load and Save unharmed.
        File.WriteAllText(FilePath, "{\"fromANewerVersion\": {\"x\": 1}, \"effectsVolume\": 40}");
        var s = HostSettings.Load(_dir);
        s.WindowWidth = 700;
        s.WindowHeight = 1000;
        s.WindowX = 33;
        s.WindowY = 44;
        var game = s.Game;
        game.EffectsVolume = 70;
        game.ScreenShake = ShakeLevel.Off;
        game.Effects = EffectsLevel.Reduced;
        game.Vibration = false;
        game.Fullscreen = true;
        game.Vsync = false;
        game.SetKeys(new[] { Key.K, Key.Space }, new[] { Key.Q });
        s.Save(_dir);

        var loaded = HostSettings.Load(_dir);
        Assert.Equal((700, 1000, 33, 44), (loaded.WindowWidth, loaded.WindowHeight, loaded.WindowX, loaded.WindowY));
        var g = loaded.Game;
        Assert.Equal((70, ShakeLevel.Off, EffectsLevel.Reduced, false, true, false), (g.EffectsVolume, g.ScreenShake, g.Effects, g.Vibration, g.Fullscreen, g.Vsync));
        Assert.Equal(new[] { Key.K, Key.Space }, g.TapKeys);
        Assert.Equal(new[] { Key.Q }, g.BackKeys);
        // The raw text is checked as well, because a Save and a Load that agreed on a wrong
        // spelling would still pass the round trip.
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(1, doc.RootElement.GetProperty("fromANewerVersion").GetProperty("x").GetInt32());
        Assert.Equal("off", doc.RootElement.GetProperty("screenShake").GetString());
        Assert.Equal("K", doc.RootElement.GetProperty("keys").GetProperty("tap")[0].GetString());
        // Written whole or not at all: no temporary file is left behind.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void No_file_means_the_defaults_and_no_remembered_window()
    {
        var s = HostSettings.Load(_dir);
        Assert.Null(s.WindowWidth);
        Assert.Null(s.WindowX);
        var g = s.Game;
        Assert.Equal((100, ShakeLevel.Full, EffectsLevel.Full, true, false, true), (g.EffectsVolume, g.ScreenShake, g.Effects, g.Vibration, g.Fullscreen, g.Vsync));
        Assert.Equal(GameSettings.DefaultTapKeys, g.TapKeys);
        Assert.Equal(GameSettings.DefaultBackKeys, g.BackKeys);
    }

    /// <summary>
    /// A number is clamped or rounded to a step (150 to 100, 55 to 60), and a wrong type or unknown
    /// word gives the default. A bad key is dropped, and if none is left the list gets its
    /// defaults; a back key already used for tap gives way to Escape. A width that is not a number
    /// is forgotten, which shows here as an empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"effectsVolume\": 150}", "effectsVolume", "100")]
    [InlineData("{\"effectsVolume\": -5}", "effectsVolume", "0")]
    [InlineData("{\"effectsVolume\": 55}", "effectsVolume", "60")]
    [InlineData("{\"effectsVolume\": \"loud\"}", "effectsVolume", "100")]
    [InlineData("{\"screenShake\": \"wobbly\"}", "screenShake", "full")]
    [InlineData("{\"screenShake\": 2}", "screenShake", "full")]
    [InlineData("{\"effects\": \"none\"}", "effects", "full")]
    [InlineData("{\"vibration\": \"yes\"}", "vibration", "true")]
    [InlineData("{\"vsync\": 0}", "vsync", "true")]
    [InlineData("{\"keys\": {\"tap\": [\"Space\", \"Banana\"], \"back\": [\"Escape\"]}}", "keys.tap", "Space")]
    [InlineData("{\"keys\": {\"tap\": [\"Delete\"], \"back\": [\"Escape\"]}}", "keys.tap", "Space Enter")]
    [InlineData("{\"keys\": {\"tap\": [\"Space\"], \"back\": [\"Space\"]}}", "keys.back", "Escape")]
    [InlineData("{\"keys\": 7}", "keys.tap", "Space Enter")]
    [InlineData("{\"windowWidth\": 3, \"windowHeight\": 960}", "windowWidth", "64")]
    [InlineData("{\"windowWidth\": 99999, \"windowHeight\": 960}", "windowWidth", "16384")]
    [InlineData("{\"windowWidth\": \"wide\", \"windowHeight\": 960}", "windowWidth", "")]
    public void A_value_out_of_range_or_of_the_wrong_type_is_brought_into_range_with_one_log_line(string content, string key, string expected)
    {
        File.WriteAllText(FilePath, content);
        HostSettings s = null!;
        var warnings = Warnings(() => s = HostSettings.Load(_dir));
        // One line is expected even for "keys": 7, where a single bad value stands in place of
        // both key lists.
        Assert.Single(warnings);
        var g = s.Game;
        string actual = key switch
        {
            "effectsVolume" => g.EffectsVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "screenShake" => g.ScreenShake.ToString().ToLowerInvariant(),
            "effects" => g.Effects.ToString().ToLowerInvariant(),
            "vibration" => g.Vibration ? "true" : "false",
            "vsync" => g.Vsync ? "true" : "false",
            "keys.tap" => string.Join(' ', g.TapKeys),
            "keys.back" => string.Join(' ', g.BackKeys),
            _ => s.WindowWidth?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        Assert.Equal(expected, actual);
        // The file itself is left as it was until the game writes the settings again.
        Assert.Equal(content, File.ReadAllText(FilePath));
    }

    /// <summary>
    /// [] is valid JSON but not an object, and an empty file is no JSON at all; both are treated
    /// like broken syntax.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_file_that_does_not_parse_means_defaults_and_is_kept_aside_with_one_log_line(string content)
    {
        File.WriteAllText(FilePath, content);
        HostSettings s = null!;
        var warnings = Warnings(() => s = HostSettings.Load(_dir));
        Assert.Single(warnings);
        Assert.Equal(100, s.Game.EffectsVolume);
        // The file is moved, not copied: its old name must be free and its content unchanged under
        // the .bad-* name.
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, HostSettings.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }
    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_not_opened_and_gives_the_defaults()
    {
        if (!OperatingSystem.IsLinux()) return; // telling a pipe from a file needs statx
        Directory.CreateDirectory(_dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_dir, HostSettings.FileName)]))
            mkfifo.WaitForExit();

        // Reading a pipe nobody writes would never return; the load runs aside so the test can see that.
        var load = Task.Run(() => HostSettings.Load(_dir));
        // WhenAny hands back the task that finished first, so getting the delay means 30 seconds
        // passed without a result. The await that follows rethrows an exception from Load, if
        // there was one.
        Assert.True(await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) == load, "loading the settings hung on the pipe");
        var loaded = await load;
        // No remembered window: the first window is fitted to the screen, as on a first run.
        Assert.Null(loaded.WindowWidth);
        // The same volume as with no file at all.
        Assert.Equal(100, loaded.Game.EffectsVolume);
    }
}
