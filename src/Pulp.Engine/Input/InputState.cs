using System.Numerics;

namespace Pulp.Engine.Input;

/// <summary>
/// Per-frame input as the game sees it. The host (or a script) feeds raw state with <see cref="SetPointer"/>,
/// <see cref="SetKey"/> and <see cref="SetVirtualPress"/> before the frame; the engine latches edges at the start
/// of the frame. Pointer positions are reference-canvas pixels (540×960); <see cref="PointerPosition"/>
/// counts from the bottom-left, <see cref="PointerPositionTopLeft"/> from the top-left. Game code asks for
/// <see cref="InputAction"/>s rather than keys: <see cref="ActionDown"/> to look, <see cref="TakeAction"/> to act on one
/// press once in a frame however many components listen.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 32;
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private bool _rawPointer, _pointer, _prevPointer;
    private bool _rawVirtual, _virtual, _prevVirtual;
    private Vector2 _rawPos = new(270, 480);
    // Taps injected by code (the autoplayer): 1 = press at the next frame, 2 = release at the one after.
    private int _injectedPointer;
    private Vector2 _injectedAt;
    private int _injectedVirtual;
    private readonly byte[] _injectedKeys = new byte[KeyCount];

    // Which keys stand for which action; the host feeds pad buttons that mean an action through SetActionButton.
    private static readonly (Key Key, InputAction Action)[] KeyActions =
    {
        (Key.Escape, InputAction.Back),
        (Key.Delete, InputAction.EraseProgress),
    };

    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    private readonly bool[] _rawActionButtons = new bool[ActionCount];
    private readonly bool[] _actionButtons = new bool[ActionCount];
    private readonly bool[] _prevActionButtons = new bool[ActionCount];
    private readonly bool[] _actionTaken = new bool[ActionCount];

    /// <summary>Reference canvas height, for the bottom-left conversion.</summary>
    public const float CanvasHeight = 960f;

    /// <summary>When false every query reads as nothing pressed (the window lost focus).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pointer (left mouse or touch) position, reference pixels from the top-left.</summary>
    public Vector2 PointerPositionTopLeft { get; private set; } = new(270, 480);

    /// <summary>Pointer position, reference pixels from the bottom-left (screen convention of the game code).</summary>
    public Vector2 PointerPosition => new(PointerPositionTopLeft.X, CanvasHeight - PointerPositionTopLeft.Y);

    /// <summary>The primary pointer went down this frame (mouse, touch, or a virtual press by key or pad).</summary>
    public bool PointerDown => Enabled && ((_pointer && !_prevPointer) || VirtualPressDown);

    /// <summary>The primary pointer was released this frame.</summary>
    public bool PointerUp => Enabled && ((!_pointer && _prevPointer) || (!_virtual && _prevVirtual));

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld => Enabled && (_pointer || _virtual);

    /// <summary>A real pointer went down this frame (not a key or pad press); only these take part in UI hit tests.</summary>
    public bool ScreenPointerDown => Enabled && _pointer && !_prevPointer;

    /// <summary>The real pointer was released this frame.</summary>
    public bool ScreenPointerUp => Enabled && !_pointer && _prevPointer;

    /// <summary>Space, Enter or pad A went down: a tap that touches no UI element.</summary>
    public bool VirtualPressDown => Enabled && _virtual && !_prevVirtual;

    /// <summary>
    /// The action's press began this frame: a mapped key or pad button went down (for <see cref="InputAction.Tap"/>,
    /// exactly <see cref="PointerDown"/>). Looking does not use the press up; see <see cref="TakeAction"/>.
    /// </summary>
    public bool ActionDown(InputAction action)
    {
        if (!Enabled) return false;
        if (action == InputAction.Tap) return PointerDown;
        int a = (int)action;
        if (_actionButtons[a] && !_prevActionButtons[a]) return true;
        for (int i = 0; i < KeyActions.Length; i++)
            if (KeyActions[i].Action == action && GetKeyDown(KeyActions[i].Key)) return true;
        return false;
    }

    /// <summary>
    /// True once per frame for an action whose press began this frame: the first caller owns the press, later callers
    /// in the same frame see false. Two keys mapped to one action pressed together are one press.
    /// </summary>
    public bool TakeAction(InputAction action)
    {
        int a = (int)action;
        if (_actionTaken[a] || !ActionDown(action)) return false;
        _actionTaken[a] = true;
        return true;
    }

    /// <summary>Raw state of a pad or host button that means <paramref name="action"/> (the pad's Back button).</summary>
    public void SetActionButton(InputAction action, bool held) => _rawActionButtons[(int)action] = held;

    public bool GetKeyDown(Key key) => Enabled && _keys[(int)key] && !_prevKeys[(int)key];

    public bool GetKey(Key key) => Enabled && _keys[(int)key];

    public bool GetKeyUp(Key key) => Enabled && !_keys[(int)key] && _prevKeys[(int)key];

    /// <summary>Raw pointer state in reference pixels from the top-left.</summary>
    public void SetPointer(bool held, Vector2 topLeftPosition)
    {
        _rawPointer = held;
        _rawPos = topLeftPosition;
    }

    /// <summary>Moves the pointer without changing the button (hover).</summary>
    public void MovePointer(Vector2 topLeftPosition) => _rawPos = topLeftPosition;

    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;

    /// <summary>Raw state of the keys and pad buttons that count as a tap.</summary>
    public void SetVirtualPress(bool held) => _rawVirtual = held;

    /// <summary>Queues a pointer tap at a canvas point (top-left pixels): pressed next frame, released the frame after,
    /// whatever the device reports meanwhile.</summary>
    public void InjectPointerTap(Vector2 topLeftPosition)
    {
        _injectedPointer = 1;
        _injectedAt = topLeftPosition;
    }

    /// <summary>Queues a tap that touches no UI element (as Space does) for the next frame.</summary>
    public void InjectVirtualTap() => _injectedVirtual = 1;

    /// <summary>Queues a key press for the next frame and its release for the one after, whatever the device reports.</summary>
    public void InjectKeyTap(Key key) => _injectedKeys[(int)key] = 1;

    /// <summary>Latches raw state into this frame's state; edges compare with the previous frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        for (int i = 0; i < KeyCount; i++)
        {
            if (_injectedKeys[i] == 1) { _keys[i] = true; _injectedKeys[i] = 2; }
            else if (_injectedKeys[i] == 2) { _keys[i] = false; _injectedKeys[i] = 0; }
        }
        Array.Copy(_actionButtons, _prevActionButtons, ActionCount);
        Array.Copy(_rawActionButtons, _actionButtons, ActionCount);
        Array.Clear(_actionTaken);
        _prevPointer = _pointer;
        _prevVirtual = _virtual;
        if (_injectedPointer == 1)
        {
            _pointer = true;
            PointerPositionTopLeft = _injectedAt;
            _injectedPointer = 2;
        }
        else if (_injectedPointer == 2)
        {
            _pointer = false;
            PointerPositionTopLeft = _injectedAt;
            _injectedPointer = 0;
        }
        else
        {
            _pointer = _rawPointer;
            PointerPositionTopLeft = _rawPos;
        }
        if (_injectedVirtual == 1) { _virtual = true; _injectedVirtual = 2; }
        else if (_injectedVirtual == 2) { _virtual = false; _injectedVirtual = 0; }
        else _virtual = _rawVirtual;
    }

    // ---- every two-state input by one index, for recording and replay ----

    // Index layout: the keys (Key order, None left out), then the keyless tap, then the action buttons other than Tap
    // (whose action is the pointer's). A new kind of button added here is recorded and replayed with no other change.
    private static readonly Key[] ButtonKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly InputAction[] ButtonActions = Enum.GetValues<InputAction>().Where(a => a != InputAction.Tap).ToArray();
    private static readonly string[] ButtonNames = MakeButtonNames();

    /// <summary>The name of the keyless tap (Space, Enter, pad A) as a button.</summary>
    public const string TapButtonName = "Tap";

    private static string[] MakeButtonNames()
    {
        var names = new List<string>();
        foreach (var k in ButtonKeys) names.Add(k.ToString());
        names.Add(TapButtonName);
        foreach (var a in ButtonActions) names.Add(a.ToString());
        return names.ToArray();
    }

    /// <summary>How many two-state inputs (keys, the keyless tap, action buttons) the state carries.</summary>
    public static int ButtonCount => ButtonNames.Length;

    /// <summary>The name a recording uses for button <paramref name="button"/>.</summary>
    public static string ButtonName(int button) => ButtonNames[button];

    /// <summary>The index of the button named <paramref name="name"/> (case ignored), or -1.</summary>
    public static int FindButton(string name)
    {
        for (int i = 0; i < ButtonNames.Length; i++)
            if (string.Equals(ButtonNames[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>Whether button <paramref name="button"/> is held in this frame's latched state (focus ignored).</summary>
    public bool ButtonLatched(int button)
    {
        if (button < ButtonKeys.Length) return _keys[(int)ButtonKeys[button]];
        button -= ButtonKeys.Length;
        if (button == 0) return _virtual;
        return _actionButtons[(int)ButtonActions[button - 1]];
    }

    /// <summary>Sets the raw state of button <paramref name="button"/>, as a device would.</summary>
    public void SetButton(int button, bool held)
    {
        if (button < ButtonKeys.Length) { SetKey(ButtonKeys[button], held); return; }
        button -= ButtonKeys.Length;
        if (button == 0) SetVirtualPress(held);
        else SetActionButton(ButtonActions[button - 1], held);
    }

    /// <summary>Whether the pointer is held in this frame's latched state (focus ignored).</summary>
    public bool PointerLatched => _pointer;

    /// <summary>Forgets everything held (focus lost): no edge fires when focus returns with a key still down.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawActionButtons);
        _rawPointer = false;
        _rawVirtual = false;
    }
}
