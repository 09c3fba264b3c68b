using System.Globalization;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The real game in a real window played with the keyboard alone, keys sent by xdotool in real time.</summary>
[Trait("Category", "E2E")]
public sealed class KeyboardOnlyRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Log => File.Exists(_dir["data/pulp.log"]) ? File.ReadAllText(_dir["data/pulp.log"]) : "";

    private bool WaitForLog(string text, double seconds)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (Log.Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    [Fact]
    public void From_the_menu_to_a_miss_out_by_no_thanks_a_knife_bought_and_the_shop_opened_and_closed()
    {
        var data = _dir["data"];
        Assert.Equal(0, PulpProcess.Run(false, "store", "set", "CoinBalance", "3000", "--data-dir", data).ExitCode);
        using var display = new PrivateDisplay();
        using var game = PulpProcess.Start(true, new[] { "--window", "540x960", "--data-dir", data, "--state-dump", _dir["end.json"] },
            out _, out var stderr, new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        try
        {
            string window = "";
            for (int i = 0; i < 100 && window.Length == 0 && !game.HasExited; i++)
            {
                window = display.GameWindow(game.Id);
                if (window.Length == 0) Thread.Sleep(200);
            }
            Assert.True(window.Length > 0, "no game window\n" + stderr);
            Assert.True(WaitForLog("art ready", 30), Log);
            var newest = display.GameWindow(game.Id);
            if (newest.Length > 0) window = newest;
            display.Tool("xdotool", "windowfocus", "--sync", window);
            Thread.Sleep(500);

            // Space starts play, then throws until a knife misses.
            display.Press("space", 1);
            for (int i = 0; i < 25 && !Log.Contains("flow: attempt failed", StringComparison.Ordinal); i++) display.Press("space", 1.2);
            Assert.True(WaitForLog("flow: attempt failed", 5), Log);
            Thread.Sleep(800);
            // CONTINUE has the focus; "No thanks" is two rows down.
            display.Press("Down");
            display.Press("Down");
            display.Press("Return", 1);
            if (Log.Contains("adverts: interstitial shown", StringComparison.Ordinal))
            {
                // Its close button takes the focus once the countdown is over.
                Thread.Sleep(3500);
                display.Press("Return", 1);
                Assert.Contains("adverts: interstitial closed", Log);
            }
            // The menu: the first arrow focuses KNIVES; the knife menu opens on the selected knife; the next tile is bought.
            display.Press("Down");
            display.Press("Return", 1);
            display.Press("Right");
            display.Press("Return", 1);
            display.Press("Escape", 1);
            // Back on KNIVES: SHOP is to its right; Escape closes the shop.
            display.Press("Right");
            display.Press("Return", 1);
            display.Press("Escape", 1);
        }
        finally
        {
            // A window run ends on SIGTERM as on closing its window: it saves, writes its dump and exits 0.
            if (!game.HasExited) display.Tool("kill", "-TERM", game.Id.ToString(CultureInfo.InvariantCulture));
            game.WaitForExit(20_000);
        }
        Assert.True(game.HasExited && game.ExitCode == 0, $"exit {(game.HasExited ? game.ExitCode : -1)}\n{stderr}");

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["end.json"]));
        var store = dump.RootElement.GetProperty("store");
        Assert.Equal(1, store.GetProperty("KnifeSel1").GetInt32());
        Assert.Equal(1, store.GetProperty("KnifeSel").GetInt32());
        // 2500 paid for the knife; what the attempt's cuts earned before the miss stays.
        int coins = store.GetProperty("CoinBalance").GetInt32();
        Assert.InRange(coins, 500, 999);
        Assert.Equal(1, store.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal("keyboard", dump.RootElement.GetProperty("device").GetString());
        // The shop closed and gave the focus back to the button that opened it.
        Assert.Equal("UI/Menu/ShopButton", dump.RootElement.GetProperty("focus").GetString());
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
        {
            string path = o.GetProperty("path").GetString()!;
            if (path.StartsWith("UI/Panels/", StringComparison.Ordinal) && path.Count(c => c == '/') == 2)
                Assert.False(o.GetProperty("active").GetBoolean(), path + " is still open");
        }
    }
}
