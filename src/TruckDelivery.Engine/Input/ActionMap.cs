using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;

namespace TruckDelivery.Engine.Input;

/// <summary>What presses an action: up to two keys and one pad control; <see cref="Key.None"/> and <see cref="PadButton.None"/> leave a slot empty.</summary>
public readonly record struct ActionBinding(Key Key, Key AltKey = Key.None, PadButton Pad = PadButton.None)
{
    public Key KeyIn(BindingSlot slot) => slot == BindingSlot.AltKey ? AltKey : Key;

    public ActionBinding WithKey(BindingSlot slot, Key key) => slot == BindingSlot.AltKey ? this with { AltKey = key } : this with { Key = key };
}

/// <summary>A place in a binding the player can set.</summary>
public enum BindingSlot { Key, AltKey, Pad }

/// <summary>One action the player can bind, and the named input it feeds, if any.</summary>
public sealed class InputAction
{
    internal InputAction(int index, string id, ActionBinding defaults, string? button, string? axis, bool axisPositive)
    {
        Index = index;
        Id = id;
        Default = defaults;
        Binding = defaults;
        Button = button;
        Axis = axis;
        AxisPositive = axisPositive;
    }

    public int Index { get; }
    /// <summary>The action's name in the save store; never changes once shipped.</summary>
    public string Id { get; }
    public ActionBinding Default { get; }
    public ActionBinding Binding { get; internal set; }
    /// <summary>A named button whose keys and pad buttons are this action's.</summary>
    public string? Button { get; }
    /// <summary>A named axis this action pushes, one way.</summary>
    public string? Axis { get; }
    public bool AxisPositive { get; }
}

/// <summary>What a rebinding did: the action that had the new key or button before, and what it got in exchange.</summary>
public readonly record struct RebindResult(bool Done, int SwappedWith = -1, BindingSlot SwappedSlot = BindingSlot.Key, Key GaveKey = Key.None,
    PadButton GavePad = PadButton.None)
{
    public bool Swapped => SwappedWith >= 0;
}

/// <summary>
/// The player's actions and what presses them: defaults, rebinding (a key or button already taken
/// moves to the action it is taken from, swapped for the one it replaces), reading held and pressed
/// states without allocating, and a save-store key of its own per action. Actions that feed a named
/// button or axis (the designed input names) rebind those too, so code that reads the names follows.
/// </summary>
public sealed class ActionMap
{
    public const string StorePrefix = "bind.";

    private readonly InputState _input;
    private readonly List<InputAction> _actions = new();
    private readonly HashSet<Key> _reserved = new();

    internal ActionMap(InputState input) => _input = input;

    public int Count => _actions.Count;
    public InputAction this[int index] => _actions[index];
    public IReadOnlyList<InputAction> All => _actions;

    /// <summary>Bumped on every change of a binding, so what shows the keys knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds an action; actions are numbered in the order they are defined.</summary>
    public int Define(string id, ActionBinding defaults, string? button = null, string? axis = null, bool axisPositive = true)
    {
        if (_actions.Any(a => a.Id == id)) throw new ArgumentException($"Action '{id}' is already defined.");
        var action = new InputAction(_actions.Count, id, defaults, button, axis, axisPositive);
        _actions.Add(action);
        ApplyNamedInputs();
        Version++;
        return action.Index;
    }

    /// <summary>Keys no action may take (the back key, the full-screen key).</summary>
    public void Reserve(params Key[] keys)
    {
        foreach (var k in keys) _reserved.Add(k);
    }

    public bool IsReserved(Key key) => key == Key.None || _reserved.Contains(key);

    public ActionBinding BindingOf(int action) => _actions[action].Binding;

    // ---- reading ----

    /// <summary>
    /// While the player is choosing a new key every action stays still: the key chosen must not
    /// also do what it was bound to.
    /// </summary>
    public bool Listening { get; set; }

    public bool Held(int action) =>
        !Listening && (uint)action < (uint)_actions.Count && Held(_input, _actions[action].Binding);

    /// <summary>True in the frame one of the action's keys or its pad button went down.</summary>
    public bool Pressed(int action) =>
        !Listening && (uint)action < (uint)_actions.Count && Pressed(_input, _actions[action].Binding);

    public static bool Held(InputState input, ActionBinding b) =>
        b.Key != Key.None && input.GetKey(b.Key) || b.AltKey != Key.None && input.GetKey(b.AltKey) || input.GetPad(b.Pad);

    public static bool Pressed(InputState input, ActionBinding b) =>
        b.Key != Key.None && input.GetKeyDown(b.Key) || b.AltKey != Key.None && input.GetKeyDown(b.AltKey) || input.GetPadDown(b.Pad);

    /// <summary>The action a key presses, or -1.</summary>
    public int ActionOfKey(Key key)
    {
        if (key == Key.None) return -1;
        for (var i = 0; i < _actions.Count; i++)
            if (_actions[i].Binding.Key == key || _actions[i].Binding.AltKey == key) return i;
        return -1;
    }

    /// <summary>The action a pad control presses, or -1.</summary>
    public int ActionOfPad(PadButton pad)
    {
        if (pad == PadButton.None) return -1;
        for (var i = 0; i < _actions.Count; i++)
            if (_actions[i].Binding.Pad == pad) return i;
        return -1;
    }

    // ---- rebinding ----

    /// <summary>
    /// Puts <paramref name="key"/> in a key slot of an action. A key another slot holds moves there
    /// the key this slot had; a reserved key is refused. The changed actions are written to the store.
    /// </summary>
    public RebindResult RebindKey(int action, BindingSlot slot, Key key, PrefStore? store = null)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("A key goes in a key slot.", nameof(slot));
        if (IsReserved(key)) return new RebindResult(false);
        var target = _actions[action];
        var old = target.Binding.KeyIn(slot);
        if (old == key) return new RebindResult(true);

        var result = new RebindResult(true);
        var holder = ActionOfKey(key);
        if (holder >= 0)
        {
            var h = _actions[holder];
            // Within one action the two slots trade places.
            var holderSlot = holder == action ? Other(slot) : h.Binding.Key == key ? BindingSlot.Key : BindingSlot.AltKey;
            h.Binding = h.Binding.WithKey(holderSlot, old);
            result = new RebindResult(true, holder, holderSlot, GaveKey: old);
            Store(h, store);
        }
        target.Binding = target.Binding.WithKey(slot, key);
        Store(target, store);
        Changed();
        return result;
    }

    private static BindingSlot Other(BindingSlot slot) => slot == BindingSlot.Key ? BindingSlot.AltKey : BindingSlot.Key;

    /// <summary>Puts a pad control on an action; one another action holds moves there the one this action had.</summary>
    public RebindResult RebindPad(int action, PadButton pad, PrefStore? store = null)
    {
        var target = _actions[action];
        var old = target.Binding.Pad;
        if (old == pad) return new RebindResult(true);
        var result = new RebindResult(true);
        var holder = ActionOfPad(pad);
        if (holder >= 0)
        {
            var h = _actions[holder];
            h.Binding = h.Binding with { Pad = old };
            result = new RebindResult(true, holder, BindingSlot.Pad, GavePad: old);
            Store(h, store);
        }
        target.Binding = target.Binding with { Pad = pad };
        Store(target, store);
        Changed();
        return result;
    }

    /// <summary>Every action back on its defaults; the store forgets every binding.</summary>
    public void ResetToDefaults(PrefStore? store = null)
    {
        foreach (var a in _actions)
        {
            a.Binding = a.Default;
            if (store != null && store.HasKey(StorePrefix + a.Id)) store.DeleteKey(StorePrefix + a.Id);
        }
        Changed();
    }

    // ---- the save store ----

    /// <summary>
    /// Reads every action's binding from the store. One that is missing keeps its default; one that
    /// is unknown or damaged falls back to its default with one log line.
    /// </summary>
    public void Load(PrefStore store)
    {
        foreach (var a in _actions)
        {
            a.Binding = a.Default;
            var key = StorePrefix + a.Id;
            if (!store.HasKey(key)) continue;
            // A value of another type is the store's to report (once); it reads as missing here.
            const string notText = "\0";
            var text = store.GetString(key, notText);
            if (text == notText) continue;
            if (TryParse(text, out var binding)) a.Binding = binding;
            else Log.Warning($"controls: the stored keys of '{a.Id}' ('{Log.Escape(text)}') are not understood; it is back on its default keys");
        }
        Changed();
    }

    private static void Store(InputAction action, PrefStore? store) => store?.SetString(StorePrefix + action.Id, Format(action.Binding));

    /// <summary>"Key|AltKey|Pad" by name, an empty slot empty: "W|Up|RightTrigger", "H||LeftStick".</summary>
    public static string Format(ActionBinding b) =>
        $"{Name(b.Key)}|{Name(b.AltKey)}|{(b.Pad == PadButton.None ? "" : b.Pad.ToString())}";

    private static string Name(Key k) => k == Key.None ? "" : k.ToString();

    public static bool TryParse(string text, out ActionBinding binding)
    {
        binding = default;
        var parts = text.Split('|');
        if (parts.Length != 3) return false;
        if (!TryName(parts[0], out Key key) || !TryName(parts[1], out Key alt) || !TryName(parts[2], out PadButton pad)) return false;
        if (key == Key.Back || alt == Key.Back) return false;
        binding = new ActionBinding(key, alt, pad);
        return true;
    }

    // By name only: Enum.TryParse would also take a number, or a list of names.
    private static bool TryName<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        if (name.Length == 0) return true;
        foreach (var v in Enum.GetValues<T>())
            if (v.ToString() == name)
            {
                value = v;
                return true;
            }
        return false;
    }

    // ---- the designed input names ----

    private void Changed()
    {
        ApplyNamedInputs();
        Version++;
    }

    /// <summary>Gives the named buttons and axes the keys and pad controls of the actions that feed them.</summary>
    private void ApplyNamedInputs()
    {
        foreach (var name in _actions.Select(a => a.Button).Where(n => n != null).Distinct())
        {
            var feeding = _actions.Where(a => a.Button == name).ToList();
            _input.BindButton(name!, Keys(feeding), Pads(feeding));
        }
        foreach (var name in _actions.Select(a => a.Axis).Where(n => n != null).Distinct())
        {
            var up = _actions.Where(a => a.Axis == name && a.AxisPositive).ToList();
            var down = _actions.Where(a => a.Axis == name && !a.AxisPositive).ToList();
            _input.BindAxis(name!, Keys(up), Keys(down), Pads(up), Pads(down));
        }
    }

    private static Key[] Keys(List<InputAction> actions) =>
        actions.SelectMany(a => new[] { a.Binding.Key, a.Binding.AltKey }).Where(k => k != Key.None).ToArray();

    private static PadButton[] Pads(List<InputAction> actions) =>
        actions.Select(a => a.Binding.Pad).Where(p => p != PadButton.None).ToArray();
}
