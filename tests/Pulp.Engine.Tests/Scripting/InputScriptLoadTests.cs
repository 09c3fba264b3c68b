/*
 * Loads scripts from real files to check a good one and the limits on line length and total size.
 * xUnit makes a new instance for each test, so each gets its own TempFolder, released by Dispose.
 */
using Pulp.Engine.Scripting;
using Pulp.Engine.Tests.Storage;

namespace Pulp.Engine.Tests.Scripting;

/// <summary>Reading a script file: as a stream with a bound on the line and on the whole, never all of an endless file.</summary>
public sealed class InputScriptLoadTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFileLoadsAsItsTextParses()
    {
        string path = _folder.File("s.txt");
        File.WriteAllText(path, "1 tap\n# note\n3 key escape\n");
        Assert.Equal(2, InputScript.Load(path).Commands.Count);
    }

    [Fact]
    public void AnEndlessFileIsRefusedAtItsFirstOverlongLine()
    {
        // Where the device is absent the test passes without checking anything. It yields zero
        // bytes with no end and no line break, so a reader waiting for a full line would not
        // return.
        if (!File.Exists("/dev/zero")) return;
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
        Assert.Equal("script line 1: the line is longer than 4096 characters", e.Message);
    }

    [Fact]
    public void ALineOverTheBoundIsRefusedWithItsNumber()
    {
        string path = _folder.File("long.txt");
        // The command and its blanks come on top of MaxLineChars, so the line is 8 characters too
        // long; the good line before it makes the expected number 2.
        File.WriteAllText(path, "1 tap\n2 click " + new string('x', InputScript.MaxLineChars) + "\n");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void AScriptOverTheBoundIsRefused()
    {
        string path = _folder.File("big.txt");
        string line = "1 tap " + new string(' ', 90) + "\n";
        using (var w = new StreamWriter(path))
        {
            // The 97-character lines are valid and far below the line limit, which leaves only the
            // total to object to. The loop ends once that total has passed MaxScriptChars.
            for (long written = 0; written <= InputScript.MaxScriptChars; written += line.Length)
                w.Write(line);
        }
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains("longer than 64 MB", e.Message);
    }
}
