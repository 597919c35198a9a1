/*
 * Checks how game actions are bound to keys and pad buttons, rebound, stored and read back. Rig
 * defines five actions in a fresh runtime and loads the bindings held in the given store, so a
 * second Rig on reopened preferences stands for a restart. Tests change bindings through the
 * runtime's action map, or plant them in the store beforehand, then inspect the map or feed raw
 * input and tick the runtime to see which action, named button or axis answers.
 */
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Tests.Persistence;

namespace TruckDelivery.Engine.Tests.Input;

public sealed class ActionMapTests
{
    /// <summary>
    /// Positions in the action map, equal to the order of the Define calls in Rig. Changing one
    /// order without the other makes the tests address the wrong action.
    /// </summary>
    private const int Gas = 0, Brake = 1, Handbrake = 2, Horn = 3, Lights = 4;

    /// <summary>A runtime whose input knows a few actions, as a game defines them; the store is read after.</summary>
    private static GameRuntime Rig(PrefStore? store = null)
    {
        var runtime = new GameRuntime(store);
        var map = runtime.Input.Actions;
        map.Define("Gas", new ActionBinding(Key.W, Key.Up, PadButton.RightTrigger), axis: "Vertical");
        map.Define("Brake", new ActionBinding(Key.S, Key.Down, PadButton.LeftTrigger), axis: "Vertical", axisPositive: false);
        map.Define("Handbrake", new ActionBinding(Key.Space, Key.None, PadButton.A), button: "Jump");
        map.Define("Horn", new ActionBinding(Key.H, Key.None, PadButton.LeftStick));
        map.Define("Lights", new ActionBinding(Key.L, Key.K, PadButton.DPadUp));
        map.Reserve(Key.Escape, Key.F11);
        // Load comes after the definitions, because a stored binding belongs to a defined action
        // through its id: Horn is read from bind.Horn.
        map.Load(runtime.Prefs);
        return runtime;
    }

    private static bool PressedAfter(GameRuntime runtime, Key key, int action)
    {
        runtime.Input.SetKey(key, true);
        // Input set between ticks is taken up by the next tick, so the action is read after it.
        // The second tick lets the release through, leaving the key up for the next call.
        runtime.Tick(1f / 60f);
        var pressed = runtime.Input.Actions.Pressed(action);
        runtime.Input.SetKey(key, false);
        runtime.Tick(1f / 60f);
        return pressed;
    }

    [Fact]
    public void ARebindingIsStoredUnderItsOwnKeyAndHoldsAfterARestart()
    {
        using var dir = new SaveDirectory();
        using (var store = PrefStore.Open(dir.Path))
        {
            var runtime = Rig(store);
            Assert.True(runtime.Input.Actions.RebindKey(Horn, BindingSlot.Key, Key.J, store).Done);
            // The stored form is key, second key and pad button split by bars, with nothing
            // written for an empty slot.
            Assert.Equal("J||LeftStick", store.GetString("bind.Horn"));
            // Only what changed is written.
            Assert.False(store.HasKey("bind.Gas"));
        }

        using var reopened = PrefStore.Open(dir.Path);
        var again = Rig(reopened);
        Assert.Equal(new ActionBinding(Key.J, Key.None, PadButton.LeftStick), again.Input.Actions.BindingOf(Horn));
        Assert.True(PressedAfter(again, Key.J, Horn));
        Assert.False(PressedAfter(again, Key.H, Horn));
    }

    [Theory]
    // The key another action holds goes to it in exchange for the one this slot had.
    [InlineData(Horn, BindingSlot.Key, Key.L, "L||LeftStick", Lights, "H|K|DPadUp")]
    // Taken from the second slot: it gets the old key in that slot.
    [InlineData(Horn, BindingSlot.Key, Key.K, "K||LeftStick", Lights, "L|H|DPadUp")]
    // Within one action the two slots trade places.
    [InlineData(Lights, BindingSlot.Key, Key.K, "K|L|DPadUp", Lights, "K|L|DPadUp")]
    // An empty second slot takes the key, and the action that had it is left with the empty slot's nothing.
    [InlineData(Horn, BindingSlot.AltKey, Key.W, "H|W|LeftStick", Gas, "|Up|RightTrigger")]
    public void AKeyAlreadyTakenIsSwappedNotLost(int action, BindingSlot slot, Key key, string expected, int other, string otherExpected)
    {
        var store = PrefStore.InMemory();
        var map = Rig(store).Input.Actions;
        var result = map.RebindKey(action, slot, key, store);

        Assert.True(result.Done);
        Assert.Equal(expected, ActionMap.Format(map.BindingOf(action)));
        Assert.Equal(otherExpected, ActionMap.Format(map.BindingOf(other)));
        // When a key moves between two slots of one action, there is no partner to check.
        if (other != action)
        {
            Assert.Equal(other, result.SwappedWith);
            Assert.Equal(otherExpected, store.GetString("bind." + map[other].Id));
        }
        // Every key still presses exactly one action.
        var keys = Enumerable.Range(0, map.Count).SelectMany(i => new[] { map.BindingOf(i).Key, map.BindingOf(i).AltKey }).Where(k => k != Key.None).ToList();
        // Empty slots are dropped above, since several actions may lack a second key; a key bound
        // twice would make the distinct count smaller.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    [Fact]
    public void APadButtonAlreadyTakenIsSwappedAndAReservedKeyIsRefused()
    {
        var store = PrefStore.InMemory();
        var map = Rig(store).Input.Actions;
        var result = map.RebindPad(Horn, PadButton.DPadUp, store);
        // GavePad is the button the other action got in exchange: Horn's former LeftStick, now on
        // Lights.
        Assert.Equal((true, Lights, PadButton.LeftStick), (result.Swapped, result.SwappedWith, result.GavePad));
        Assert.Equal((PadButton.DPadUp, PadButton.LeftStick), (map.BindingOf(Horn).Pad, map.BindingOf(Lights).Pad));

        // A refused rebinding must leave the version number alone as well as the binding.
        var before = map.Version;
        Assert.False(map.RebindKey(Horn, BindingSlot.Key, Key.Escape, store).Done);
        Assert.False(map.RebindKey(Horn, BindingSlot.Key, Key.F11, store).Done);
        Assert.Equal(Key.H, map.BindingOf(Horn).Key);
        Assert.Equal(before, map.Version);

        // Resetting also removes the stored bindings, so a later load finds none and keeps the
        // defaults.
        map.ResetToDefaults(store);
        Assert.Equal(map[Horn].Default, map.BindingOf(Horn));
        Assert.DoesNotContain(store.Keys, k => k.StartsWith("bind.", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first four cases do not have exactly three parts. Among the rest, plain Enum.Parse would
    /// accept 5 as a number and "H, J" as a list, so names need a stricter check than that.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Q")]
    [InlineData("Q|W")]
    [InlineData("Q|W|A|B")]
    [InlineData("Foo||")]
    [InlineData("5||")]
    [InlineData("H, J||")]
    [InlineData("h||")]
    [InlineData("H||Bogus")]
    [InlineData("Back||")]
    public void ADamagedStoredBindingFallsBackToTheDefaultWithOneLogLine(string stored)
    {
        var store = PrefStore.InMemory();
        store.SetString("bind.Horn", stored);
        store.SetString("bind.Lights", "J||Start");
        // Opened before Rig, since the faulty text is read and logged in there.
        using var log = Log.Capture();
        var map = Rig(store).Input.Actions;

        Assert.Equal(map[Horn].Default, map.BindingOf(Horn));
        var line = Assert.Single(log.Lines);
        Assert.Contains("'Horn'", line);
        // The others are read as stored.
        Assert.Equal(new ActionBinding(Key.J, Key.None, PadButton.Start), map.BindingOf(Lights));
    }

    [Fact]
    public void AStoredBindingOfTheWrongTypeIsReportedOnceByTheStoreAndReadAsTheDefault()
    {
        var store = PrefStore.InMemory();
        store.SetInt("bind.Horn", 7);
        using var log = Log.Capture();
        var map = Rig(store).Input.Actions;
        Assert.Equal(map[Horn].Default, map.BindingOf(Horn));
        // One line in total: the map adds none of its own to the store's report.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void TheNamedButtonAndAxisAnActionFeedsFollowItsRebinding()
    {
        var runtime = Rig();
        var input = runtime.Input;
        var map = input.Actions;
        map.RebindKey(Handbrake, BindingSlot.Key, Key.B);
        map.RebindPad(Gas, PadButton.X);

        input.SetKey(Key.B, true);
        runtime.Tick(1f / 60f);
        Assert.True(input.GetButton("Jump"));
        input.SetKey(Key.B, false);
        input.SetKey(Key.Space, true);
        // B goes up and Space goes down within one tick, so Jump would stay on if Space still fed
        // it.
        runtime.Tick(1f / 60f);
        Assert.False(input.GetButton("Jump"));
        input.SetKey(Key.Space, false);

        // A button on the axis pushes it fully; the trigger it replaced no longer does.
        input.SetPad(PadButton.X, true);
        runtime.Tick(1f / 60f);
        // Full value after a single tick, without the gradual rise that keys have.
        Assert.Equal(1f, input.GetAxis("Vertical"));
        input.SetPad(PadButton.X, false);
        input.SetPad(PadButton.RightTrigger, 0.8f);
        runtime.Tick(1f / 60f);
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        // The brake's trigger still pulls it the other way, by how far it is pressed.
        input.SetPad(PadButton.RightTrigger, 0f);
        input.SetPad(PadButton.LeftTrigger, 0.4f);
        runtime.Tick(1f / 60f);
        Assert.Equal(-0.4f, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void WhileThePlayerChoosesAKeyNoActionIsPressed()
    {
        var runtime = Rig();
        var map = runtime.Input.Actions;
        map.Listening = true;
        // PressedAfter also releases the key, so the press made while listening does not linger
        // into the second check.
        Assert.False(PressedAfter(runtime, Key.H, Horn));
        map.Listening = false;
        Assert.True(PressedAfter(runtime, Key.H, Horn));
        // An action the game never defined is never pressed.
        Assert.False(map.Pressed(99));
    }
}
