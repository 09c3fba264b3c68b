using System.Globalization;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The settings in a real window on a handheld-sized screen: the first window fits, the volume and the shake
/// change with the mouse and then with the keys, and settings.json has them.</summary>
[Trait("Category", "E2E")]
public sealed class SettingsWindowTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Log => File.Exists(_dir["data/pulp.log"]) ? File.ReadAllText(_dir["data/pulp.log"]) : "";

    // The game writes the file a few frames after a change; on a busy machine that can be seconds. The file is read
    // until it shows the change looked for (or ten seconds pass), and what it says then is what the test checks.
    private JsonElement Settings(string shake)
    {
        var path = _dir["data/settings.json"];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            if (File.Exists(path))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                var root = doc.RootElement.Clone();
                if (root.TryGetProperty("screenShake", out var v) && v.GetString() == shake || clock.Elapsed > TimeSpan.FromSeconds(10))
                    return root;
            }
            else if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                Assert.Fail("settings.json was never written");
            }
            Thread.Sleep(100);
        }
    }

    [Fact]
    public void On_a_1280x800_screen_the_first_window_fits_and_the_settings_follow_the_mouse_then_the_keys()
    {
        var data = _dir["data"];
        using var display = new PrivateDisplay("1280x800x24");
        using var game = PulpProcess.Start(true, new[] { "--data-dir", data, "--state-dump", _dir["end.json"] },
            out _, out var stderr, new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        int wx = 0, wy = 0, ww = 0, wh = 0;
        string window = "";
        try
        {
            for (int i = 0; i < 100 && window.Length == 0 && !game.HasExited; i++)
            {
                window = display.GameWindow(game.Id);
                if (window.Length == 0) Thread.Sleep(200);
            }
            Assert.True(window.Length > 0, "no game window\n" + stderr);
            // The game's first frame is up once the window has its size and the log says the art is ready.
            for (int i = 0; i < 100 && (ww == 0 || !Log.Contains("art ready", StringComparison.Ordinal)); i++)
            {
                var newest = display.GameWindow(game.Id);
                if (newest.Length > 0) window = newest;
                foreach (var line in display.Tool("xdotool", "getwindowgeometry", "--shell", window).Split('\n'))
                {
                    var kv = line.Split('=');
                    if (kv.Length != 2 || !int.TryParse(kv[1], System.Globalization.CultureInfo.InvariantCulture, out int v)) continue;
                    switch (kv[0]) { case "X": wx = v; break; case "Y": wy = v; break; case "WIDTH": ww = v; break; case "HEIGHT": wh = v; break; }
                }
                if (ww == 0) Thread.Sleep(200);
            }
            Thread.Sleep(500);
            // The largest 9:16 window in 90 % of the screen, centred: all of it on the screen.
            Assert.Equal((405, 720), (ww, wh));
            Assert.True(wx >= 0 && wy >= 0 && wx + ww <= 1280 && wy + wh <= 800, $"window at {wx},{wy}");
            Assert.Contains("\"pulp\"", display.Tool("xprop", "-id", window, "WM_CLASS"));

            // Canvas points (540×960 reference pixels) to the screen.
            void Click(float x, float y, double settle = 0.5)
            {
                display.Tool("xdotool", "mousemove", ((int)(wx + x * ww / 540f)).ToString(CultureInfo.InvariantCulture), ((int)(wy + y * wh / 960f)).ToString(CultureInfo.InvariantCulture));
                Thread.Sleep(150);
                display.Tool("xdotool", "mousedown", "1");
                Thread.Sleep(80);
                display.Tool("xdotool", "mouseup", "1");
                Thread.Sleep(TimeSpan.FromSeconds(settle));
            }
            display.Tool("xdotool", "windowfocus", "--sync", window);
            Thread.Sleep(300);
            // The gear (SettingsButton at 180 right of and 70 below the centre), then the volume bar's left end and
            // the shake button once.
            Click(270 + 180, 480 + 70, 0.8);
            Click(270 + 96 - 70, 480 - 250 + 20);
            Click(270 + 120, 480 - 192 + 20);
            var afterMouse = Settings("reduced");
            Assert.InRange(afterMouse.GetProperty("effectsVolume").GetInt32(), 0, 20);
            Assert.Equal("reduced", afterMouse.GetProperty("screenShake").GetString());

            // Then the keys: Esc closes the panel; Tab focuses KNIVES, two steps right is the gear; the volume has the
            // focus when the panel opens, Right raises it a step, and the shake is the row below.
            display.Press("Escape", 0.8);
            display.Press("Tab");
            display.Press("Right");
            display.Press("Right");
            display.Press("Return", 0.8);
            display.Press("Right");
            display.Press("Down");
            display.Press("Return");
            var afterKeys = Settings("off");
            Assert.Equal(afterMouse.GetProperty("effectsVolume").GetInt32() + 10, afterKeys.GetProperty("effectsVolume").GetInt32());
            Assert.Equal("off", afterKeys.GetProperty("screenShake").GetString());
        }
        finally
        {
            if (!game.HasExited) display.Tool("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
            game.WaitForExit(20_000);
        }
        Assert.True(game.HasExited && game.ExitCode == 0, stderr.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["end.json"]));
        Assert.Equal("off", dump.RootElement.GetProperty("settings").GetProperty("screenShake").GetString());
        var w = dump.RootElement.GetProperty("window");
        Assert.Equal((wx, wy), (w[0].GetInt32(), w[1].GetInt32()));
    }
}
