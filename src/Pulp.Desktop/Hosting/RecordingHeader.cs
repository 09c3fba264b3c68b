using System.Globalization;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The comment lines a recording starts with: what a replay needs to start exactly as the recorded run did (seed, scene,
/// the saved store's values, whether losing the focus paused the game), and what a reader wants to know (version,
/// window, options, settings). The script parser skips them as comments.
/// </summary>
internal sealed class RecordingHeader
{
    /// <summary>The first line of every recording.</summary>
    public const string Magic = "pulp recording 1";

    public string Version { get; init; } = "";
    public int Seed { get; init; }
    public string Scene { get; init; } = "";
    public (int Width, int Height)? Window { get; init; }
    public bool RealTime { get; init; }
    public bool FocusPauses { get; init; }
    public string Options { get; init; } = "";
    public string Settings { get; init; } = "";
    public IReadOnlyList<KeyValuePair<string, int>> Store { get; init; } = Array.Empty<KeyValuePair<string, int>>();

    /// <summary>The header's lines, without their <c># </c>.</summary>
    public IEnumerable<string> Lines()
    {
        yield return Magic;
        yield return "version " + Version;
        yield return "seed " + Seed.ToString(CultureInfo.InvariantCulture);
        yield return "scene " + Scene;
        yield return "window " + (Window is { } w ? $"{w.Width}x{w.Height}" : "none");
        yield return "step " + (RealTime ? "real" : "fixed");
        yield return "focus " + (FocusPauses ? "pauses" : "ignored");
        yield return "options " + Options;
        yield return "settings " + Settings;
        yield return "store " + string.Join(' ', Store.Select(kv => kv.Key + "=" + kv.Value.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Reads the header from a recording's text.</summary>
    /// <exception cref="FormatException">The text does not start with a header this game can read; the message says why.</exception>
    public static RecordingHeader Parse(string text)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = new StringReader(text);
        string? line = reader.ReadLine();
        if (line == null || line.Trim() != "# " + Magic)
            throw new FormatException($"the first line is not \"# {Magic}\"");
        int number = 1;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (!line.StartsWith('#')) break;
            var body = line.Substring(1).Trim();
            int space = body.IndexOf(' ');
            string key = space < 0 ? body : body.Substring(0, space);
            string value = space < 0 ? "" : body.Substring(space + 1).Trim();
            if (key.Length > 0) values.TryAdd(key, value);
        }

        string Need(string key) => values.TryGetValue(key, out var v) ? v : throw new FormatException($"the header has no \"{key}\" line");

        if (!int.TryParse(Need("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw new FormatException($"seed \"{values["seed"]}\" is not a whole number");
        string scene = Need("scene");
        if (scene.Length == 0) throw new FormatException("the scene line names no scene");
        (int, int)? window = null;
        string windowText = Need("window");
        if (windowText != "none")
        {
            try
            {
                window = HostOptions.ParseSize(windowText);
            }
            catch (OptionsException)
            {
                throw new FormatException($"window \"{windowText}\" is not WIDTHxHEIGHT");
            }
        }
        var store = new List<KeyValuePair<string, int>>();
        foreach (var pair in Need("store").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0 || !int.TryParse(pair.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                throw new FormatException($"store value \"{pair}\" is not KEY=WHOLE_NUMBER");
            store.Add(new(pair.Substring(0, eq), v));
        }
        string step = Need("step"), focus = Need("focus");
        if (step is not ("real" or "fixed")) throw new FormatException($"step \"{step}\" is neither real nor fixed");
        if (focus is not ("pauses" or "ignored")) throw new FormatException($"focus \"{focus}\" is neither pauses nor ignored");
        return new RecordingHeader
        {
            Version = Need("version"),
            Seed = seed,
            Scene = scene,
            Window = window,
            RealTime = step == "real",
            FocusPauses = focus == "pauses",
            Options = values.GetValueOrDefault("options", ""),
            Settings = values.GetValueOrDefault("settings", ""),
            Store = store,
        };
    }
}
