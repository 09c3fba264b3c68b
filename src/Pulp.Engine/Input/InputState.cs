using System.Numerics;

namespace Pulp.Engine.Input;

/// <summary>
/// Per-frame input as the game sees it. The host (or a script) feeds raw state with <see cref="SetPointer"/>,
/// <see cref="SetKey"/>, <see cref="SetPadButton"/>, <see cref="SetPadStick"/> and <see cref="SetVirtualPress"/> before
/// the frame; the engine latches edges at the start of the frame. Pointer positions are reference-canvas pixels
/// (540×960); <see cref="PointerPosition"/> counts from the bottom-left, <see cref="PointerPositionTopLeft"/> from the
/// top-left. Game code asks for <see cref="InputAction"/>s rather than keys: <see cref="ActionDown"/> to look,
/// <see cref="TakeAction"/> to act on one press once in a frame however many components listen.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = (int)Enum.GetValues<Key>().Max() + 1;
    private static readonly int PadCount = (int)Enum.GetValues<PadButton>().Max() + 1;

    /// <summary>How far the stick must be pushed to count as a direction (and as the pad being used).</summary>
    public const float StickDeadZone = 0.5f;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _rawPad = new bool[PadCount];
    private readonly bool[] _pad = new bool[PadCount];
    private readonly bool[] _prevPad = new bool[PadCount];
    private Vector2 _rawStick, _stick, _prevStick;
    private bool _rawPadConnected, _padConnected, _prevPadConnected;
    private bool _rawPointer, _pointer, _prevPointer;
    private bool _rawVirtual, _virtual, _prevVirtual;
    private Vector2 _rawPos = new(270, 480);
    private Vector2 _prevPos = new(270, 480);
    // Taps injected by code (the autoplayer): 1 = press at the next frame, 2 = release at the one after.
    private int _injectedPointer;
    private Vector2 _injectedAt;
    private int _injectedVirtual;
    private readonly byte[] _injectedKeys = new byte[KeyCount];
    private readonly byte[] _injectedPad = new byte[PadCount];

    // The keys that tap and the keys that mean Back: the player may choose them.
    private Key[] _tapKeys = { Key.Space, Key.Enter };
    private Key[] _backKeys = { Key.Escape };

    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;
    private readonly bool[] _rawActionButtons = new bool[ActionCount];
    private readonly bool[] _actionButtons = new bool[ActionCount];
    private readonly bool[] _prevActionButtons = new bool[ActionCount];
    private readonly bool[] _actionTaken = new bool[ActionCount];

    /// <summary>Reference canvas height, for the bottom-left conversion.</summary>
    public const float CanvasHeight = 960f;

    /// <summary>When false every query reads as nothing pressed (the window lost focus).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The device of the last press or pointer move: prompts and the focus ring follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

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

    /// <summary>The real pointer moved this frame (by more than a pixel): hover takes over from the focus ring.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>Space, Enter or pad A went down: a tap that touches no UI element.</summary>
    public bool VirtualPressDown => Enabled && _virtual && !_prevVirtual;

    /// <summary>Space, Enter or pad A was released this frame.</summary>
    public bool VirtualPressUp => Enabled && !_virtual && _prevVirtual;

    /// <summary>A gamepad is connected.</summary>
    public bool PadConnected => _padConnected;

    /// <summary>The pad that was connected last frame is gone this frame.</summary>
    public bool PadDisconnected => _prevPadConnected && !_padConnected;

    /// <summary>The left stick, each axis −1…1 (y up).</summary>
    public Vector2 PadStick => Enabled ? _stick : default;

    /// <summary>Any key, pad button or the pointer went down this frame.</summary>
    public bool AnyPressDown
    {
        get
        {
            if (!Enabled) return false;
            if (ScreenPointerDown || VirtualPressDown) return true;
            for (int i = 1; i < KeyCount; i++) if (_keys[i] && !_prevKeys[i]) return true;
            for (int i = 0; i < PadCount; i++) if (_pad[i] && !_prevPad[i]) return true;
            return false;
        }
    }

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
        return Held(action, _keys, _pad, _stick) && !Held(action, _prevKeys, _prevPad, _prevStick);
    }

    /// <summary>The action's keys or buttons are held (for <see cref="InputAction.Tap"/>, <see cref="PointerHeld"/>).</summary>
    public bool ActionHeld(InputAction action)
    {
        if (!Enabled) return false;
        if (action == InputAction.Tap) return PointerHeld;
        return _actionButtons[(int)action] || Held(action, _keys, _pad, _stick);
    }

    // Which keys, pad buttons and stick directions stand for which action.
    private static bool AnyOf(Key[] which, bool[] keys)
    {
        for (int i = 0; i < which.Length; i++) if (keys[(int)which[i]]) return true;
        return false;
    }

    /// <summary>The keys that tap (Space and Enter unless the player chose others) and the keys that mean Back (Esc).</summary>
    public void SetKeyBindings(IReadOnlyList<Key> tap, IReadOnlyList<Key> back)
    {
        _tapKeys = tap.ToArray();
        _backKeys = back.ToArray();
    }

    private bool Held(InputAction action, bool[] keys, bool[] pad, Vector2 stick) => action switch
    {
        InputAction.Back => AnyOf(_backKeys, keys) || pad[(int)PadButton.B] || pad[(int)PadButton.Back],
        InputAction.EraseProgress => keys[(int)Key.Delete],
        InputAction.Pause => pad[(int)PadButton.Start],
        InputAction.NavigateUp => keys[(int)Key.Up] || pad[(int)PadButton.Up] || stick.Y >= StickDeadZone,
        InputAction.NavigateDown => keys[(int)Key.Down] || pad[(int)PadButton.Down] || stick.Y <= -StickDeadZone,
        InputAction.NavigateLeft => keys[(int)Key.Left] || pad[(int)PadButton.Left] || stick.X <= -StickDeadZone,
        InputAction.NavigateRight => keys[(int)Key.Right] || pad[(int)PadButton.Right] || stick.X >= StickDeadZone,
        InputAction.FocusNext => keys[(int)Key.Tab] && !keys[(int)Key.Shift],
        InputAction.FocusPrevious => keys[(int)Key.Tab] && keys[(int)Key.Shift],
        _ => false,
    };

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

    /// <summary>Raw state of a host button that means <paramref name="action"/>.</summary>
    public void SetActionButton(InputAction action, bool held) => _rawActionButtons[(int)action] = held;

    public bool GetKeyDown(Key key) => Enabled && _keys[(int)key] && !_prevKeys[(int)key];

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyDown()
    {
        if (!Enabled) return Key.None;
        for (int i = 1; i < KeyCount; i++)
            if (_keys[i] && !_prevKeys[i] && i != (int)Key.Shift) return (Key)i;
        return Key.None;
    }

    public bool GetKey(Key key) => Enabled && _keys[(int)key];

    public bool GetKeyUp(Key key) => Enabled && !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetPadButtonDown(PadButton button) => Enabled && _pad[(int)button] && !_prevPad[(int)button];

    public bool GetPadButton(PadButton button) => Enabled && _pad[(int)button];

    /// <summary>Raw pointer state in reference pixels from the top-left.</summary>
    public void SetPointer(bool held, Vector2 topLeftPosition)
    {
        _rawPointer = held;
        _rawPos = topLeftPosition;
    }

    /// <summary>Moves the pointer without changing the button (hover).</summary>
    public void MovePointer(Vector2 topLeftPosition) => _rawPos = topLeftPosition;

    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;

    /// <summary>Raw state of one pad button.</summary>
    public void SetPadButton(PadButton button, bool held) => _rawPad[(int)button] = held;

    /// <summary>Raw left stick, each axis −1…1 with y up.</summary>
    public void SetPadStick(Vector2 stick) => _rawStick = stick;

    /// <summary>Whether a pad is connected; a pad that goes away releases everything it held.</summary>
    public void SetPadConnected(bool connected)
    {
        _rawPadConnected = connected;
        if (!connected)
        {
            Array.Clear(_rawPad);
            _rawStick = default;
        }
    }

    /// <summary>Raw state of a press that counts as a tap on top of Space, Enter and pad A.</summary>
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

    /// <summary>Queues a pad button press for the next frame and its release for the one after.</summary>
    public void InjectPadTap(PadButton button) => _injectedPad[(int)button] = 1;

    /// <summary>Latches raw state into this frame's state; edges compare with the previous frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        Array.Copy(_rawKeys, _keys, KeyCount);
        Latch(_injectedKeys, _keys);
        Array.Copy(_pad, _prevPad, PadCount);
        Array.Copy(_rawPad, _pad, PadCount);
        Latch(_injectedPad, _pad);
        _prevStick = _stick;
        _stick = _rawStick;
        _prevPadConnected = _padConnected;
        _padConnected = _rawPadConnected;
        Array.Copy(_actionButtons, _prevActionButtons, ActionCount);
        Array.Copy(_rawActionButtons, _actionButtons, ActionCount);
        Array.Clear(_actionTaken);
        _prevPointer = _pointer;
        _prevVirtual = _virtual;
        _prevPos = PointerPositionTopLeft;
        bool injectedPointer = _injectedPointer != 0;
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
        bool injectedVirtual;
        if (_injectedVirtual == 1) { injectedVirtual = true; _injectedVirtual = 2; }
        else if (_injectedVirtual == 2) { injectedVirtual = false; _injectedVirtual = 0; }
        else injectedVirtual = _rawVirtual;
        _virtual = injectedVirtual || AnyOf(_tapKeys, _keys) || _pad[(int)PadButton.A];
        PointerMoved = Vector2.DistanceSquared(_prevPos, PointerPositionTopLeft) > 1f && !injectedPointer;
        UpdateDevice();
    }

    private static void Latch(byte[] injected, bool[] state)
    {
        for (int i = 0; i < injected.Length; i++)
        {
            if (injected[i] == 1) { state[i] = true; injected[i] = 2; }
            else if (injected[i] == 2) { state[i] = false; injected[i] = 0; }
        }
    }

    private void UpdateDevice()
    {
        if (!Enabled) return;
        if (PointerMoved || (_pointer && !_prevPointer)) LastDevice = InputDevice.Pointer;
        for (int i = 1; i < KeyCount; i++)
            if (_keys[i] && !_prevKeys[i]) { LastDevice = InputDevice.Keyboard; break; }
        bool stickPushed = MathF.Max(MathF.Abs(_stick.X), MathF.Abs(_stick.Y)) >= StickDeadZone;
        bool stickWas = MathF.Max(MathF.Abs(_prevStick.X), MathF.Abs(_prevStick.Y)) >= StickDeadZone;
        if (stickPushed && !stickWas) LastDevice = InputDevice.Pad;
        for (int i = 0; i < PadCount; i++)
            if (_pad[i] && !_prevPad[i]) { LastDevice = InputDevice.Pad; break; }
    }

    // ---- every two-state input by one index, for recording and replay ----

    // Index layout: the keys (Key order, None left out), then the keyless tap, then the action buttons other than Tap
    // (whose action is the pointer's), then the pad's buttons ("Pad" and the name) and whether a pad is connected. A new
    // kind of button added here is recorded and replayed with no other change.
    private static readonly Key[] ButtonKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly InputAction[] ButtonActions = Enum.GetValues<InputAction>().Where(a => a != InputAction.Tap).ToArray();
    private static readonly string[] ButtonNames = MakeButtonNames();

    /// <summary>What a pad button's name starts with as a recording's button ("PadA").</summary>
    public const string PadButtonPrefix = "Pad";

    /// <summary>The name of "a pad is connected" as a button.</summary>
    public const string PadConnectedName = "PadConnected";

    /// <summary>The name of the keyless tap (Space, Enter, pad A) as a button.</summary>
    public const string TapButtonName = "Tap";

    private static string[] MakeButtonNames()
    {
        var names = new List<string>();
        foreach (var k in ButtonKeys) names.Add(k.ToString());
        names.Add(TapButtonName);
        foreach (var a in ButtonActions) names.Add(a.ToString());
        foreach (var b in Enum.GetValues<PadButton>()) names.Add(PadButtonPrefix + b);
        names.Add(PadConnectedName);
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
        button--;
        if (button < ButtonActions.Length) return _actionButtons[(int)ButtonActions[button]];
        button -= ButtonActions.Length;
        return button < PadCount ? _pad[button] : _padConnected;
    }

    /// <summary>The left stick in this frame's latched state (focus ignored).</summary>
    public Vector2 StickLatched => _stick;

    /// <summary>Sets the raw state of button <paramref name="button"/>, as a device would.</summary>
    public void SetButton(int button, bool held)
    {
        if (button < ButtonKeys.Length) { SetKey(ButtonKeys[button], held); return; }
        button -= ButtonKeys.Length;
        if (button == 0) { SetVirtualPress(held); return; }
        button--;
        if (button < ButtonActions.Length) { SetActionButton(ButtonActions[button], held); return; }
        button -= ButtonActions.Length;
        if (button < PadCount) SetPadButton((PadButton)button, held);
        else SetPadConnected(held);
    }

    /// <summary>Whether the pointer is held in this frame's latched state (focus ignored).</summary>
    public bool PointerLatched => _pointer;

    /// <summary>Forgets everything held (focus lost): no edge fires when focus returns with a key still down.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawActionButtons);
        Array.Clear(_rawPad);
        _rawStick = default;
        _rawPointer = false;
        _rawVirtual = false;
    }
}
