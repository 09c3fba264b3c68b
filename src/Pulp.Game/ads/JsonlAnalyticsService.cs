using System.Text.Json;
using Pulp.Engine.Diagnostics;

namespace Pulp.Game.Ads;

/// <summary>Analytics that append each event as one JSON line to a file (analytics.jsonl in the data folder).</summary>
public sealed class JsonlAnalyticsService : AnalyticsService
{
    private readonly string _path;
    private bool _failed;

    public JsonlAnalyticsService(string path) => _path = path;

    public string FilePath => _path;

    public void SendEvent(AnalyticsEvent e)
    {
        var buffer = Serialize(e);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using var f = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            f.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            f.WriteByte((byte)'\n');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) Log.Warn($"analytics: cannot write {_path}: {ex.Message}");
            _failed = true;
        }
    }

    /// <summary>
    /// Runs the writing of an event once, into a buffer that is thrown away, so the code is compiled on the thread
    /// that sets the game up: done first on the game thread, it took some 6 ms of the frame a level ended in.
    /// </summary>
    public static void Prepare()
    {
        var e = new AnalyticsEvent("prepare");
        e.SetPredefinedText("prepare");
        e.AddCustomPair("key", "value");
        Serialize(e);
    }

    private static MemoryStream Serialize(AnalyticsEvent e)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o"));
            w.WriteString("name", e.Name);
            if (e.PredefinedText != null) w.WriteString("predefined", e.PredefinedText);
            w.WriteStartObject("custom");
            foreach (var kv in e.CustomPairs) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer;
    }
}
