using TruckDelivery.Engine;
using TruckDelivery.Engine.Input;

namespace TruckDelivery.Game.Vehicle;

/// <summary>
/// Every action of the driving HUD and what presses it on a keyboard and a pad: the keys a player of
/// desktop driving games tries first, the triggers on gas and brake. The player can rebind them on
/// the CONTROLS page; each is kept in the save store under a key of its own. The driving actions feed
/// the input names the truck reads ("Vertical", "Horizontal", "Jump", "Fire2").
/// </summary>
public static class DriverActions
{
    public const int Gas = 0, Brake = 1, SteerLeft = 2, SteerRight = 3, Handbrake = 4, Boost = 5,
        ParkingBrake = 6, HeadLights = 7, LightPass = 8, IndicatorLeft = 9, IndicatorRight = 10, Hazards = 11,
        Horn = 12, ResetTruck = 13, Camera = 14, Engine = 15, Pause = 16, MapZoom = 17;

    /// <summary>One action as the player sees it: its name on the CONTROLS page and what presses it at first.</summary>
    public readonly record struct Definition(string Id, string Caption, ActionBinding Default, string? Button = null, string? Axis = null, bool Positive = true)
    {
        /// <summary>The pad side is the left stick, which no button replaces.</summary>
        public bool StickOnly => Axis == "Horizontal";
    }

    /// <summary>In the order of the numbers above, which is the order of the CONTROLS page.</summary>
    public static readonly Definition[] All =
    [
        new("Gas", "Gas", new(Key.W, Key.Up, PadButton.RightTrigger), Axis: "Vertical"),
        new("Brake", "Brake / reverse", new(Key.S, Key.Down, PadButton.LeftTrigger), Axis: "Vertical", Positive: false),
        new("SteerLeft", "Steer left", new(Key.A, Key.Left), Axis: "Horizontal", Positive: false),
        new("SteerRight", "Steer right", new(Key.D, Key.Right), Axis: "Horizontal"),
        new("Handbrake", "Handbrake", new(Key.Space, Key.None, PadButton.A), Button: "Jump"),
        new("Boost", "Boost", new(Key.LeftAlt, Key.RightAlt, PadButton.B), Button: "Fire2"),
        new("ParkingBrake", "Parking brake", new(Key.P, Key.None, PadButton.X)),
        new("HeadLights", "Head lights", new(Key.L, Key.None, PadButton.DPadUp)),
        new("LightPass", "Flash the lights (hold)", new(Key.K, Key.None, PadButton.RightStick)),
        new("IndicatorLeft", "Left indicator", new(Key.LeftBracket, Key.Comma, PadButton.DPadLeft)),
        new("IndicatorRight", "Right indicator", new(Key.RightBracket, Key.Period, PadButton.DPadRight)),
        new("Hazards", "Hazard lights", new(Key.F, Key.None, PadButton.DPadDown)),
        new("Horn", "Horn", new(Key.H, Key.None, PadButton.LeftStick)),
        new("ResetTruck", "Reset to the road", new(Key.R)),
        new("Camera", "Camera", new(Key.C, Key.None, PadButton.Y)),
        new("Engine", "Engine on / off", new(Key.I)),
        new("Pause", "Pause", new(Key.Tab, Key.None, PadButton.Start)),
        new("MapZoom", "Map zoom", new(Key.M)),
    ];

    /// <summary>Keys the game keeps for itself: back, the diagnostics overlay, full screen.</summary>
    public static readonly Key[] Reserved = [Key.Escape, Key.Back, Key.F3, Key.F11];

    /// <summary>Defines the actions on a runtime's input and reads the player's bindings from its save store.</summary>
    public static void Install(GameRuntime runtime)
    {
        var map = runtime.Input.Actions;
        if (map.Count == 0)
        {
            foreach (var d in All) map.Define(d.Id, d.Default, d.Button, d.Axis, d.Positive);
            map.Reserve(Reserved);
        }
        map.Load(runtime.Prefs);
    }

    /// <summary>
    /// Whether an action went down this frame. A runtime the game did not set up (a test rig of one
    /// truck) has no actions defined: its default keys and button answer instead.
    /// </summary>
    public static bool Pressed(InputState input, int action)
    {
        var map = input.Actions;
        return action < map.Count ? map.Pressed(action) : ActionMap.Pressed(input, All[action].Default);
    }

    /// <summary>A key as the HUD's hints and the CONTROLS page write it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (int)(key - Key.Keypad0),
        Key.Up => "Up",
        Key.Down => "Down",
        Key.Left => "Left",
        Key.Right => "Right",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Backspace => "Bksp",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        Key.KeypadEnter => "Num Enter",
        _ => key.ToString(),
    };

    public static string PadName(PadButton pad) => pad switch
    {
        PadButton.None => "",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L-stick press",
        PadButton.RightStick => "R-stick press",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => pad.ToString(),
    };

    /// <summary>The first key of an action, for a hint on a HUD button.</summary>
    public static string HintOf(ActionMap map, int action)
    {
        var b = map.BindingOf(action);
        return KeyName(b.Key != Key.None ? b.Key : b.AltKey);
    }

    /// <summary>"W / Up": the keys of an action as a list.</summary>
    public static string KeysOf(ActionBinding b)
    {
        var first = KeyName(b.Key);
        var second = KeyName(b.AltKey);
        if (first.Length == 0) return second;
        return second.Length == 0 ? first : first + " / " + second;
    }
}
