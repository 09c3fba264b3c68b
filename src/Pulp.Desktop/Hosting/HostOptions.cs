using System.Globalization;
using Pulp.Game;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The game's command line: <c>pulp [--scene NAME] [--seed N] [--data-dir DIR] [--window WxH] [--frames N]
/// [--fixed-step] [--headless] [--input-script FILE] [--screenshot PATH] [--state-dump PATH] [--perf PATH] [--edit] [--autoplay]
/// [--chaos] [--play-with pointer|keyboard|pad] [--reduced-motion]</c>.
/// Options also take the <c>--name=value</c> form; a repeated option keeps its last value.
/// </summary>
public sealed class HostOptions
{
    public const string Usage =
        "usage: pulp [--scene NAME] [--seed N] [--data-dir DIR] [--window WxH] [--frames N] [--fixed-step]\n" +
        "            [--headless] [--input-script FILE] [--screenshot PATH] [--state-dump PATH] [--perf PATH] [--edit] [--autoplay]\n" +
        "            [--chaos] [--play-with pointer|keyboard|pad] [--reduced-motion] [--record FILE] [--no-record]\n" +
        "       pulp --replay FILE [--window WxH] [--until FRAME] [--data-dir EMPTY_DIR] [--state-dump PATH]\n" +
        "            [--screenshot PATH] [--input-script FILE of dump/screenshot lines]\n" +
        "       pulp store list|get KEY|set KEY VALUE|erase|restore [FILE] [--data-dir DIR]\n" +
        "       pulp --version | --help";

    public const string Help = Usage + "\n\n" +
        "  --scene NAME         scene to open (default: " + GameBootstrap.DefaultScene + ")\n" +
        "  --seed N             seed of the game's random sources, for repeatable runs\n" +
        "  --data-dir DIR       folder of the saved progress, settings and log\n" +
        "  --window WxH         window size in pixels (default: the last size, else 540x960)\n" +
        "  --frames N           quit after N frames\n" +
        "  --fixed-step         step exactly 1/60 s per frame, whatever the real frame time\n" +
        "  --headless           run the frame loop without a window, drawing or sound\n" +
        "  --input-script FILE  play input from FILE (implies --fixed-step)\n" +
        "  --screenshot PATH    save the last frame as a PNG\n" +
        "  --state-dump PATH    write the game state as JSON at exit\n" +
        "  --perf PATH          write frame timings and allocations as JSON at exit\n" +
        "  --edit               open the scene in edit mode (no physics or timed calls)\n" +
        "  --autoplay           attract mode: the game plays itself through the player's input\n" +
        "  --chaos              seeded careless play for --frames frames (default 20000), then a fixed\n" +
        "                       recovery; checks the game's invariants after every frame and exits 6 at the first breach\n" +
        "  --play-with DEVICE   the one device --autoplay and --chaos use: pointer (default), keyboard or pad\n" +
        "  --reduced-motion     start with the screen shake off and effects reduced (settings.json unchanged)\n" +
        "  --record FILE        record the session (input, time steps, checkpoints) to FILE, to replay it\n" +
        "  --no-record          a window run does not record itself to session.rec in the data folder\n" +
        "  --replay FILE        play a recording again, headless unless --window is given; exits 7 where it\n" +
        "                       stops matching the recording\n" +
        "  --until FRAME        end a replay after FRAME frames\n" +
        "  --version            print the version";

    /// <summary>Frames of chaos when <c>--frames</c> is not given.</summary>
    public const int ChaosDefaultFrames = 20000;

    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public (int Width, int Height)? Window { get; private set; }
    public int? Frames { get; private set; }
    public bool FixedStepRequested { get; private set; }
    public bool Headless { get; private set; }
    public string? InputScript { get; private set; }
    public string? Screenshot { get; private set; }
    public string? StateDump { get; private set; }
    public string? Perf { get; private set; }
    public bool Edit { get; private set; }

    /// <summary>Attract mode: the autoplayer plays through the same input a player gives.</summary>
    public bool AutoPlay { get; private set; }

    /// <summary>The seeded chaos player with its invariant checks (implies a fixed step).</summary>
    public bool Chaos { get; private set; }

    /// <summary>Start with the shake off and effects reduced, without changing the saved settings.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>The device the autoplayer or the chaos player uses.</summary>
    public Pulp.Game.Bot.PlayWith PlayWith { get; private set; }
    private bool _playWithGiven;
    public string Scene { get; private set; } = GameBootstrap.DefaultScene;

    /// <summary>Where to record the session; null for no recording beyond a window run's own session.rec.</summary>
    public string? Record { get; private set; }

    /// <summary>A window run does not keep its flight recording (session.rec).</summary>
    public bool NoRecord { get; private set; }

    /// <summary>The recording to replay; null in any other run.</summary>
    public string? Replay { get; private set; }

    /// <summary>The frame a replay ends after; null for the whole recording.</summary>
    public int? Until { get; private set; }

    /// <summary>The options as given (for a recording's header).</summary>
    public IReadOnlyList<string> Given { get; private set; } = Array.Empty<string>();
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    /// <summary>Frames advance exactly 1/60 s: asked for, or implied by an input script.</summary>
    public bool FixedStep => FixedStepRequested || InputScript != null || Chaos || Replay != null;

    /// <summary>Scripted and fixed-step runs must not depend on window focus or real time.</summary>
    public bool Deterministic => FixedStep;

    /// <exception cref="OptionsException">An unknown option, a missing or bad value, or options that don't go together.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg.Substring(0, eq);
                inline = arg.Substring(eq + 1);
            }

            string Value()
            {
                if (inline == null && i + 1 >= args.Count) throw new OptionsException($"{name} needs a value");
                string value = inline ?? args[++i];
                // "--data-dir --headless" lost its folder; taking the next option as the value would hide that.
                if (value.StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{name} needs a value, found the option \"{value}\" (write ./{value} for a path)");
                return value;
            }

            void NoValue()
            {
                if (inline != null) throw new OptionsException($"{name} takes no value");
            }

            switch (name)
            {
                case "--seed": o.Seed = ParseInt(name, Value(), int.MinValue); break;
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                case "--window": o.Window = ParseSize(Value()); break;
                case "--frames": o.Frames = ParseInt(name, Value(), 1); break;
                case "--fixed-step": NoValue(); o.FixedStepRequested = true; break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--input-script": o.InputScript = NonEmpty(name, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(name, Value()); break;
                case "--state-dump": o.StateDump = NonEmpty(name, Value()); break;
                case "--perf": o.Perf = NonEmpty(name, Value()); break;
                case "--edit": NoValue(); o.Edit = true; break;
                case "--autoplay": NoValue(); o.AutoPlay = true; break;
                case "--chaos": NoValue(); o.Chaos = true; break;
                case "--reduced-motion": NoValue(); o.ReducedMotion = true; break;
                case "--play-with": o.PlayWith = ParseDevice(name, Value()); o._playWithGiven = true; break;
                case "--scene": o.Scene = NonEmpty(name, Value()); break;
                case "--record": o.Record = NonEmpty(name, Value()); break;
                case "--no-record": NoValue(); o.NoRecord = true; break;
                case "--replay": o.Replay = NonEmpty(name, Value()); break;
                case "--until": o.Until = ParseInt(name, Value(), 1); break;
                case "--version": NoValue(); o.ShowVersion = true; break;
                case "--help":
                case "-h":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new OptionsException(arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument \"{arg}\"");
            }
        }
        o.Given = args.ToArray();
        if (o.Replay != null)
        {
            // A recording says how it was played: nothing may change that.
            if (o.AutoPlay || o.Chaos || o.Edit || o.Seed != null || o.Record != null || o.Frames != null || o.Scene != GameBootstrap.DefaultScene)
                throw new OptionsException("--replay plays the recording as it was: it goes with neither --autoplay, --chaos, --edit, --seed, --scene, --frames (use --until) nor --record");
            if (o.Window == null) o.Headless = true;
        }
        else if (o.Until != null) throw new OptionsException("--until goes with --replay");
        if (o.Headless && o.Screenshot != null) throw new OptionsException("screenshots need a window");
        if (o.Chaos && (o.AutoPlay || o.InputScript != null || o.Edit))
            throw new OptionsException("--chaos plays by itself: it goes with neither --autoplay, --input-script nor --edit");
        if (o._playWithGiven && !o.AutoPlay && !o.Chaos)
            throw new OptionsException("--play-with goes with --autoplay or --chaos");
        return o;
    }

    private static Pulp.Game.Bot.PlayWith ParseDevice(string name, string text) => text.ToLowerInvariant() switch
    {
        "pointer" => Pulp.Game.Bot.PlayWith.Pointer,
        "keyboard" => Pulp.Game.Bot.PlayWith.Keyboard,
        "pad" => Pulp.Game.Bot.PlayWith.Pad,
        _ => throw new OptionsException($"{name}: expected pointer, keyboard or pad, found \"{text}\""),
    };

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new OptionsException($"{name} needs a value") : value;

    private static int ParseInt(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new OptionsException($"{name}: \"{text}\" is not a whole number");
        if (v < min) throw new OptionsException($"{name} must be at least {min}, got {v}");
        return v;
    }

    /// <summary>"540x960" (x, X or ×), each side 64..16384 pixels.</summary>
    internal static (int, int) ParseSize(string text)
    {
        // Found by hand: splitting on a set of characters has the runtime compile its vectorised search first, a few
        // milliseconds of every windowed start.
        int at = -1, count = 0;
        for (int i = 0; i < text.Length; i++)
            if (text[i] is 'x' or 'X' or '×') { at = i; count++; }
        if (count == 1
            && int.TryParse(text.AsSpan(0, at), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            if (w < 64 || h < 64 || w > 16384 || h > 16384)
                throw new OptionsException($"--window: {w}x{h} is out of range (each side 64..16384)");
            return (w, h);
        }
        throw new OptionsException($"--window: expected WIDTHxHEIGHT such as 540x960, got \"{text}\"");
    }
}
