using System.Text;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The real game in a real window, driven by input scripts and by its own autoplayer.</summary>
[Trait("Category", "E2E")]
public sealed class GameRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Describe(PulpProcess.Result r) => $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}";

    private static IEnumerable<JsonElement> Objects(JsonDocument dump, string name)
    {
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("name").GetString() == name) yield return o;
    }

    private static JsonElement One(JsonDocument dump, string name) =>
        Objects(dump, name).FirstOrDefault(o => o.GetProperty("active").GetBoolean()) is { ValueKind: JsonValueKind.Object } active
            ? active
            : Objects(dump, name).First();

    private static int Store(JsonDocument dump, string key) =>
        dump.RootElement.GetProperty("store").TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    [Fact]
    public void A_headless_chaos_run_without_a_breach_exits_cleanly_and_says_so()
    {
        var r = PulpProcess.Run(false, "--headless", "--chaos", "--seed", "2", "--frames", "3000", "--data-dir", _dir["data"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        Assert.Contains("chaos: seed 2: ", r.Stdout);
        Assert.Contains("no breach", r.Stdout);
    }

    [Fact]
    public void Tap_to_start_then_a_throw_every_30_frames_ends_the_level_within_90_seconds()
    {
        var script = new StringBuilder("10 key Space\n");
        for (int f = 40; f <= 2400; f += 30) script.Append(f).Append(" key Space\n");
        script.Append($"80 screenshot {_dir["play.png"]}\n");
        script.Append($"2401 dump {_dir["dump.json"]}\n2402 quit\n");
        var path = _dir.Write("throws.txt", script.ToString());

        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", "540x960", "--seed", "7", "--input-script", path);
        Assert.True(r.ExitCode == 0, Describe(r));

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.True(dump.RootElement.GetProperty("time").GetSingle() <= 90.5f);
        var gm = One(dump, "GameManager").GetProperty("components").GetProperty("GameManager");
        Assert.True(gm.GetProperty("score").GetInt32() > 0);
        Assert.Contains(Objects(dump, "Knife"), k => k.GetProperty("components").TryGetProperty("KnifeScript", out var ks)
            && ks.GetProperty("gameStarted").GetInt32() == 1);
        Assert.Equal(1, Store(dump, "FirstRunDone"));
        Assert.True(Store(dump, "CurrentLevel") >= 1);
        Assert.True(One(dump, "Drink").GetProperty("active").GetBoolean(), "a used-up fruit served a drink");
        bool complete = One(dump, "LevelCompletePanel").GetProperty("active").GetBoolean();
        bool failed = One(dump, "FailPanel").GetProperty("active").GetBoolean();
        Assert.True(complete || failed, "within 90 s the level ended one way or the other");

        using var shot = Png.Load(_dir["play.png"]);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(Png.DistinctColours(shot) > 2000, "the play picture has real content");
    }

    [Fact]
    public void Autoplay_completes_a_level_through_the_next_level_button_and_continues_after_a_rewarded_advert()
    {
        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", "540x960", "--seed", "1",
            "--autoplay", "--fixed-step", "--frames", "2100", "--state-dump", _dir["dump.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));

        var analytics = File.ReadAllLines(Path.Combine(_dir["data"], "analytics.jsonl"));
        using (var first = JsonDocument.Parse(analytics[0]))
        {
            Assert.Equal("level_complete_1", first.RootElement.GetProperty("name").GetString());
            Assert.Equal("level_complete_1", first.RootElement.GetProperty("predefined").GetString());
        }
        var log = File.ReadAllText(Path.Combine(_dir["data"], "pulp.log"));
        Assert.Contains("analytics: level_complete_1", log);
        Assert.Contains("adverts: rewarded advert watched", log);
        Assert.Contains("reward: continue the level", log);

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.True(Store(dump, "CurrentLevel") >= 2, "the next-level button moved the player on");
        Assert.True(Store(dump, "CoinBalance") > 0, "drinks paid coins into the counter");
    }

    [Fact]
    public void Buying_a_knife_in_the_shop_selects_it_and_skins_the_throwing_knife()
    {
        var set = PulpProcess.Run(false, "store", "set", "CoinBalance", "6000", "--data-dir", _dir["data"]);
        Assert.True(set.ExitCode == 0, Describe(set));
        var script = _dir.Write("shop.txt", $"""
            20 click KnifeMenuButton
            60 click 5
            90 screenshot {_dir["shop.png"]}
            90 dump {_dir["dump.json"]}
            91 click KnifeBackButton
            120 dump {_dir["after.json"]}
            121 quit
            """);
        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", "540x960", "--seed", "2", "--input-script", script);
        Assert.True(r.ExitCode == 0, Describe(r));

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.Equal(3500, Store(dump, "CoinBalance"));
        Assert.Equal(5, Store(dump, "KnifeSel"));
        Assert.Equal(1, Store(dump, "KnifeSel5"));
        Assert.Equal(1, Store(dump, "KnifeSel0"));
        var knife = Objects(dump, "Knife").First(k => k.GetProperty("path").GetString() == "Knife").GetProperty("components").GetProperty("SpriteRenderer");
        Assert.Equal("knives/knife_5", knife.GetProperty("sprite").GetString());
        var preview = One(dump, "Preview").GetProperty("components").GetProperty("UiImage");
        Assert.Equal("knives/knife_5", preview.GetProperty("sprite").GetString());
        foreach (var tile in new[] { "0", "5" })
        {
            var outline = One(dump, tile).GetProperty("components").GetProperty("UiOutline").GetProperty("enabled").GetBoolean();
            Assert.Equal(tile == "5", outline);
        }
        using var shot = Png.Load(_dir["shop.png"]);
        Assert.True(Png.DistinctColours(shot) > 2000);

        using var after = JsonDocument.Parse(File.ReadAllText(_dir["after.json"]));
        Assert.False(One(after, "KnifeMenu").GetProperty("active").GetBoolean(), "the back button closed the knife menu");
    }

    [Fact]
    public void F11_toggles_borderless_fullscreen_and_back_keeping_the_portrait_picture()
    {
        var script = _dir.Write("f11.txt", $"""
            10 key F11
            30 screenshot {_dir["full.png"]}
            40 key F11
            60 screenshot {_dir["windowed.png"]}
            61 quit
            """);
        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", "540x960", "--input-script", script);
        Assert.True(r.ExitCode == 0, Describe(r));
        using (var full = Png.Load(_dir["full.png"]))
        {
            Assert.NotEqual((540, 960), (full.Width, full.Height));
            Assert.InRange(full.Width * 16f / full.Height, 8.9f, 9.1f);
        }
        using var windowed = Png.Load(_dir["windowed.png"]);
        Assert.Equal((540, 960), (windowed.Width, windowed.Height));
    }
}
