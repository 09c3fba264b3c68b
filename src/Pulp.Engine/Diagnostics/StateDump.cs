using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pulp.Engine.Core;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// Writes the whole running game as JSON for scripted checks: frame, scene time, the saved store, and every object
/// of the scene (inactive ones too; those that only play input, <see cref="InputDriverAttribute"/>, left out) with its
/// components' fields and the visible state of engine widgets.
/// Field values are written as plain JSON where they have an obvious form (numbers, vectors, colours, references as
/// paths); anything else is skipped. Uses reflection, so it is for dumps on request and checkpoints once a second
/// (<see cref="StateHash"/> walks the same values), not per frame. It never throws on an odd field.
/// </summary>
public static class StateDump
{
    /// <summary>Writes the dump to <paramref name="path"/>; its folder must exist (a mistyped path is an error, not a new tree).</summary>
    public static void WriteFile(GameRuntime runtime, string path)
    {
        var full = Path.GetFullPath(path);
        using var stream = new FileStream(full, FileMode.Create, FileAccess.Write);
        Write(runtime, stream);
    }

    /// <summary>The dump as a string (tests, logs).</summary>
    public static string ToJson(GameRuntime runtime)
    {
        using var ms = new MemoryStream();
        Write(runtime, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the dump, indented, to <paramref name="stream"/>.</summary>
    public static void Write(GameRuntime runtime, Stream stream)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(stream);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = Encoder });
        Write(runtime, new JsonDumpWriter(w));
    }

    internal static readonly System.Text.Encodings.Web.JavaScriptEncoder Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>Writes the dump to <paramref name="w"/>, telling it where each section begins and ends.</summary>
    // A checkpoint runs this once a second: compiled optimised from the first, rather than slowly for half a minute.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Write(GameRuntime runtime, DumpWriter w)
    {
        var scene = runtime.Scene;
        var state = _scratch ??= new ObjectDump.Scratch();
        w.WriteStartObject();
        w.WriteNumber("frame", runtime.FrameNumber);
        w.WriteString("scene", scene.Name);
        DumpValues.WriteFloat(w, "time", scene.Clock.Time);
        // The focused button (whether or not its ring shows) and the device the player used last.
        var focused = scene.EventSystem.Focused;
        if (focused != null) w.WriteString("focus", focused.GameObject.Path);
        else w.WriteNull("focus");
        w.WriteString("device", runtime.Input.LastDevice switch
        {
            Input.InputDevice.Keyboard => "keyboard",
            Input.InputDevice.Pad => "pad",
            _ => "pointer",
        });
        WriteSettings(w, runtime.Settings);
        // Where the window sits is the desktop's, not the game's: a checkpoint leaves it out, so a window run and its
        // headless replay agree.
        if (w.Checking) { }
        else if (runtime.Window is { } win)
        {
            w.WritePropertyName("window");
            w.WriteStartArray();
            w.WriteNumberValue(win.X);
            w.WriteNumberValue(win.Y);
            w.WriteNumberValue(win.Width);
            w.WriteNumberValue(win.Height);
            w.WriteEndArray();
        }
        else w.WriteNull("window");
        if (!w.Checking) w.WriteBoolean("fullscreen", runtime.IsFullscreen);
        w.Section(false);

        w.Section(true);
        w.WriteStartObject("store");
        IReadOnlyList<KeyValuePair<string, int>> pairs;
        try { pairs = runtime.Store.Snapshot(); }
        catch (ObjectDisposedException) { pairs = Array.Empty<KeyValuePair<string, int>>(); }
        for (int i = 0; i < pairs.Count; i++) w.WriteNumber(pairs[i].Key, pairs[i].Value);
        w.WriteEndObject();
        w.Section(false);

        w.WriteStartArray("objects");
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || PlaysInput(go)) continue;
            w.Section(true);
            ObjectDump.WriteObject(w, go, state);
            w.Section(false);
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    [ThreadStatic] private static ObjectDump.Scratch? _scratch;

    /// <summary>An object that only plays the game through its input (the autoplayer): no part of the game's state,
    /// and absent from the replay of a run it played.</summary>
    private static bool PlaysInput(GameObject go)
    {
        foreach (var c in go.Components)
            if (DriverCache.GetOrAdd(c.GetType(), static t => t.IsDefined(typeof(InputDriverAttribute), true))) return true;
        return false;
    }

    private static readonly ConcurrentDictionary<Type, bool> DriverCache = new();

    /// <summary>The settings in force, named as settings.json names them.</summary>
    private static void WriteSettings(DumpWriter w, Preferences.GameSettings s)
    {
        w.WriteStartObject("settings");
        w.WriteNumber("effectsVolume", s.EffectsVolume);
        w.WriteString("screenShake", s.ScreenShake.ToString().ToLowerInvariant());
        w.WriteString("effects", s.Effects.ToString().ToLowerInvariant());
        w.WriteBoolean("vibration", s.Vibration);
        w.WriteBoolean("fullscreen", s.Fullscreen);
        w.WriteBoolean("vsync", s.Vsync);
        w.WriteStartObject("keys");
        w.WriteStartArray("tap");
        foreach (var k in s.TapKeys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
        w.WriteStartArray("back");
        foreach (var k in s.BackKeys) w.WriteStringValue(k.ToString());
        w.WriteEndArray();
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
