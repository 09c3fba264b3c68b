/*
 * Tests the process-wide Log through its file, its stderr output and its line observers. Each test
 * opens a file in its own temporary folder, logs, and reads the file back with ReadLines, while
 * LogCapture shows what observers received. LinePattern splits a file line into time stamp, level
 * and text. Some tests replace Log's clock, file opener or size limit, which are static, so
 * Dispose puts them back after each test and the collection keeps other tests from running
 * alongside.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Tests.Storage;

namespace Pulp.Engine.Tests.Diagnostics;

[Collection(LogCollection.Name)]
public sealed partial class LogTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The file is closed first, so that no handle is open when the folder is removed at the end.
    /// Everything between restores static state that would otherwise carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        Log.CloseFile();
        Log.RotateAtBytes = Log.DefaultRotateAtBytes;
        Log.UtcNow = static () => DateTime.UtcNow;
        Log.OpenAppend = static full => new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        Log.Quiet = true;
        _folder.Dispose();
    }

    /// <summary>
    /// Group 1 is the UTC stamp with milliseconds, group 2 the level and group 3 the text. The
    /// anchors make a line with anything before the stamp fail.
    /// </summary>
    [GeneratedRegex(@"^(\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z) \[(info|warn|error)\] (.*)$")]
    private static partial Regex LinePattern();

    [Fact]
    public void LineFormatIsFixedWhateverTheCulture()
    {
        var utc = new DateTime(2026, 12, 29, 22, 14, 3, 123, DateTimeKind.Utc);
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // Thai uses a Buddhist calendar and Arabic digits differ; neither may leak into the log.
            foreach (string culture in new[] { "th-TH", "ar-SA", "de-DE" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                Assert.Equal("2026-12-29T22:14:03.123Z [info] text", Log.FormatLine(utc, "info", "text"));
            }
        }
        finally
        {
            // The culture belongs to the thread, which other tests may use later, so it is
            // restored even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("info")]
    [InlineData("warn")]
    [InlineData("error")]
    public void EachLevelWritesOneStampedLineToFileAndPlainTextToObservers(string level)
    {
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        using var log = new LogCapture();
        DateTime before = DateTime.UtcNow;

        Write(level, "knife 'steel' bought for 250");

        DateTime after = DateTime.UtcNow;
        // Observers get the bare text, without the stamp and level that the file line carries.
        Assert.Equal(new[] { "knife 'steel' bought for 250" }, log.Lines);
        string line = Assert.Single(ReadLines(path));
        Match match = LinePattern().Match(line);
        Assert.True(match.Success, line);
        Assert.Equal(level, match.Groups[2].Value);
        Assert.Equal("knife 'steel' bought for 250", match.Groups[3].Value);
        DateTime stamp = DateTime.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        // The stamp has whole milliseconds while the clock is finer: a line logged at .1237 s is
        // stamped .123, which can lie before the start time. One millisecond of slack covers that.
        Assert.InRange(stamp, before.AddMilliseconds(-1), after);
    }

    [Fact]
    public void FileSinkCreatesFolderAppendsAndStopsOnClose()
    {
        // Neither "logs" nor "deep" exists yet, so opening the file has to create both.
        string path = Path.Combine(_folder.Root, "logs", "deep", "pulp.log");
        Log.OpenFile(path);
        Log.Info("first");
        Assert.Single(ReadLines(path));
        Log.CloseFile();
        // With the file closed this line goes nowhere on disk, which is why only two lines are
        // expected below.
        Log.Info("after close");

        Log.OpenFile(path);
        Log.Warn("second");
        Log.CloseFile();

        string[] lines = ReadLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] first", lines[0]);
        Assert.EndsWith("[warn] second", lines[1]);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void UnopenableFileCostsOneWarningAndLoggingCarriesOn()
    {
        string folder = _folder.File("a-folder");
        Directory.CreateDirectory(folder);
        using var log = new LogCapture();

        // A directory cannot be opened as a file for writing. Log reports this as a warning naming
        // the path and does not throw, and FilePath stays null.
        Log.OpenFile(folder);
        Log.Info("still here");

        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(folder, log.Lines[0]);
        Assert.Equal("still here", log.Lines[1]);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void QuietSilencesStderrOnly()
    {
        TextWriter original = Console.Error;
        var stderr = new StringWriter();
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        try
        {
            // Console.Error is swapped before Quiet is turned off, so the output lands in the
            // writer and not in the test run's own stderr.
            Console.SetError(stderr);
            Log.Quiet = false;
            Log.Error("loud");
            Log.Quiet = true;
            Log.Error("hushed");
        }
        finally
        {
            // Both are process-wide, so they are restored even if logging throws.
            Console.SetError(original);
            Log.Quiet = true;
        }

        string[] written = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        string line = Assert.Single(written);
        Assert.Matches(LinePattern(), line);
        Assert.EndsWith("[error] loud", line);
        // The file has both lines, since Quiet affects only stderr.
        Assert.Equal(2, ReadLines(path).Length);
    }

    [Fact]
    public void MultiLineTextStaysOnOneLine()
    {
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        using var log = new LogCapture();

        // Has all three kinds of line break. The pair \r\n must become one escaped \n, not two,
        // and the lone \r must become one as well.
        Log.Error("failed:\r\n  at A\n  at B\rend");

        string line = Assert.Single(ReadLines(path));
        Assert.EndsWith(@"[error] failed:\n  at A\n  at B\nend", line);
        Assert.Equal(@"failed:\n  at A\n  at B\nend", Assert.Single(log.Lines));
    }

    [Fact]
    public void ControlCharactersFromEchoedInputAreWrittenAsEscapes()
    {
        using var log = new LogCapture();

        Log.Info("data /tmp/\u001b[2J\u0007x\tend");

        // The escape character becomes \e and the bell \x07, but the tab is kept, which is why it
        // stands in an ordinary string and not in the verbatim one.
        Assert.Equal(@"data /tmp/\e[2J\x07x" + "\tend", Assert.Single(log.Lines));
    }

    [Fact]
    public void ConcurrentWritersNeverInterleaveLines()
    {
        const int threads = 8;
        const int perThread = 250;
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        // The lines come from pool threads, which a capture limited to its creating thread would
        // ignore.
        using var log = new LogCapture(allThreads: true);

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            // Thread and line number make each text unique, so no line is folded as a repeat and a
            // lost or doubled line shows in the counts.
            for (int i = 0; i < perThread; i++)
                Log.Info($"thread {t} line {i}");
        });
        Log.CloseFile();

        string[] lines = ReadLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        var texts = new HashSet<string>(lines.Select(l => LinePattern().Match(l).Groups[3].Value));
        // 8 × 250 = 2000 distinct texts: together with the line count this rules out both losses
        // and duplicates.
        Assert.Equal(threads * perThread, texts.Count);
        Assert.Equal(threads * perThread, log.Lines.Count);
    }

    [Fact]
    public void AFileThatStopsTakingLinesIsTriedAgainAndSaysHowManyWereLost()
    {
        var now = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        Log.UtcNow = () => now;
        bool full = false;
        // Each stream opened by the log reads the same flag, so a file reopened during the outage
        // fails too, and one opened after it works.
        Log.OpenAppend = f => new FullDisk(new FileStream(f, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), () => full);
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        Log.Info("before");

        full = true;
        for (int i = 0; i < 5; i++)
        {
            // From the second line on, two seconds pass before each write, so the log may try the
            // file again and must cope with failing repeatedly.
            if (i > 0) now = now.AddSeconds(2);
            Log.Info($"lost {i}");
        }
        full = false;
        // The disk has room again, but the clock has not moved since the last failed try, so this
        // line is lost as well.
        Log.Info("too soon after the last try");
        now = now.AddSeconds(2);
        Log.Info("after");
        Log.CloseFile();

        string[] lines = ReadLines(path).Select(l => LinePattern().Match(l).Groups[3].Value).ToArray();
        Assert.Equal("before", lines[0]);
        Assert.DoesNotContain(lines, l => l.StartsWith("lost", StringComparison.Ordinal));
        // Six lines are the five from the loop plus the one logged too soon. The notice comes
        // right before the first line that gets through.
        Assert.Equal($"log file {path} takes lines again; 6 line(s) could not be written to it meanwhile", lines[^2]);
        Assert.Equal("after", lines[^1]);
    }

    // A disk that is full while told so: every write past the stream's buffer fails.
    private sealed class FullDisk(Stream inner, Func<bool> full) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// The base class routes its other synchronous writes here, so this one check covers them.
        /// It fails before touching the inner stream, so no part of a refused block reaches the
        /// file.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (full()) throw new IOException("No space left on device");
            inner.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            // Releases the real file handle, so the log can reopen the path and the test can
            // delete its folder.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void AFullFileBecomesTheOneOldFileAndANewOneStarts()
    {
        Log.RotateAtBytes = 2000;
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        for (int i = 0; i < 60; i++)
            Log.Info($"line {i} " + new string('x', 80));
        Log.CloseFile();

        Assert.True(File.Exists(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        // The old file may pass the limit by the line that crossed it, but not by much more, since
        // it is rotated then.
        Assert.InRange(new FileInfo(path + ".1").Length, 2000, 2200);
        string[] old = ReadLines(path + ".1"), current = ReadLines(path);
        Assert.EndsWith("line 59 " + new string('x', 80), current[^1]);
        // The old file holds the lines just before the current ones, nothing older survives.
        int firstCurrent = int.Parse(current[0].Split(' ')[3], CultureInfo.InvariantCulture);
        Assert.Contains($"line {firstCurrent - 1} ", old[^1]);
        // With only one old file kept, the earliest of the 60 lines must be gone after several
        // rotations.
        Assert.True(old.Length + current.Length < 60);
    }

    [Fact]
    public void AFileAlreadyPastTheLimitIsRotatedWhenOpened()
    {
        Log.RotateAtBytes = 1000;
        string path = _folder.File("pulp.log");
        // 1501 bytes against a limit of 1000, so the file must be moved aside on opening, before
        // the first line is written.
        File.WriteAllText(path, new string('o', 1500) + "\n");
        File.WriteAllText(path + ".1", "oldest\n");

        Log.OpenFile(path);
        Log.Info("fresh");
        Log.CloseFile();

        Assert.EndsWith("[info] fresh", Assert.Single(ReadLines(path)));
        // The large file has replaced the earlier ".1" file, whose "oldest" line is gone.
        Assert.Equal(new string('o', 1500), Assert.Single(ReadLines(path + ".1")));
    }

    [Fact]
    public void ASmallFileKeepsGrowingAcrossSessions()
    {
        string path = _folder.File("pulp.log");
        File.WriteAllText(path, "earlier session\n");
        Log.OpenFile(path);
        Log.Info("this session");
        Log.CloseFile();
        Assert.Equal(2, ReadLines(path).Length);
        // A few bytes are far below the limit, so the earlier line stays in place and nothing is
        // rotated.
        Assert.False(File.Exists(path + ".1"));
    }

    /// <summary>
    /// The second runs from the first written copy, not from the latest repeat. In the last row the
    /// copy at 1200 ms is only 700 ms after the one before it, yet it starts a new group. In the
    /// second row a repeat at exactly 1000 ms is written out too. A different text also ends a
    /// group, so the count line comes before b.
    /// </summary>
    [Theory]
    // Each step: text@milliseconds; the file keeps the first copy and one count line per fold.
    [InlineData("a@0 a@100 a@200 a@900", "a|a (repeated 3 more times within a second)")]
    [InlineData("a@0 a@1000 a@2500", "a|a|a")]
    [InlineData("a@0 a@10 b@20 a@30", "a|a (repeated 1 more time within a second)|b|a")]
    [InlineData("a@0 b@10 a@20 b@30", "a|b|a|b")]
    [InlineData("a@0 a@500 a@1200 a@1300", "a|a (repeated 1 more time within a second)|a|a (repeated 1 more time within a second)")]
    public void RepeatsWithinASecondAreFoldedIntoOneLineWithACount(string steps, string expected)
    {
        var clock = new DateTime(2026, 12, 30, 1, 0, 0, DateTimeKind.Utc);
        DateTime now = clock;
        Log.UtcNow = () => now;
        string path = _folder.File("pulp.log");
        Log.OpenFile(path);
        using var log = new LogCapture();

        string[] parts = steps.Split(' ');
        foreach (string step in parts)
        {
            string[] at = step.Split('@');
            // Step times are offsets from the start, not from the previous step.
            now = clock.AddMilliseconds(int.Parse(at[1], CultureInfo.InvariantCulture));
            Log.Warn(at[0]);
        }
        // Closing also writes the count of a group that is still open; the first row would
        // otherwise end after a single "a".
        Log.CloseFile();

        string[] texts = ReadLines(path).Select(l => LinePattern().Match(l).Groups[3].Value).ToArray();
        Assert.Equal(expected.Split('|'), texts);
        // Observers get each call as it is made; only the file is folded.
        Assert.Equal(parts.Length, log.Lines.Count);
    }

    /// <summary>
    /// An unknown level throws, so a mistyped row fails instead of passing without logging
    /// anything.
    /// </summary>
    private static void Write(string level, string text)
    {
        switch (level)
        {
            case "info": Log.Info(text); break;
            case "warn": Log.Warn(text); break;
            case "error": Log.Error(text); break;
            default: throw new ArgumentOutOfRangeException(nameof(level), level, null);
        }
    }

    // Shared read access: the log keeps its handle open for writing.
    private static string[] ReadLines(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        // Drops the empty piece after the last line break and any \r, so the result is the same
        // for both styles of line ending.
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }
}
