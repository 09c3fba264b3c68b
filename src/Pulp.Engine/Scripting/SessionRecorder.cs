using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;

namespace Pulp.Engine.Scripting;

/// <summary>
/// Records a session as an input script that replays it exactly. It watches the input at the moment the frame latches
/// it, so whatever fed it (a person, the autoplayer, the chaos player, a script) is recorded alike, and writes only what
/// changed: the time step (<c>dt</c>), the pointer (<c>down</c>, <c>up</c>, <c>move</c>), every button the
/// <see cref="InputState"/> carries (<c>down NAME</c>, <c>up NAME</c>) and the focus. Every
/// <see cref="CheckEvery"/> frames it writes a <c>check</c> of the whole state (<see cref="StateHash"/>). The header
/// is the caller's, written before the first frame.
/// </summary>
public sealed class SessionRecorder : IFrameObserver
{
    /// <summary>Frames between two checkpoints.</summary>
    public const int CheckEvery = 60;

    private readonly RecordingWriter _writer;
    private readonly StateHash _hash = new();
    private readonly bool[] _buttons = new bool[InputState.ButtonCount];
    private char[] _line = new char[4096];
    private bool _started;
    private float _dt;
    private bool _pointer;
    private Vector2 _at;
    private Vector2 _stick;
    private bool _focus;

    public SessionRecorder(RecordingWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <summary>The file's writer.</summary>
    public RecordingWriter Writer => _writer;

    /// <summary>Writes a header line: <c># </c> and <paramref name="text"/>.</summary>
    public void Header(string text)
    {
        _writer.Append("# ");
        _writer.Append(text);
        _writer.Append("\n");
    }

    /// <summary>A recording's text without a last line cut short (by a kill or a crash while it was written).</summary>
    public static string WholeLines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int end = text.LastIndexOf('\n');
        return end < 0 ? "" : text.Substring(0, end + 1);
    }

    public void InputLatched(GameRuntime runtime, float realDeltaSeconds)
    {
        if (_writer.Stopped) return;
        long frame = runtime.FrameNumber;
        var input = runtime.Input;
        if (!_started)
        {
            // What a fresh replay starts with: no button held, the pointer up at the canvas centre, focus on.
            _started = true;
            _dt = float.NaN;
            _at = InputScript.DefaultPoint;
            _focus = true;
        }
        if (BitConverter.SingleToInt32Bits(realDeltaSeconds) != BitConverter.SingleToInt32Bits(_dt))
        {
            _dt = realDeltaSeconds;
            _writer.AppendFrame(frame);
            _writer.Append("dt ");
            _writer.AppendFloat(realDeltaSeconds);
            _writer.Append("\n");
        }
        if (runtime.HasFocus != _focus)
        {
            _focus = runtime.HasFocus;
            _writer.AppendFrame(frame);
            _writer.Append(_focus ? "focus on\n" : "focus off\n");
        }
        bool held = input.PointerLatched;
        var at = input.PointerPositionTopLeft;
        if (held != _pointer || at != _at)
        {
            _writer.AppendFrame(frame);
            _writer.Append(held == _pointer ? "move " : held ? "down " : "up ");
            _writer.AppendFloat(at.X);
            _writer.Append(" ");
            _writer.AppendFloat(at.Y);
            _writer.Append("\n");
            _pointer = held;
            _at = at;
        }
        var stick = input.StickLatched;
        if (stick != _stick)
        {
            _writer.AppendFrame(frame);
            _writer.Append("stick ");
            _writer.AppendFloat(stick.X);
            _writer.Append(" ");
            _writer.AppendFloat(stick.Y);
            _writer.Append("\n");
            _stick = stick;
        }
        for (int i = 0; i < _buttons.Length; i++)
        {
            bool down = input.ButtonLatched(i);
            if (down == _buttons[i]) continue;
            _buttons[i] = down;
            _writer.AppendFrame(frame);
            _writer.Append(down ? "down " : "up ");
            _writer.Append(InputState.ButtonName(i));
            _writer.Append("\n");
        }
    }

    public void FrameEnded(GameRuntime runtime)
    {
        if (_writer.Stopped || runtime.FrameNumber % CheckEvery != 0) return;
        _hash.Take(runtime);
        int need = _hash.FormattedLength;
        if (_line.Length < need) _line = new char[need * 2];
        int n = _hash.FormatInto(_line);
        _writer.AppendFrame(runtime.FrameNumber);
        _writer.Append("check ");
        _writer.Append(_line.AsSpan(0, n));
        _writer.Append("\n");
    }
}
