using System.Diagnostics;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// The game in real time (no fixed step), as a player runs it, on a virtual display of its own so that no other test's
/// window takes its focus: the focus is taken away and given back from outside, as a window system would.
/// </summary>
[Trait("Category", "E2E")]
public sealed class RealTimeWindowTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Runs the game for <paramref name="frames"/> frames with a screenshot at the end; a second after its window
    /// shows, the focus goes to no window, and a second later, if <paramref name="comeBack"/>, back to the game's.</summary>
    private (int Code, string Output) RunLosingFocus(string name, int frames, bool comeBack)
    {
        var script = _dir.Write(name + ".sh", $$"""
            "$@" --data-dir "{{_dir[name + "-data"]}}" --window 540x960 --seed 4 --frames {{frames}} --screenshot "{{_dir[name + ".png"]}}" &
            pid=$!
            wid=$(xdotool search --sync --pid $pid --name '^Pulp$' | head -1)
            sleep 1.5
            xdotool windowfocus 0x0 >/dev/null 2>&1
            sleep 1
            {{(comeBack ? "xdotool windowfocus $wid >/dev/null 2>&1" : "")}}
            wait $pid
            """);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", script, "dotnet", PulpProcess.Dll }) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(PulpProcess.Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the real-time run did not finish\n{stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_window_left_paused_shows_its_paused_card_to_the_end_and_one_given_the_focus_back_plays_on()
    {
        // Real time keeps to the display's 60 frames a second here (and fewer while paused): 300 frames outlast both moves.
        var away = RunLosingFocus("away", 300, comeBack: false);
        Assert.True(away.Code == 0, away.Output);
        var back = RunLosingFocus("back", 300, comeBack: true);
        Assert.True(back.Code == 0, back.Output);

        using var paused = Png.Load(_dir["away.png"]);
        using var playing = Png.Load(_dir["back.png"]);
        // The play field above the card, under the shade while paused.
        double lit = Png.MeanBrightness(playing, 0, 120, 540, 200, 1f);
        Assert.True(Png.MeanBrightness(paused, 0, 120, 540, 200, 1f) < lit * 0.6, "the last picture of a paused window is dimmed");
        Assert.True(Png.DifferingPixels(playing, paused, 60, 420, 420, 120, 1f) > 20000, "and shows the paused card");
    }
}
