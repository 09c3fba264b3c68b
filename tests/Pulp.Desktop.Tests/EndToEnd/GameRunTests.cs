using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;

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
        script.Append(CultureInfo.InvariantCulture, $"80 screenshot {_dir["play.png"]}\n");
        script.Append(CultureInfo.InvariantCulture, $"2401 dump {_dir["dump.json"]}\n2402 quit\n");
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
        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", "540x960", "--seed", "2",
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

    [Theory]
    [InlineData("540x960", 1f)]
    [InlineData("1080x1920", 2f)]
    public void Losing_the_focus_dims_the_picture_behind_the_paused_card_until_the_focus_returns(string window, float scale)
    {
        var script = _dir.Write("focus.txt", $"""
            10 key Space
            60 screenshot {_dir["before.png"]}
            61 focus off
            64 screenshot {_dir["paused.png"]}
            64 dump {_dir["dump.json"]}
            65 focus on
            68 screenshot {_dir["after.png"]}
            69 quit
            """);
        var r = PulpProcess.Run(true, "--data-dir", _dir["data"], "--window", window, "--seed", "4", "--input-script", script);
        Assert.True(r.ExitCode == 0, Describe(r));

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.True(One(dump, "Shade").GetProperty("active").GetBoolean(), "the paused screen is up");
        using var before = Png.Load(_dir["before.png"]);
        using var paused = Png.Load(_dir["paused.png"]);
        using var after = Png.Load(_dir["after.png"]);
        Assert.Equal(before.Width, (int)(540 * scale));
        // The play field under the shade (a strip above the card) is much darker; once back it is as bright as before.
        double lit = Png.MeanBrightness(before, 0, 120, 540, 200, scale);
        Assert.True(Png.MeanBrightness(paused, 0, 120, 540, 200, scale) < lit * 0.6, "the picture is dimmed while paused");
        Assert.True(Png.MeanBrightness(after, 0, 120, 540, 200, scale) > lit * 0.85, "the shade is gone with the focus back");
        // The card in the middle is a dark plate with light words on it.
        Assert.True(Png.DifferingPixels(before, paused, 60, 420, 420, 120, scale) > 20000 * scale * scale);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("700x1300")]
    [InlineData("900x900")]
    public void A_screenshot_is_exactly_what_the_window_shows_in_the_art_s_colours_and_the_bars_show_the_backdrop_darkened(string window)
    {
        var env = new Dictionary<string, string> { [global::Pulp.Desktop.Window.PulpGame.WindowCaptureVariable] = _dir["window.png"] };
        // A fixed step, so the window never pauses: another test's window taking the focus would dim this picture
        // (and not its bars) under the pause shade.
        var r = PulpProcess.Run(true, env, "--data-dir", _dir["data"], "--seed", "3", "--window", window, "--frames", "40",
            "--fixed-step", "--screenshot", _dir["shot.png"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var shot = Png.Load(_dir["shot.png"]);
        using var whole = Png.Load(_dir["window.png"]);
        var size = window.Split('x').Select(int.Parse).ToArray();
        Assert.Equal((size[0], size[1]), (whole.Width, whole.Height));
        var box = global::Pulp.Desktop.Window.Letterbox.Fit(whole.Width, whole.Height);
        Assert.Equal((box.Width, box.Height), (shot.Width, shot.Height));

        // Textures are kept in the window's blue-first pixel order: red and blue must not have traded places on the
        // way. The wall behind the menu is teal, the wooden counter at the bottom brown.
        float k = shot.Width / 540f;
        (double R, double B) Mean(int x0, int y0, int x1, int y1)
        {
            double r = 0, b = 0;
            int n = 0;
            for (int y = (int)(y0 * k); y < (int)(y1 * k); y += 2)
                for (int x = (int)(x0 * k); x < (int)(x1 * k); x += 2)
                {
                    var c = shot.GetPixel(x, y);
                    r += c.Red;
                    b += c.Blue;
                    n++;
                }
            return (r / n, b / n);
        }
        var wall = Mean(0, 150, 60, 500);
        var counter = Mean(200, 800, 500, 900);
        Assert.True(wall.B > wall.R + 30, $"the wall is teal, not {wall}");
        Assert.True(counter.R > counter.B + 25, $"the counter is brown, not {counter}");

        // Identical where the picture fills the window. Offset into a letterbox the window's rows are counted from the
        // other edge than the target's, so texture samples can round one step apart: a level of 1 or 2 on smooth art,
        // and where a sample falls between two rows of a sharp edge (white words on a dark plate) a blend of the two,
        // never anything outside them.
        bool fills = box.Width == whole.Width && box.Height == whole.Height;
        int differing = 0, worst = 0;
        for (int y = 0; y < box.Height; y++)
            for (int x = 0; x < box.Width; x++)
            {
                SKColor a = shot.GetPixel(x, y), b = whole.GetPixel(box.X + x, box.Y + y);
                if (a == b) continue;
                differing++;
                SKColor up = shot.GetPixel(x, Math.Max(0, y - 1)), down = shot.GetPixel(x, Math.Min(box.Height - 1, y + 1));
                int Outside(byte v, byte c, byte n1, byte n2)
                {
                    // Beyond the blend of this row with the row above, or with the row below: whichever lies nearer.
                    int a1 = Math.Max(0, Math.Max(Math.Min(c, n1) - v, v - Math.Max(c, n1)));
                    int a2 = Math.Max(0, Math.Max(Math.Min(c, n2) - v, v - Math.Max(c, n2)));
                    return Math.Min(a1, a2);
                }
                int off = Math.Max(Outside(b.Red, a.Red, up.Red, down.Red),
                    Math.Max(Outside(b.Green, a.Green, up.Green, down.Green), Outside(b.Blue, a.Blue, up.Blue, down.Blue)));
                worst = Math.Max(worst, off);
            }
        if (fills)
        {
            Assert.Equal(0, differing);
            return;
        }
        Assert.InRange(worst, 0, 2);
        Assert.InRange(differing, 0, box.Width * box.Height / 100);

        // Bars: the backdrop carried on, darker than the picture, and no flat colour.
        var bar = new List<SKColor>();
        for (int y = 0; y < whole.Height; y += 3)
            for (int x = 0; x < whole.Width; x += 3)
                if (x < box.X || x >= box.X + box.Width || y < box.Y || y >= box.Y + box.Height) bar.Add(whole.GetPixel(x, y));
        Assert.True(bar.Distinct().Count() > 50, "the bars show a picture, not a flat colour");
        double barLight = bar.Average(c => (c.Red + c.Green + c.Blue) / 3.0);
        double pictureLight = shot.Pixels.Average(c => (c.Red + c.Green + c.Blue) / 3.0);
        Assert.InRange(barLight, 10, pictureLight * 0.6);
    }

    // Glyph pages keep one channel, read back as four: every text must come out as it does from four-channel pages.
    // The knife shop is the screen with the most text (names, prices, outlined titles).
    [Fact]
    public void Text_drawn_from_one_channel_glyph_pages_looks_as_it_does_from_four_channel_ones()
    {
        // The pointer is moved off the grid after the click: a hovered tile is drawn lifted and scaled, where the two
        // kinds of page round differently, and that says nothing of the pages.
        File.WriteAllText(_dir["shop.txt"], "20 click KnifeMenuButton\n30 up 10 10\n");
        PulpProcess.Result Shot(string name, Dictionary<string, string> env) =>
            PulpProcess.Run(true, env, "--data-dir", _dir["data-" + name], "--seed", "3", "--window", "540x960", "--frames", "80",
                "--fixed-step", "--input-script", _dir["shop.txt"], "--screenshot", _dir[name + ".png"]);
        var one = Shot("one", new Dictionary<string, string>());
        var four = Shot("four", new Dictionary<string, string> { [global::Pulp.Desktop.Rendering.TextDrawer.GlyphPagesVariable] = "rgba" });
        Assert.True(one.ExitCode == 0, Describe(one));
        Assert.True(four.ExitCode == 0, Describe(four));
        Assert.Contains("glyph pages in one channel", one.Stdout + one.Stderr);
        Assert.Contains("glyph pages in four channels", four.Stdout + four.Stderr);

        using var a = Png.Load(_dir["one.png"]);
        using var b = Png.Load(_dir["four.png"]);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        // The two kinds of texture may take different paths through the software renderer, which can round a blended
        // edge pixel one level apart; a wrong channel, a glyph not premultiplied or a missing one would be far more.
        int differing = 0, worst = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (p == q) continue;
                differing++;
                worst = Math.Max(worst, Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue))));
            }
        Assert.InRange(worst, 0, 1);
        Assert.InRange(differing, 0, a.Width * a.Height / 1000);
        Assert.True(Png.DistinctColours(a) > 1000, "the shop is drawn");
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
