using Pulp.Desktop.Hosting;

namespace Pulp.Desktop.Tests.Hosting;

public sealed class HostSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pulp-settings-" + Guid.NewGuid().ToString("N"));

    public HostSettingsTests() => Engine.Diagnostics.Log.Quiet = true;

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_window_size_survives_a_save_and_load()
    {
        new HostSettings { WindowWidth = 700, WindowHeight = 1000 }.Save(_dir);
        var loaded = HostSettings.Load(_dir);
        Assert.Equal((700, 1000), (loaded.WindowWidth, loaded.WindowHeight));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not json {")]
    [InlineData("{\"windowWidth\": 3, \"windowHeight\": 960}")]
    [InlineData("{\"windowWidth\": \"wide\", \"windowHeight\": 960}")]
    [InlineData("[]")]
    public void A_missing_or_bad_file_gives_the_default_size(string? content)
    {
        Directory.CreateDirectory(_dir);
        if (content != null) File.WriteAllText(Path.Combine(_dir, HostSettings.FileName), content);
        var s = HostSettings.Load(_dir);
        Assert.Equal((HostSettings.DefaultWidth, HostSettings.DefaultHeight), (s.WindowWidth, s.WindowHeight));
    }
    [Fact]
    public void A_pipe_in_place_of_the_file_is_not_opened_and_gives_the_default_size()
    {
        if (!OperatingSystem.IsLinux()) return; // telling a pipe from a file needs statx
        Directory.CreateDirectory(_dir);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_dir, HostSettings.FileName)]))
            mkfifo.WaitForExit();

        // Reading a pipe nobody writes would never return; the load runs aside so the test can see that.
        var load = Task.Run(() => HostSettings.Load(_dir));
        Assert.True(load.Wait(TimeSpan.FromSeconds(30)), "loading the settings hung on the pipe");
        Assert.Equal((HostSettings.DefaultWidth, HostSettings.DefaultHeight), (load.Result.WindowWidth, load.Result.WindowHeight));
    }
}
