using System.Numerics;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Input;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Scripting;

/// <summary>
/// Carries out an <see cref="InputScript"/> against a runtime: call <see cref="BeforeFrame"/> right before each
/// <see cref="GameRuntime.Frame"/>. Taps, clicks and keys press in their frame and release in the next, so every
/// edge is seen for exactly one frame. Screenshots and dumps go through hooks so the host can take real pictures;
/// a dump without a hook writes <see cref="StateDump"/> JSON.
/// </summary>
public sealed class ScriptRunner
{
    private readonly InputScript _script;
    private readonly List<Release> _releases = new();
    private int _cursor;

    private readonly record struct Release(long Frame, bool Pointer, Key Key, Vector2 Position, PadButton? Pad = null, bool Shift = false);

    public ScriptRunner(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        _script = script;
    }

    /// <summary>Saves the picture on screen to the given path; without one a screenshot line fails.</summary>
    public Action<string>? ScreenshotHook { get; set; }

    /// <summary>Writes a state dump to the given path; without one <see cref="StateDump.WriteFile"/> is used.</summary>
    public Action<string>? DumpHook { get; set; }

    /// <summary>
    /// Verifies <c>check</c> lines after their frame has run (a replay); without one they are skipped. A check that
    /// fails throws <see cref="ReplayDivergedException"/> from <see cref="AfterFrame"/>.
    /// </summary>
    public ReplayChecker? Checker { get; set; }

    /// <summary>Whether <c>focus off</c> pauses the game as a real window does (a replay of a window run); otherwise
    /// it only tells the game, as a scripted run always has.</summary>
    public bool FocusPauses { get; set; }

    /// <summary>The time step the last <c>dt</c> line set; null until one did (the host's own step is used).</summary>
    public float? Delta { get; private set; }

    private readonly List<ScriptCommand> _checks = new();

    /// <summary>Frames begun so far; the frame about to run after the last <see cref="BeforeFrame"/>.</summary>
    public int Frame { get; private set; }

    /// <summary>True once a <c>quit</c> line was reached.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The frame a run ends with when nothing else stops it: one after the last line, so its releases land.</summary>
    public long EndFrame => _script.LastFrame + 1L;

    /// <summary>
    /// Applies the lines of the next frame to <paramref name="runtime"/>'s input. Returns false at a <c>quit</c> line:
    /// the frame must not run.
    /// </summary>
    /// <exception cref="InputScriptException">A line can't be carried out (a click on a missing object).</exception>
    public bool BeforeFrame(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (QuitRequested) return false;
        int frame = ++Frame;
        var input = runtime.Input;

        for (int i = 0; i < _releases.Count; i++)
        {
            var r = _releases[i];
            if (r.Frame > frame) continue;
            if (r.Pointer) input.SetPointer(false, r.Position);
            else if (r.Pad is { } pad) input.SetPadButton(pad, false);
            else
            {
                input.SetKey(r.Key, false);
                if (r.Shift) input.SetKey(Key.Shift, false);
            }
            _releases.RemoveAt(i--);
        }

        var commands = _script.Commands;
        while (_cursor < commands.Count && commands[_cursor].Frame <= frame)
        {
            var c = commands[_cursor++];
            switch (c.Kind)
            {
                case ScriptCommandKind.Tap:
                    Press(input, c.Position, frame);
                    break;
                case ScriptCommandKind.Down:
                    input.SetPointer(true, c.Position);
                    break;
                case ScriptCommandKind.Up:
                    input.SetPointer(false, c.Position);
                    break;
                case ScriptCommandKind.Key:
                    bool shift = c.Argument == InputScript.ShiftArgument;
                    if (shift) input.SetKey(Key.Shift, true);
                    input.SetKey(c.Key, true);
                    _releases.Add(new Release(frame + 1L, false, c.Key, default, null, shift));
                    break;
                case ScriptCommandKind.Pad:
                    if (c.Argument.Length > 0)
                    {
                        input.SetPadConnected(c.Argument == InputScript.PadConnect);
                        break;
                    }
                    input.SetPadConnected(true);
                    input.SetPadButton(c.Pad, true);
                    _releases.Add(new Release(frame + 1L, false, Key.None, default, c.Pad));
                    break;
                case ScriptCommandKind.Click:
                    Press(input, ClickPoint(runtime.Scene, c), frame);
                    break;
                case ScriptCommandKind.Screenshot:
                    if (ScreenshotHook == null) throw new InputScriptException(c.Line, "screenshot: screenshots need a window");
                    ScreenshotHook(c.Argument);
                    break;
                case ScriptCommandKind.Dump:
                    if (DumpHook != null) DumpHook(c.Argument);
                    else StateDump.WriteFile(runtime, c.Argument);
                    break;
                case ScriptCommandKind.Focus:
                    if (FocusPauses) runtime.PauseForFocus(c.Argument == "on");
                    else runtime.HasFocus = c.Argument == "on";
                    break;
                case ScriptCommandKind.Delta:
                    Delta = c.Position.X;
                    break;
                case ScriptCommandKind.Stick:
                    input.SetPadStick(c.Position);
                    break;
                case ScriptCommandKind.Move:
                    input.MovePointer(c.Position);
                    break;
                case ScriptCommandKind.ButtonDown:
                case ScriptCommandKind.ButtonUp:
                    input.SetButton(InputState.FindButton(c.Argument), c.Kind == ScriptCommandKind.ButtonDown);
                    break;
                case ScriptCommandKind.Check:
                    if (Checker != null) _checks.Add(c);
                    break;
                case ScriptCommandKind.Quit:
                    QuitRequested = true;
                    return false;
            }
        }
        return true;
    }

    /// <summary>Runs the frame's <c>check</c> lines against the state the frame left; call after every frame.</summary>
    /// <exception cref="ReplayDivergedException">The state is not the recorded one.</exception>
    public void AfterFrame(GameRuntime runtime)
    {
        if (_checks.Count == 0 || Checker == null) return;
        for (int i = 0; i < _checks.Count; i++)
        {
            string? difference = Checker.Check(runtime, _checks[i].Argument);
            if (difference != null)
            {
                _checks.Clear();
                throw new ReplayDivergedException(runtime.FrameNumber, difference);
            }
        }
        _checks.Clear();
    }

    private void Press(InputState input, Vector2 at, int frame)
    {
        input.SetPointer(true, at);
        _releases.Add(new Release(frame + 1L, true, Key.None, at));
    }

    private static Vector2 ClickPoint(Scene scene, in ScriptCommand c)
    {
        var go = scene.Find(c.Argument);
        if (go == null)
            throw new InputScriptException(c.Line, $"click: no active UI object named \"{c.Argument}\"");
        var rect = go.GetComponent<UiRect>();
        if (rect == null)
            throw new InputScriptException(c.Line, $"click: \"{c.Argument}\" is not a UI object (it has no UiRect)");
        return rect.CanvasRect.Center;
    }
}
