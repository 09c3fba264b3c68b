using System.Globalization;
using System.Numerics;
using Pulp.Engine.Input;

namespace Pulp.Engine.Scripting;

/// <summary>
/// A scripted input run: lines of <c>&lt;frame&gt; &lt;command&gt; [args]</c>, frames counted from 1, each command
/// applied before that frame is stepped. Blank lines and <c>#</c> comments (whole-line, or after whitespace) are
/// ignored. Commands: <c>tap [x y]</c>, <c>down [x y]</c>, <c>up [x y]</c>, <c>key NAME</c>, <c>pad NAME</c>, <c>click NAME</c>,
/// <c>screenshot PATH</c>, <c>dump PATH</c>, <c>quit</c>; and, as recordings write them, <c>dt SECONDS</c>,
/// <c>move x y</c>, <c>down NAME</c> / <c>up NAME</c> (a button held until released) and <c>check HASH</c>. Points are reference pixels from the top-left
/// (centre 270 480 when left out). Commands keep file order within a frame.
/// </summary>
public sealed class InputScript
{
    /// <summary>Where a tap lands when the line gives no point: the centre of the reference canvas.</summary>
    public static readonly Vector2 DefaultPoint = new(270f, 480f);

    private InputScript(List<ScriptCommand> commands)
    {
        Commands = commands;
        LastFrame = commands.Count == 0 ? 0 : commands[^1].Frame;
    }

    /// <summary>The commands sorted by frame (file order kept within a frame).</summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The highest frame any line names; 0 for an empty script.</summary>
    public int LastFrame { get; }

    /// <summary>True when some line takes a screenshot (such scripts need a window).</summary>
    public bool HasScreenshots
    {
        get
        {
            foreach (var c in Commands) if (c.Kind == ScriptCommandKind.Screenshot) return true;
            return false;
        }
    }

    /// <summary>Reads and parses a script file.</summary>
    /// <exception cref="InputScriptException">A line is malformed.</exception>
    /// <exception cref="IOException">The file can't be read.</exception>
    public static InputScript Load(string path)
    {
        // Read as a stream with bounds, so /dev/zero or a huge file is refused instead of filling memory.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16));
        var text = new System.Text.StringBuilder();
        var buffer = new char[1 << 14];
        int line = 1, lineLength = 0;
        long total = 0;
        for (int read; (read = reader.Read(buffer, 0, buffer.Length)) > 0;)
        {
            total += read;
            if (total > MaxScriptChars)
                throw new InputScriptException(line, $"the script is longer than {MaxScriptChars / (1024 * 1024)} MB");
            for (int i = 0; i < read; i++)
            {
                if (buffer[i] == '\n') { line++; lineLength = 0; }
                else if (++lineLength > MaxLineChars)
                    throw new InputScriptException(line, $"the line is longer than {MaxLineChars} characters");
            }
            text.Append(buffer, 0, read);
        }
        return Parse(text.ToString());
    }

    /// <summary>The longest line <see cref="Load"/> takes.</summary>
    public const int MaxLineChars = 4096;

    /// <summary>The longest script <see cref="Load"/> takes, in characters.</summary>
    public const long MaxScriptChars = 64L * 1024 * 1024;

    /// <summary>Parses script text.</summary>
    /// <exception cref="InputScriptException">A line is malformed; the first bad line is reported.</exception>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var body = StripComment(lines[i]).Trim();
            if (body.Length == 0) continue;
            commands.Add(ParseLine(i + 1, body));
        }
        // Stable: lines of one frame keep the order they were written in.
        var sorted = commands.OrderBy(c => c.Frame).ToList();
        return new InputScript(sorted);
    }

    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line.Substring(0, i);
        return line;
    }

    private static ScriptCommand ParseLine(int line, string body)
    {
        SplitWord(body, out var frameText, out var rest);
        if (!int.TryParse(frameText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame))
            throw new InputScriptException(line, $"expected a frame number, found \"{frameText}\"");
        if (frame < 1)
            throw new InputScriptException(line, $"frame numbers start at 1, found {frame}");
        if (rest.Length == 0)
            throw new InputScriptException(line, "missing command after the frame number");

        SplitWord(rest, out var name, out var args);
        switch (name.ToLowerInvariant())
        {
            case "tap": return new(line, frame, ScriptCommandKind.Tap, ParsePoint(line, "tap", args), Key.None, "");
            case "down":
            case "up":
                bool down = name.Equals("down", StringComparison.OrdinalIgnoreCase);
                // One word is a button's name; two are a point.
                if (args.Length > 0 && char.IsLetter(args[0]) && !args.Any(char.IsWhiteSpace)) return ParseButton(line, frame, down, args);
                return new(line, frame, down ? ScriptCommandKind.Down : ScriptCommandKind.Up, ParsePoint(line, name.ToLowerInvariant(), args), Key.None, "");
            case "move":
                if (args.Length == 0) throw new InputScriptException(line, "move: expected x y");
                return new(line, frame, ScriptCommandKind.Move, ParsePoint(line, "move", args), Key.None, "");
            case "stick":
                if (args.Length == 0) throw new InputScriptException(line, "stick: expected x y");
                return new(line, frame, ScriptCommandKind.Stick, ParsePoint(line, "stick", args), Key.None, "");
            case "dt":
                if (!float.TryParse(args, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt) || dt < 0f)
                    throw new InputScriptException(line, $"dt: expected seconds (0 or more), found \"{args}\"");
                return new(line, frame, ScriptCommandKind.Delta, new Vector2(dt, 0f), Key.None, "");
            case "check":
                if (args.Length == 0) throw new InputScriptException(line, "check: missing hash");
                return new(line, frame, ScriptCommandKind.Check, default, Key.None, args);
            case "key":
                if (args.Length == 0) throw new InputScriptException(line, "key: missing key name");
                if (!TryParseKey(args, out var key))
                    throw new InputScriptException(line, $"key: unknown key \"{args}\" (known: {KnownKeys()})");
                return new(line, frame, ScriptCommandKind.Key, default, key, args.Equals(ShiftTab, StringComparison.OrdinalIgnoreCase) ? ShiftArgument : "");
            case "pad":
                if (args.Length == 0) throw new InputScriptException(line, "pad: missing button name");
                // The pad itself coming and going: "pad connect" and "pad disconnect".
                if (args.Equals(PadConnect, StringComparison.OrdinalIgnoreCase) || args.Equals(PadDisconnect, StringComparison.OrdinalIgnoreCase))
                    return new(line, frame, ScriptCommandKind.Pad, default, Key.None, args.ToLowerInvariant());
                if (!Enum.TryParse<PadButton>(args, ignoreCase: true, out var button) || !Enum.IsDefined(button) || char.IsDigit(args[0]))
                    throw new InputScriptException(line, $"pad: unknown button \"{args}\" (known: {string.Join(' ', Enum.GetNames<PadButton>())})");
                return new(line, frame, ScriptCommandKind.Pad, default, Key.None, "", button);
            case "click":
                var target = Unquote(args);
                if (target.Length == 0) throw new InputScriptException(line, "click: missing object name");
                return new(line, frame, ScriptCommandKind.Click, default, Key.None, target);
            case "screenshot":
            case "dump":
                var path = Unquote(args);
                if (path.Length == 0) throw new InputScriptException(line, $"{name.ToLowerInvariant()}: missing file path");
                var kind = name.Equals("dump", StringComparison.OrdinalIgnoreCase) ? ScriptCommandKind.Dump : ScriptCommandKind.Screenshot;
                return new(line, frame, kind, default, Key.None, path);
            case "focus":
                var state = args.ToLowerInvariant();
                if (state != "on" && state != "off") throw new InputScriptException(line, $"focus: expected on or off, found \"{args}\"");
                return new(line, frame, ScriptCommandKind.Focus, default, Key.None, state);
            case "quit":
                if (args.Length != 0) throw new InputScriptException(line, $"quit: takes no arguments, found \"{args}\"");
                return new(line, frame, ScriptCommandKind.Quit, default, Key.None, "");
            default:
                throw new InputScriptException(line, $"unknown command \"{name}\"");
        }
    }

    private static ScriptCommand ParseButton(int line, int frame, bool down, string name)
    {
        int button = InputState.FindButton(name);
        if (button < 0)
        {
            var known = string.Join(' ', Enumerable.Range(0, InputState.ButtonCount).Select(InputState.ButtonName));
            throw new InputScriptException(line, $"{(down ? "down" : "up")}: unknown button \"{name}\" (known: {known})");
        }
        return new(line, frame, down ? ScriptCommandKind.ButtonDown : ScriptCommandKind.ButtonUp, default, Key.None, InputState.ButtonName(button));
    }

    private static Vector2 ParsePoint(int line, string command, string args)
    {
        if (args.Length == 0) return DefaultPoint;
        var parts = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2)
            throw new InputScriptException(line, $"{command}: expected x y or nothing, found \"{args}\"");
        return new Vector2(ParseCoordinate(line, command, parts[0]), ParseCoordinate(line, command, parts[1]));
    }

    private static float ParseCoordinate(int line, string command, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException(line, $"{command}: \"{text}\" is not a number");
        return v;
    }

    /// <summary>Arguments of a pad line that plug the pad in or pull it out rather than press a button.</summary>
    public const string PadConnect = "connect", PadDisconnect = "disconnect";

    /// <summary>The script's name for Tab pressed with Shift held.</summary>
    public const string ShiftTab = "ShiftTab";

    /// <summary>The argument of a key line that holds Shift with its key.</summary>
    public const string ShiftArgument = "shift";

    /// <summary>A key by the name scripts and settings.json use (case ignored; digits bare or as D0…D9).</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Equals(ShiftTab, StringComparison.OrdinalIgnoreCase)) { key = Key.Tab; return true; }
        // Digits may be written bare: "key 7" is D7.
        if (name.Length == 1 && name[0] is >= '0' and <= '9') { key = Key.D0 + (name[0] - '0'); return true; }
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) { key = k; return true; }
        }
        key = Key.None;
        return false;
    }

    private static string KnownKeys() => string.Join(' ', Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).Append(ShiftTab));

    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s.Substring(1, s.Length - 2) : s;

    private static void SplitWord(string s, out string word, out string rest)
    {
        int i = 0;
        while (i < s.Length && !char.IsWhiteSpace(s[i])) i++;
        word = s.Substring(0, i);
        rest = s.Substring(i).Trim();
    }
}
