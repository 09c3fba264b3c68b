/*
 * Tests the writer that puts session recordings on a stream: how soon appended text reaches a
 * file, what happens past the byte limit, and whether floats keep their exact value. The tests
 * append in the form of a recording, a frame number and then text, and compare what the stream
 * received. Two of them use a MemoryStream, whose ToArray still works once the stream is closed.
 */
using System.Text;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Scripting;

namespace Pulp.Engine.Tests.Scripting;

/// <summary>
/// The log event is static, so this class joins the log tests' collection and does not run in
/// parallel with them.
/// </summary>
[Collection(Pulp.Engine.Tests.Diagnostics.LogCollection.Name)]
public class RecordingWriterTests
{
    [Fact]
    public void Text_reaches_the_file_within_a_second_without_a_flush_or_a_close()
    {
        var path = Path.GetTempFileName();
        try
        {
            using var writer = new RecordingWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), path);
            writer.AppendFrame(12);
            writer.Append("dt ");
            writer.AppendFloat(0.0397109f);
            writer.Append("\n");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(1);
            string seen = "";
            while (DateTime.UtcNow < deadline && seen.Length == 0)
            {
                Thread.Sleep(20);
                // The writer still has the file open for writing, so this open must share write
                // access too.
                using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                seen = new StreamReader(read).ReadToEnd();
            }
            Assert.Equal("12 dt 0.0397109\n", seen);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Past_its_limit_the_recording_stops_with_one_log_line()
    {
        var lines = new List<string>();
        void Seen(string l) { lock (lines) lines.Add(l); }
        Log.LineWritten += Seen;
        var stream = new MemoryStream();
        try
        {
            // Lines are 11 to 13 bytes and a flush comes every 20 of them: 963 bytes in all at i =
            // 80, 1205 at i = 100. The limit falls between two flushes, and 21 * 14 bounds the
            // overshoot.
            var writer = new RecordingWriter(stream, "session.rec", limitBytes: 1000);
            for (int i = 0; i < 200; i++)
            {
                writer.AppendFrame(i + 1);
                writer.Append("move 1 2\n");
                if (i % 20 == 0) writer.Flush();
            }
            Assert.True(writer.Stopped);
            writer.Dispose();
        }
        finally
        {
            Log.LineWritten -= Seen;
        }
        // Stopped at the first write past the limit: at most one batch over it.
        Assert.InRange(stream.ToArray().Length, 1001, 1000 + 21 * 14);
        Assert.Single(lines, l => l.Contains("recording session.rec stopped: it passed"));
    }

    [Fact]
    public void Floats_are_written_with_the_digits_that_read_back_exactly()
    {
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, "t");
        float[] values = { 1f / 60f, 0.0397109f, 1e-7f, 123456.79f, 0.1f + 0.2f, float.Epsilon };
        foreach (var v in values) { writer.AppendFloat(v); writer.Append("\n"); }
        writer.Dispose();
        var text = Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Comparing bits leaves no tolerance: a single lost digit that changes the value fails.
        for (int i = 0; i < values.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(float.Parse(text[i], System.Globalization.CultureInfo.InvariantCulture)));
    }
}
