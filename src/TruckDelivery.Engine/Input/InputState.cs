using System.Numerics;
using TruckDelivery.Engine.Mathematics;

namespace TruckDelivery.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    PageUp, PageDown, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>A phone's back button; a desktop host presses it for Escape.</summary>
    Back,
    Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Minus, Equal, Backslash, Grave,
    Insert, Delete,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
}

/// <summary>A gamepad's buttons, named by where they sit on a pad of the common layout.</summary>
public enum PadButton
{
    None,
    /// <summary>The face buttons: bottom, right, left, top.</summary>
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    /// <summary>The analogue triggers; pressed past half way they count as held.</summary>
    LeftTrigger, RightTrigger,
    Back, Start,
    /// <summary>The sticks pressed in.</summary>
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Which kind of device the player touched last.</summary>
public enum InputDevice { None, Keyboard, Pointer, Gamepad }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A named axis made from keys and an outside analogue value (a gamepad stick), smoothed like a keyboard axis.</summary>
public sealed class InputAxis
{
    public required string Name { get; init; }
    public Key[] Positive { get; set; } = [];
    public Key[] Negative { get; set; } = [];
    /// <summary>Pad controls that push the axis: a trigger by how far it is pressed, a button fully.</summary>
    public PadButton[] PositivePads { get; set; } = [];
    public PadButton[] NegativePads { get; set; } = [];
    /// <summary>Units per second the value moves toward the pressed direction.</summary>
    public float Sensitivity { get; init; } = 3f;
    /// <summary>Units per second the value falls back to 0 when nothing is pressed.</summary>
    public float Gravity { get; init; } = 3f;
    /// <summary>Pressing the opposite way jumps through 0 at once.</summary>
    public bool Snap { get; init; } = true;

    internal float Value;
    internal float RawKeys;
    internal float External;
    internal float Analogue;
}

/// <summary>
/// One frame of input: keys, named axes and buttons, the pointer, touches (the mouse is touch 0
/// on the desktop) and device acceleration. The host writes raw state; the runtime derives the
/// edges and the axis smoothing once per frame; tests script it directly.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldLastFrame = new();
    private readonly HashSet<Key> _pendingDown = new();
    private readonly Dictionary<string, InputAxis> _axes = new();
    private readonly Dictionary<string, (Key[] Keys, PadButton[] Pads)> _buttons = new();
    private readonly Dictionary<string, bool> _externalButtons = new();
    private readonly Dictionary<string, bool> _externalButtonsLastFrame = new();
    private readonly List<Touch> _touches = new();
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseLastFrame = new bool[3];
    private readonly bool[] _mousePendingDown = new bool[3];
    private Vector2 _lastPointer;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly float[] _pad = new float[PadCount];
    private readonly bool[] _padLastFrame = new bool[PadCount];
    private readonly bool[] _padPendingDown = new bool[PadCount];
    private readonly bool[] _padDownThisFrame = new bool[PadCount];

    /// <summary>Past this a trigger counts as held.</summary>
    public const float TriggerPressed = 0.5f;

    public InputState()
    {
        Actions = new ActionMap(this);
        // A pad's triggers drive and its face buttons brake and boost; a game's action map may rebind them.
        AddAxis(new InputAxis
        {
            Name = "Vertical", Positive = [Key.W, Key.Up], Negative = [Key.S, Key.Down],
            PositivePads = [PadButton.RightTrigger], NegativePads = [PadButton.LeftTrigger],
        });
        AddAxis(new InputAxis { Name = "Horizontal", Positive = [Key.D, Key.Right], Negative = [Key.A, Key.Left] });
        BindButton("Jump", [Key.Space], [PadButton.A]);
        BindButton("Fire2", [Key.LeftAlt, Key.RightAlt], [PadButton.B]);
        BindButton("TorvShiftUp", [Key.E, Key.LeftShift], [PadButton.RightShoulder]);
        BindButton("TorvShiftDown", [Key.Q, Key.LeftControl], [PadButton.LeftShoulder]);
        AddButton("Cancel", Key.Escape);
    }

    public void AddAxis(InputAxis axis) => _axes[axis.Name] = axis;
    public void AddButton(string name, params Key[] keys) => _buttons[name] = (keys, []);

    /// <summary>The keys and pad buttons of a named button (a rebinding).</summary>
    public void BindButton(string name, Key[] keys, PadButton[] pads) => _buttons[name] = (keys, pads);

    /// <summary>The keys and pad controls of a named axis (a rebinding); its value carries on.</summary>
    public void BindAxis(string name, Key[] positive, Key[] negative, PadButton[] positivePads, PadButton[] negativePads)
    {
        if (!_axes.TryGetValue(name, out var axis)) throw new ArgumentException($"Input axis '{name}' is not set up.");
        axis.Positive = positive;
        axis.Negative = negative;
        axis.PositivePads = positivePads;
        axis.NegativePads = negativePads;
    }

    /// <summary>The game's actions and what presses them; the game defines them.</summary>
    public ActionMap Actions { get; }

    /// <summary>The device the player used last: a pointer move or click wins over a held key in the same frame.</summary>
    public InputDevice LastDevice { get; private set; }

    // ---- written by the host or a test ----

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            // A press and release within one frame still counts as a press.
            if (_held.Add(key)) _pendingDown.Add(key);
        }
        else _held.Remove(key);
    }

    public void ReleaseAllKeys() => _held.Clear();

    /// <summary>An analogue value for a named axis (a gamepad stick), -1..1; combined with the keys.</summary>
    public void SetAxisExternal(string axis, float value)
    {
        if (_axes.TryGetValue(axis, out var a)) a.External = Mathf.Clamp(value, -1f, 1f);
    }

    public void SetButtonExternal(string button, bool down) => _externalButtons[button] = down;

    // Text typed since the last frame (written by the host) and in this frame (read by the game).
    private readonly char[] _typedPending = new char[64];
    private readonly char[] _typed = new char[64];
    private int _typedPendingCount, _typedCount;

    /// <summary>
    /// A character the keyboard typed (as the window's text input gives it, layout and dead keys
    /// applied); control characters are dropped, and past a frame's worth the rest too.
    /// </summary>
    public void AddTypedCharacter(int codepoint)
    {
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0 || codepoint is >= 0xD800 and <= 0xDFFF || codepoint > 0x10FFFF) return;
        var units = codepoint > 0xFFFF ? 2 : 1;
        if (_typedPendingCount + units > _typedPending.Length) return;
        if (units == 1) _typedPending[_typedPendingCount++] = (char)codepoint;
        else
        {
            var v = codepoint - 0x10000;
            _typedPending[_typedPendingCount++] = (char)(0xD800 + (v >> 10));
            _typedPending[_typedPendingCount++] = (char)(0xDC00 + (v & 0x3FF));
        }
    }

    /// <summary>The text typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    /// <summary>A pad control's state: 0 or 1 for a button, 0..1 for a trigger.</summary>
    public void SetPad(PadButton button, float value)
    {
        if (button == PadButton.None || (int)button >= PadCount) return;
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
        // A press and release within one frame still counts as a press.
        if (v >= TriggerPressed && _pad[(int)button] < TriggerPressed) _padPendingDown[(int)button] = true;
        _pad[(int)button] = v;
    }

    public void SetPad(PadButton button, bool down) => SetPad(button, down ? 1f : 0f);

    /// <summary>Every pad control let go (the pad was unplugged).</summary>
    public void ReleasePad() => Array.Clear(_pad);

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; set; }

    /// <summary>Pointer position in window pixels, origin top left, y down.</summary>
    public void SetPointer(Vector2 position) => PointerPosition = position;

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= 3) return;
        if (down && !_mouse[button]) _mousePendingDown[button] = true;
        _mouse[button] = down;
    }

    /// <summary>When true, the left mouse button is reported as touch 0.</summary>
    public bool MouseIsTouch { get; set; } = true;

    /// <summary>Device tilt in g; a desktop feeds it from a gamepad stick.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, -1f, 0f);

    /// <summary>Extra touches (scripted in tests); finger ids other than the mouse's 0.</summary>
    public List<Touch> ScriptedTouches { get; } = new();

    // ---- read by the game ----

    public bool GetKey(Key key) => _held.Contains(key) || _downThisFrame.Contains(key);
    public bool GetKeyDown(Key key) => _downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _heldLastFrame.Contains(key);
    public bool AnyKeyDown => _downThisFrame.Count > 0;

    /// <summary>A key that went down this frame, if any (for a rebinding that waits for one).</summary>
    public Key FirstKeyDown()
    {
        foreach (var k in _downThisFrame) return k;
        return Key.None;
    }

    public float GetPadValue(PadButton button) => button != PadButton.None && (int)button < PadCount ? _pad[(int)button] : 0f;
    public bool GetPad(PadButton button) => button != PadButton.None && (int)button < PadCount && (_pad[(int)button] >= TriggerPressed || _padDownThisFrame[(int)button]);
    public bool GetPadDown(PadButton button) => button != PadButton.None && (int)button < PadCount && _padDownThisFrame[(int)button];

    /// <summary>A pad control that went down this frame, if any.</summary>
    public PadButton FirstPadDown()
    {
        for (var b = 1; b < PadCount; b++)
            if (_padDownThisFrame[b]) return (PadButton)b;
        return PadButton.None;
    }

    public float GetAxis(string name) =>
        _axes.TryGetValue(name, out var axis) ? axis.Value : throw new ArgumentException($"Input axis '{name}' is not set up.");

    public float GetAxisRaw(string name)
    {
        if (!_axes.TryGetValue(name, out var axis)) throw new ArgumentException($"Input axis '{name}' is not set up.");
        return MathF.Abs(axis.Analogue) > MathF.Abs(axis.RawKeys) ? axis.Analogue : axis.RawKeys;
    }

    public bool GetButton(string name) =>
        ButtonHeld(name, _held) || ButtonPressedThisFrame(name) || ExternalButton(name, _externalButtons) || PadHeld(name);

    public bool GetButtonDown(string name) =>
        ButtonPressedThisFrame(name) || ExternalButton(name, _externalButtons) && !ExternalButton(name, _externalButtonsLastFrame) || PadPressed(name);

    public bool GetButtonUp(string name) =>
        !GetButton(name) && (ButtonHeld(name, _heldLastFrame) || ExternalButton(name, _externalButtonsLastFrame) || PadHeldLastFrame(name));

    public bool GetMouseButton(int button) => (uint)button < 3 && (_mouse[button] || _mouseDownThisFrame[button]);
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && _mouseDownThisFrame[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && !_mouse[button] && _mouseLastFrame[button];

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    private readonly HashSet<Key> _downThisFrame = new();
    private readonly bool[] _mouseDownThisFrame = new bool[3];

    private bool ButtonHeld(string name, HashSet<Key> keys)
    {
        if (!_buttons.TryGetValue(name, out var bound)) return false;
        foreach (var k in bound.Keys)
            if (keys.Contains(k)) return true;
        return false;
    }

    private bool ButtonPressedThisFrame(string name)
    {
        if (!_buttons.TryGetValue(name, out var bound)) return false;
        foreach (var k in bound.Keys)
            if (_downThisFrame.Contains(k)) return true;
        return false;
    }

    private bool PadHeld(string name)
    {
        if (!_buttons.TryGetValue(name, out var bound)) return false;
        foreach (var b in bound.Pads)
            if (GetPad(b)) return true;
        return false;
    }

    private bool PadPressed(string name)
    {
        if (!_buttons.TryGetValue(name, out var bound)) return false;
        foreach (var b in bound.Pads)
            if (GetPadDown(b)) return true;
        return false;
    }

    private bool PadHeldLastFrame(string name)
    {
        if (!_buttons.TryGetValue(name, out var bound)) return false;
        foreach (var b in bound.Pads)
            if (b != PadButton.None && (int)b < PadCount && _padLastFrame[(int)b]) return true;
        return false;
    }

    private static bool ExternalButton(string name, Dictionary<string, bool> map) => map.TryGetValue(name, out var down) && down;

    /// <summary>Called by the runtime at the start of each frame: derive edges, axes and touches.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        _downThisFrame.Clear();
        foreach (var k in _pendingDown) _downThisFrame.Add(k);
        _pendingDown.Clear();
        Array.Copy(_typedPending, _typed, _typedPendingCount);
        _typedCount = _typedPendingCount;
        _typedPendingCount = 0;

        for (var b = 0; b < 3; b++)
        {
            _mouseDownThisFrame[b] = _mousePendingDown[b];
            _mousePendingDown[b] = false;
        }
        for (var b = 0; b < PadCount; b++)
        {
            _padDownThisFrame[b] = _padPendingDown[b];
            _padPendingDown[b] = false;
        }

        foreach (var axis in _axes.Values) UpdateAxis(axis, unscaledDeltaTime);

        PointerDelta = PointerPosition - _lastPointer;
        UpdateTouches();
        _lastPointer = PointerPosition;
        UpdateLastDevice();
    }

    private void UpdateLastDevice()
    {
        if (PointerDelta != Vector2.Zero || ScrollDelta != 0f || _mouse[0] || _mouse[1] || _mouse[2] || _mouseDownThisFrame[0] ||
            _mouseDownThisFrame[1] || _mouseDownThisFrame[2] || ScriptedTouches.Count > 0)
            LastDevice = InputDevice.Pointer;
        else if (_held.Count > 0 || _downThisFrame.Count > 0) LastDevice = InputDevice.Keyboard;
        else if (PadInUse()) LastDevice = InputDevice.Gamepad;
    }

    private bool PadInUse()
    {
        for (var b = 1; b < PadCount; b++)
            if (_pad[b] > 0f || _padDownThisFrame[b]) return true;
        foreach (var axis in _axes.Values)
            if (MathF.Abs(axis.External) > 0.01f) return true;
        return false;
    }

    /// <summary>Called by the runtime at the end of each frame: this frame's state becomes last frame's.</summary>
    internal void EndFrame()
    {
        _heldLastFrame.Clear();
        foreach (var k in _held) _heldLastFrame.Add(k);
        foreach (var k in _downThisFrame) _heldLastFrame.Add(k);
        _externalButtonsLastFrame.Clear();
        foreach (var (k, v) in _externalButtons) _externalButtonsLastFrame[k] = v;
        for (var b = 0; b < 3; b++) _mouseLastFrame[b] = _mouse[b] || _mouseDownThisFrame[b];
        for (var b = 0; b < PadCount; b++) _padLastFrame[b] = _pad[b] >= TriggerPressed || _padDownThisFrame[b];
        ScrollDelta = 0f;
    }

    private void UpdateAxis(InputAxis axis, float dt)
    {
        var positive = AnyHeldOrPressed(axis.Positive);
        var negative = AnyHeldOrPressed(axis.Negative);
        axis.RawKeys = positive == negative ? 0f : positive ? 1f : -1f;
        // The pad's triggers or buttons on the axis, else its stick.
        var pads = MaxPad(axis.PositivePads) - MaxPad(axis.NegativePads);
        var analogue = MathF.Abs(pads) > 0.01f ? pads : axis.External;
        axis.Analogue = analogue;
        if (MathF.Abs(analogue) > 0.01f)
        {
            // An analogue stick is already smooth: follow it directly.
            axis.Value = MathF.Abs(analogue) >= MathF.Abs(axis.RawKeys) ? analogue : axis.RawKeys;
            return;
        }
        var target = axis.RawKeys;
        if (target == 0f)
            axis.Value = Mathf.MoveTowards(axis.Value, 0f, axis.Gravity * dt);
        else
        {
            if (axis.Snap && MathF.Sign(axis.Value) == -MathF.Sign(target)) axis.Value = 0f;
            axis.Value = Mathf.MoveTowards(axis.Value, target, axis.Sensitivity * dt);
        }
    }

    private float MaxPad(PadButton[] pads)
    {
        var most = 0f;
        foreach (var b in pads)
            if (b != PadButton.None && (int)b < PadCount) most = MathF.Max(most, _pad[(int)b]);
        return most;
    }

    private bool AnyHeldOrPressed(Key[] keys)
    {
        foreach (var k in keys)
            if (_held.Contains(k) || _downThisFrame.Contains(k)) return true;
        return false;
    }

    private void UpdateTouches()
    {
        _touches.Clear();
        if (MouseIsTouch)
        {
            var down = _mouseDownThisFrame[0];
            var held = _mouse[0];
            var wasHeld = _mouseLastFrame[0];
            if (down && !wasHeld)
                _touches.Add(new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began));
            else if (held && wasHeld)
                _touches.Add(new Touch(0, PointerPosition, PointerDelta, PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            else if (!held && wasHeld)
                _touches.Add(new Touch(0, PointerPosition, PointerDelta, TouchPhase.Ended));
        }
        _touches.AddRange(ScriptedTouches);
    }
}
