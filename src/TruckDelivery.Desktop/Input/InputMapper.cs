using System.Numerics;
using Raylib_cs;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;

namespace TruckDelivery.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse and first gamepad into the runtime's input state each frame.
/// Gamepad: left stick X steers ("Horizontal"), its Y drives ("Vertical") while the pad controls
/// bound to that axis rest; every button and both triggers go to the input state as pad controls,
/// which the game's action map binds; the back button is the back key; the right stick tilts the
/// device as a phone would (<see cref="TiltFromStick"/>).
/// </summary>
internal sealed class InputMapper
{
    public const int Gamepad = 0;
    public const float DeadZone = 0.15f;

    public static readonly IReadOnlyDictionary<Key, KeyboardKey> Keys = BuildKeys();

    private bool _gamepadSeen;

    public static Dictionary<Key, KeyboardKey> BuildKeys()
    {
        var map = new Dictionary<Key, KeyboardKey>
        {
            [Key.Space] = KeyboardKey.Space,
            [Key.Enter] = KeyboardKey.Enter,
            [Key.Escape] = KeyboardKey.Escape,
            [Key.Backspace] = KeyboardKey.Backspace,
            [Key.Tab] = KeyboardKey.Tab,
            [Key.Up] = KeyboardKey.Up,
            [Key.Down] = KeyboardKey.Down,
            [Key.Left] = KeyboardKey.Left,
            [Key.Right] = KeyboardKey.Right,
            [Key.LeftShift] = KeyboardKey.LeftShift,
            [Key.RightShift] = KeyboardKey.RightShift,
            [Key.LeftControl] = KeyboardKey.LeftControl,
            [Key.RightControl] = KeyboardKey.RightControl,
            [Key.LeftAlt] = KeyboardKey.LeftAlt,
            [Key.RightAlt] = KeyboardKey.RightAlt,
            [Key.PageUp] = KeyboardKey.PageUp,
            [Key.PageDown] = KeyboardKey.PageDown,
            [Key.Home] = KeyboardKey.Home,
            [Key.End] = KeyboardKey.End,
            [Key.Comma] = KeyboardKey.Comma,
            [Key.Period] = KeyboardKey.Period,
            [Key.Slash] = KeyboardKey.Slash,
            [Key.Semicolon] = KeyboardKey.Semicolon,
            [Key.Apostrophe] = KeyboardKey.Apostrophe,
            [Key.LeftBracket] = KeyboardKey.LeftBracket,
            [Key.RightBracket] = KeyboardKey.RightBracket,
            [Key.Minus] = KeyboardKey.Minus,
            [Key.Equal] = KeyboardKey.Equal,
            [Key.Backslash] = KeyboardKey.Backslash,
            [Key.Grave] = KeyboardKey.Grave,
            [Key.Insert] = KeyboardKey.Insert,
            [Key.Delete] = KeyboardKey.Delete,
            [Key.KeypadDecimal] = KeyboardKey.KpDecimal,
            [Key.KeypadDivide] = KeyboardKey.KpDivide,
            [Key.KeypadMultiply] = KeyboardKey.KpMultiply,
            [Key.KeypadSubtract] = KeyboardKey.KpSubtract,
            [Key.KeypadAdd] = KeyboardKey.KpAdd,
            [Key.KeypadEnter] = KeyboardKey.KpEnter,
        };
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) map[k] = KeyboardKey.Kp0 + (k - Key.Keypad0);
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[k] = KeyboardKey.F1 + (k - Key.F1);
        return map;
    }

    // Keys pressed since the last frame, from the window's queue: a press and release that both
    // land between two frames leave no trace in the key states.
    private readonly HashSet<KeyboardKey> _queued = new();

    public void Map(InputState input)
    {
        _queued.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queued.Add((KeyboardKey)k);
        foreach (var (key, raylibKey) in Keys)
        {
            var down = Raylib.IsKeyDown(raylibKey);
            // A tap that came and went between two frames still counts as a press.
            if (!down && Pressed(raylibKey)) input.SetKey(key, true);
            input.SetKey(key, down);
        }

        MapBack(input);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) input.AddTypedCharacter(c);

        input.SetPointer(Raylib.GetMousePosition());
        MapButton(input, 0, MouseButton.Left);
        MapButton(input, 1, MouseButton.Right);
        MapButton(input, 2, MouseButton.Middle);
        input.ScrollDelta += Raylib.GetMouseWheelMove();

        MapGamepad(input);
    }

    /// <summary>Escape, or the gamepad's back (select) button, is the phone's back button.</summary>
    private void MapBack(InputState input)
    {
        var pad = _gamepadSeen && Raylib.IsGamepadAvailable(Gamepad);
        var down = Raylib.IsKeyDown(KeyboardKey.Escape) || pad && Raylib.IsGamepadButtonDown(Gamepad, GamepadButton.MiddleLeft);
        var tapped = Pressed(KeyboardKey.Escape) || pad && Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.MiddleLeft);
        // A tap that came and went between two frames still counts as a press.
        if (!down && tapped) input.SetKey(Key.Back, true);
        input.SetKey(Key.Back, down);
    }

    private bool Pressed(KeyboardKey key) => Raylib.IsKeyPressed(key) || _queued.Contains(key);

    private static void MapButton(InputState input, int index, MouseButton button)
    {
        var down = Raylib.IsMouseButtonDown(button);
        if (!down && Raylib.IsMouseButtonPressed(button)) input.SetMouseButton(index, true);
        input.SetMouseButton(index, down);
    }

    private void MapGamepad(InputState input)
    {
        var available = Raylib.IsGamepadAvailable(Gamepad);
        if (available != _gamepadSeen)
        {
            Log.Info(available ? $"input: gamepad '{Log.Escape(Raylib.GetGamepadName_(Gamepad))}' connected" : "input: gamepad disconnected");
            _gamepadSeen = available;
            if (!available) Release(input);
        }
        if (!available) return;

        var axes = Raylib.GetGamepadAxisCount(Gamepad);
        input.SetAxisExternal("Horizontal", Dead(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX)));
        // The stick drives when the controls bound to the axis (the triggers, by default) rest.
        input.SetAxisExternal("Vertical", -Dead(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)));
        if (axes > (int)GamepadAxis.RightTrigger)
        {
            input.SetPad(PadButton.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightTrigger)));
            input.SetPad(PadButton.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftTrigger)));
        }
        // The pad's back button is the back key (above), not a control of its own.
        foreach (var (pad, button) in Buttons) input.SetPad(pad, (bool)Raylib.IsGamepadButtonDown(Gamepad, button));

        input.Acceleration = TiltFromStick(Dead(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX)),
            Dead(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY)));
    }

    /// <summary>
    /// A phone held upright reads (0, -1, 0) g; the right stick tilts it: right gives +X, pushed
    /// forward (up) gives +Z. Stick values are -1..1 with raylib's Y down.
    /// </summary>
    public static Vector3 TiltFromStick(float stickX, float stickY) => new(stickX, -1f, -stickY);

    public static float Dead(float v) => MathF.Abs(v) < DeadZone || !float.IsFinite(v) ? 0f : Math.Clamp(v, -1f, 1f);

    /// <summary>A trigger reads -1 at rest and +1 pressed all the way; the game wants 0..1, with the dead zone at rest.</summary>
    public static float Trigger(float raw) => Dead((raw + 1f) / 2f);

    /// <summary>The pad's buttons as the game names them (the common layout: A at the bottom of the face buttons).</summary>
    public static readonly (PadButton Pad, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp),
        (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    private static void Release(InputState input)
    {
        input.SetAxisExternal("Horizontal", 0f);
        input.SetAxisExternal("Vertical", 0f);
        input.ReleasePad();
        input.Acceleration = new Vector3(0f, -1f, 0f);
    }
}
