using System.Text.Json;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;

namespace Pulp.Desktop.Hosting;

/// <summary>Window preferences kept between runs in data dir/settings.json. A missing or broken file means defaults.</summary>
public sealed class HostSettings
{
    public const string FileName = "settings.json";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int WindowWidth { get; set; } = DefaultWidth;
    public int WindowHeight { get; set; } = DefaultHeight;

    public static HostSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        var s = new HostSettings();
        if (!File.Exists(path)) return s;
        try
        {
            // A pipe would hang the read for ever and a device read without end: only a regular file is opened.
            if (FileIdentity.KindOf(path) != FileKind.Regular)
            {
                Log.Warn($"settings file {path} is not a regular file; it was not opened, using defaults");
                return s;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("windowWidth", out var w) && root.TryGetProperty("windowHeight", out var h)
                && w.ValueKind == JsonValueKind.Number && h.ValueKind == JsonValueKind.Number
                && w.TryGetInt32(out int wi) && h.TryGetInt32(out int hi) && wi >= 64 && hi >= 64 && wi <= 16384 && hi <= 16384)
            {
                s.WindowWidth = wi;
                s.WindowHeight = hi;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warn($"settings file {path} could not be read ({e.Message}); using defaults");
        }
        return s;
    }

    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            AtomicFile.Write(path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
                w.WriteStartObject();
                w.WriteNumber("windowWidth", WindowWidth);
                w.WriteNumber("windowHeight", WindowHeight);
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"settings file {path} could not be written ({e.Message})");
        }
    }
}
