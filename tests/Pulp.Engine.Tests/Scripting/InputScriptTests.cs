using System.Numerics;
using Pulp.Engine.Input;
using Pulp.Engine.Scripting;

namespace Pulp.Engine.Tests.Scripting;

public class InputScriptTests
{
    /// <summary>
    /// Without coordinates tap, down and up use (270, 480), the point where a centred camera shows
    /// the world origin. A single word after down or up names a button instead and gives ButtonDown
    /// or ButtonUp. Command words, keys and button names ignore case, and arguments such as ON and
    /// tap come back as "on" and "Tap". A digit means the digit key, so 7 is D7, while shifttab
    /// becomes Tab with "shift" as its argument.
    /// </summary>
    [Theory]
    [InlineData("1 tap", 1, ScriptCommandKind.Tap, 270f, 480f, Key.None, "")]
    [InlineData("12 tap 10 20.5", 12, ScriptCommandKind.Tap, 10f, 20.5f, Key.None, "")]
    [InlineData("  3\tTAP  -4   7 ", 3, ScriptCommandKind.Tap, -4f, 7f, Key.None, "")]
    [InlineData("5 down 100 200", 5, ScriptCommandKind.Down, 100f, 200f, Key.None, "")]
    [InlineData("5 down", 5, ScriptCommandKind.Down, 270f, 480f, Key.None, "")]
    [InlineData("6 up 1 2", 6, ScriptCommandKind.Up, 1f, 2f, Key.None, "")]
    [InlineData("7 key escape", 7, ScriptCommandKind.Key, 0f, 0f, Key.Escape, "")]
    [InlineData("7 key F11", 7, ScriptCommandKind.Key, 0f, 0f, Key.F11, "")]
    [InlineData("7 key s", 7, ScriptCommandKind.Key, 0f, 0f, Key.S, "")]
    [InlineData("7 key BACKSPACE", 7, ScriptCommandKind.Key, 0f, 0f, Key.Backspace, "")]
    [InlineData("7 key q", 7, ScriptCommandKind.Key, 0f, 0f, Key.Q, "")]
    [InlineData("7 key 7", 7, ScriptCommandKind.Key, 0f, 0f, Key.D7, "")]
    [InlineData("7 key D0", 7, ScriptCommandKind.Key, 0f, 0f, Key.D0, "")]
    [InlineData("7 key F1", 7, ScriptCommandKind.Key, 0f, 0f, Key.F1, "")]
    [InlineData("7 key shifttab", 7, ScriptCommandKind.Key, 0f, 0f, Key.Tab, "shift")]
    [InlineData("7 pad disconnect", 7, ScriptCommandKind.Pad, 0f, 0f, Key.None, "disconnect")]
    [InlineData("8 click PlayButton", 8, ScriptCommandKind.Click, 0f, 0f, Key.None, "PlayButton")]
    [InlineData("8 click \"Shop Button\"", 8, ScriptCommandKind.Click, 0f, 0f, Key.None, "Shop Button")]
    [InlineData("9 screenshot out/a b.png", 9, ScriptCommandKind.Screenshot, 0f, 0f, Key.None, "out/a b.png")]
    [InlineData("9 dump state.json # after the click", 9, ScriptCommandKind.Dump, 0f, 0f, Key.None, "state.json")]
    [InlineData("10 quit", 10, ScriptCommandKind.Quit, 0f, 0f, Key.None, "")]
    [InlineData("11 focus off", 11, ScriptCommandKind.Focus, 0f, 0f, Key.None, "off")]
    [InlineData("12 focus ON", 12, ScriptCommandKind.Focus, 0f, 0f, Key.None, "on")]
    [InlineData("10 tap 5 6 # aim at the corner", 10, ScriptCommandKind.Tap, 5f, 6f, Key.None, "")]
    [InlineData("13 dt 0.016666668", 13, ScriptCommandKind.Delta, 0.016666668f, 0f, Key.None, "")]
    [InlineData("13 dt 0.0397109", 13, ScriptCommandKind.Delta, 0.0397109f, 0f, Key.None, "")]
    [InlineData("14 move 12.5 -3", 14, ScriptCommandKind.Move, 12.5f, -3f, Key.None, "")]
    [InlineData("15 down Space", 15, ScriptCommandKind.ButtonDown, 0f, 0f, Key.None, "Space")]
    [InlineData("15 up tap", 15, ScriptCommandKind.ButtonUp, 0f, 0f, Key.None, "Tap")]
    [InlineData("15 down back", 15, ScriptCommandKind.ButtonDown, 0f, 0f, Key.None, "Back")]
    [InlineData("16 check 0123456789abcdef 0a1fff", 16, ScriptCommandKind.Check, 0f, 0f, Key.None, "0123456789abcdef 0a1fff")]
    public void Parses_a_good_line(string line, int frame, ScriptCommandKind kind, float x, float y, Key key, string arg)
    {
        // Assert.Single also returns the one command, so a line that gave none or two fails here.
        var c = Assert.Single(InputScript.Parse(line).Commands);
        Assert.Equal(1, c.Line);
        Assert.Equal(frame, c.Frame);
        Assert.Equal(kind, c.Kind);
        Assert.Equal(key, c.Key);
        Assert.Equal(arg, c.Argument);
        // These kinds use the position; Delta is among them because it keeps its seconds in X and
        // leaves Y at 0. For the other kinds the zeros in the rows are not compared.
        if (kind is ScriptCommandKind.Tap or ScriptCommandKind.Down or ScriptCommandKind.Up or ScriptCommandKind.Move or ScriptCommandKind.Delta)
            Assert.Equal(new Vector2(x, y), c.Position);
    }

    /// <summary>
    /// Some rows mark fine distinctions. "down x 2" has two arguments and is read as coordinates,
    /// so x is not a number, while "down Hyper" has one and is read as a button name. NaN is
    /// refused as a coordinate although float parsing can accept it. "key None" is refused although
    /// Key has that member, and "pad 3" because a number is no button name.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "script line 2: expected a frame number, found \"tap\"")]
    [InlineData("0 tap", "script line 2: frame numbers start at 1, found 0")]
    [InlineData("-3 tap", "script line 2: frame numbers start at 1, found -3")]
    [InlineData("2.5 tap", "script line 2: expected a frame number, found \"2.5\"")]
    [InlineData("4", "script line 2: missing command after the frame number")]
    [InlineData("4 jump", "script line 2: unknown command \"jump\"")]
    [InlineData("4 tap 10", "script line 2: tap: expected x y or nothing, found \"10\"")]
    [InlineData("4 tap 1 2 3", "script line 2: tap: expected x y or nothing, found \"1 2 3\"")]
    [InlineData("4 down x 2", "script line 2: down: \"x\" is not a number")]
    [InlineData("4 up 1 NaN", "script line 2: up: \"NaN\" is not a number")]
    [InlineData("4 key", "script line 2: key: missing key name")]
    [InlineData("4 key Hyper", "script line 2: key: unknown key \"Hyper\"")]
    [InlineData("4 key None", "script line 2: key: unknown key \"None\"")]
    [InlineData("4 pad", "script line 2: pad: missing button name")]
    [InlineData("4 pad Z", "script line 2: pad: unknown button \"Z\" (known: A B X Y Start Back Up Down Left Right)")]
    [InlineData("4 pad 3", "script line 2: pad: unknown button \"3\" (known: A B X Y Start Back Up Down Left Right)")]
    [InlineData("4 click", "script line 2: click: missing object name")]
    [InlineData("4 screenshot", "script line 2: screenshot: missing file path")]
    [InlineData("4 dump", "script line 2: dump: missing file path")]
    [InlineData("4 quit now", "script line 2: quit: takes no arguments, found \"now\"")]
    [InlineData("4 focus", "script line 2: focus: expected on or off, found \"\"")]
    [InlineData("4 focus maybe", "script line 2: focus: expected on or off, found \"maybe\"")]
    [InlineData("4 dt", "script line 2: dt: expected seconds (0 or more), found \"\"")]
    [InlineData("4 dt -0.1", "script line 2: dt: expected seconds (0 or more), found \"-0.1\"")]
    [InlineData("4 dt soon", "script line 2: dt: expected seconds (0 or more), found \"soon\"")]
    [InlineData("4 move", "script line 2: move: expected x y")]
    [InlineData("4 move 1", "script line 2: move: expected x y or nothing, found \"1\"")]
    [InlineData("4 down Hyper", "script line 2: down: unknown button \"Hyper\"")]
    [InlineData("4 check", "script line 2: check: missing hash")]
    public void Reports_the_first_bad_line_with_its_number(string badLine, string expected)
    {
        var text = "# header comment\n" + badLine + "\n9 also bad\n";
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        // Compares the beginning of the message, so a row may leave out its tail.
        Assert.StartsWith(expected, e.Message);
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void Skips_blank_lines_and_comments_and_sorts_by_frame_keeping_file_order()
    {
        var script = InputScript.Parse("""
            # a comment

            20 key S
            5 tap
            20 dump d.json
               # indented comment
            5 key M
            """);
        var c = script.Commands;
        Assert.Equal(4, c.Count);
        Assert.Equal((5, ScriptCommandKind.Tap, 4), (c[0].Frame, c[0].Kind, c[0].Line));
        Assert.Equal((5, ScriptCommandKind.Key, 7), (c[1].Frame, c[1].Kind, c[1].Line));
        Assert.Equal((20, ScriptCommandKind.Key, 3), (c[2].Frame, c[2].Kind, c[2].Line));
        Assert.Equal((20, ScriptCommandKind.Dump, 5), (c[3].Frame, c[3].Kind, c[3].Line));
        // The highest frame in the script, although the last line of the text is for frame 5.
        Assert.Equal(20, script.LastFrame);
        // A dump also writes a file but does not count as a screenshot.
        Assert.False(script.HasScreenshots);
    }

    [Fact]
    public void Windows_line_endings_and_an_empty_script_are_fine()
    {
        var script = InputScript.Parse("1 tap 1 2\r\n2 screenshot a.png\r\n");
        Assert.Equal(2, script.Commands.Count);
        // A carriage return left on the line would end up in the path, as "a.png" followed by an
        // invisible character.
        Assert.Equal("a.png", script.Commands[1].Argument);
        Assert.True(script.HasScreenshots);

        var empty = InputScript.Parse("\n# nothing\n");
        Assert.Empty(empty.Commands);
        // Frames start at 1, so 0 cannot be mistaken for the frame of a command.
        Assert.Equal(0, empty.LastFrame);
    }
}
