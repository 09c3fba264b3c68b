using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Preferences;
using Pulp.Engine.Scripting;
using Pulp.Engine.Storage;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// The player's settings and the window's place, kept between runs in data dir/settings.json. A value out of range
/// or of the wrong type is brought into range or replaced by its default, with one log line. A file that doesn't parse
/// means defaults, with one log line, and is kept aside as settings.json.bad-&lt;date&gt;. Keys this version doesn't
/// know are kept when the file is written again, atomically.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "settings.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinSide = 64, MaxSide = 16384;

    // What the file held, unknown keys included: a rewrite keeps them.
    private JsonObject _file = new();

    /// <summary>The size the window had, or null when none was saved (the first run fits the screen).</summary>
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }

    /// <summary>Where the window was, or null when none was saved.</summary>
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }

    /// <summary>The game's settings as the file gives them.</summary>
    public GameSettings Game { get; } = new();

    public static HostSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var s = new HostSettings();
        string text;
        try
        {
            if (!File.Exists(path)) return s;
            // A pipe would hang the read for ever and a device read without end: only a regular file is opened.
            if (FileIdentity.KindOf(path) != FileKind.Regular)
            {
                Log.Warn($"settings file {path} is not a regular file; it was not opened, using defaults");
                return s;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings file {path} could not be read ({e.Message}); using defaults");
            return s;
        }
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }
        if (root == null)
        {
            KeepAside(path);
            return s;
        }
        s._file = root;
        s.Read(root, path);
        return s;
    }

    private static void KeepAside(string path)
    {
        string aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Warn($"settings file {path} is not valid JSON; kept as {Path.GetFileName(aside)}, using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings file {path} is not valid JSON ({e.Message}); using defaults");
        }
    }

    private void Read(JsonObject root, string path)
    {
        void Bad(string key, string what) => Log.Warn($"settings file {path}: {key} {what}");

        WindowWidth = Side(root, "windowWidth", Bad);
        WindowHeight = Side(root, "windowHeight", Bad);
        if (WindowWidth == null || WindowHeight == null) WindowWidth = WindowHeight = null;
        WindowX = Int(root, "windowX", Bad);
        WindowY = Int(root, "windowY", Bad);

        if (Int(root, "effectsVolume", Bad) is { } volume)
        {
            Game.EffectsVolume = volume;
            if (Game.EffectsVolume != volume) Bad("effectsVolume", $"is {volume}; using {Game.EffectsVolume}");
        }
        Game.ScreenShake = Choice(root, "screenShake", Game.ScreenShake, Bad);
        Game.Effects = Choice(root, "effects", Game.Effects, Bad);
        Game.Vibration = Bool(root, "vibration", Game.Vibration, Bad);
        Game.Fullscreen = Bool(root, "fullscreen", Game.Fullscreen, Bad);
        Game.Vsync = Bool(root, "vsync", Game.Vsync, Bad);
        if (root["keys"] is { } keys)
        {
            if (keys is JsonObject k)
            {
                int said = 0;
                void Once(string key, string what)
                {
                    // One line for the keys, however many of them are wrong.
                    if (said++ == 0) Bad(key, what);
                }
                var tap = Keys(k, "tap", GameSettings.DefaultTapKeys, Once);
                var back = Keys(k, "back", GameSettings.DefaultBackKeys, Once);
                Game.SetKeys(tap, back);
                if (!Game.TapKeys.SequenceEqual(tap) || !Game.BackKeys.SequenceEqual(back))
                    Once("keys", "name a key twice or none; using " + string.Join(' ', Game.TapKeys) + " / " + string.Join(' ', Game.BackKeys));
            }
            else Bad("keys", "is not an object; using the default keys");
        }
    }

    private static int? Int(JsonObject root, string key, Action<string, string> bad)
    {
        if (root[key] is not { } node) return null;
        if (node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d))
            return (int)Math.Clamp(Math.Round(d), int.MinValue / 2, int.MaxValue / 2);
        bad(key, "is not a number; ignored");
        return null;
    }

    private static int? Side(JsonObject root, string key, Action<string, string> bad)
    {
        if (Int(root, key, bad) is not { } v) return null;
        int clamped = Math.Clamp(v, MinSide, MaxSide);
        if (clamped != v) bad(key, $"is {v}; using {clamped}");
        return clamped;
    }

    private static bool Bool(JsonObject root, string key, bool fallback, Action<string, string> bad)
    {
        if (root[key] is not { } node) return fallback;
        if (node is JsonValue v && v.TryGetValue(out bool b)) return b;
        bad(key, $"is not true or false; using {(fallback ? "true" : "false")}");
        return fallback;
    }

    private static T Choice<T>(JsonObject root, string key, T fallback, Action<string, string> bad) where T : struct, Enum
    {
        if (root[key] is not { } node) return fallback;
        if (node is JsonValue v && v.TryGetValue(out string? text) && Enum.TryParse<T>(text, true, out var parsed)
            && Enum.IsDefined(parsed) && !char.IsDigit(text![0]))
            return parsed;
        bad(key, $"is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}; using {fallback.ToString().ToLowerInvariant()}");
        return fallback;
    }

    private static List<Key> Keys(JsonObject keys, string which, Key[] fallback, Action<string, string> bad)
    {
        if (keys[which] is not JsonArray list) return fallback.ToList();
        var found = new List<Key>();
        foreach (var item in list)
        {
            if (item is JsonValue v && v.TryGetValue(out string? name) && InputScript.TryParseKey(name!, out var key)
                && GameSettings.Refusal(key) == null)
                found.Add(key);
            else bad("keys." + which, $"has {item?.ToJsonString() ?? "null"}, not a key that may be used; left out");
        }
        return found;
    }

    /// <summary>The game's settings as one line of JSON, as settings.json names them (a recording's header keeps it).</summary>
    public static string GameLine(GameSettings game)
    {
        var root = new JsonObject();
        WriteGame(root, game);
        return root.ToJsonString();
    }

    /// <summary>Puts the settings of a <see cref="GameLine"/> into <paramref name="into"/>; false when it doesn't parse
    /// (a recording made before its header carried them), leaving <paramref name="into"/> as it was.</summary>
    public static bool ReadGameLine(string line, GameSettings into)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(line) as JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
        if (root == null) return false;
        var read = new HostSettings();
        read.Read(root, "recording");
        into.CopyFrom(read.Game);
        return true;
    }

    private static void WriteGame(JsonObject root, GameSettings game)
    {
        root["effectsVolume"] = game.EffectsVolume;
        root["screenShake"] = game.ScreenShake.ToString().ToLowerInvariant();
        root["effects"] = game.Effects.ToString().ToLowerInvariant();
        root["vibration"] = game.Vibration;
        root["fullscreen"] = game.Fullscreen;
        root["vsync"] = game.Vsync;
        root["keys"] = new JsonObject
        {
            ["tap"] = new JsonArray(game.TapKeys.Select(k => (JsonNode)JsonValue.Create(k.ToString())!).ToArray()),
            ["back"] = new JsonArray(game.BackKeys.Select(k => (JsonNode)JsonValue.Create(k.ToString())!).ToArray()),
        };
    }

    /// <summary>Writes the file atomically with the values now, keeping the keys it doesn't know.</summary>
    public void Save(string dataDir) => Save(dataDir, Game);

    /// <summary>Writes the file with <paramref name="game"/> for the game's values.</summary>
    public void Save(string dataDir, GameSettings game)
    {
        var path = Path.Combine(dataDir, FileName);
        var root = (JsonObject)_file.DeepClone();
        if (WindowWidth is { } w && WindowHeight is { } h)
        {
            root["windowWidth"] = w;
            root["windowHeight"] = h;
        }
        if (WindowX is { } x && WindowY is { } y)
        {
            root["windowX"] = x;
            root["windowY"] = y;
        }
        WriteGame(root, game);
        try
        {
            Directory.CreateDirectory(dataDir);
            AtomicFile.Write(path, stream =>
            {
                using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                root.WriteTo(writer);
            });
            _file = root;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings file {path} could not be written ({e.Message})");
        }
    }
}
