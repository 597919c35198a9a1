/*
 * Feeds simulated keys and pad buttons into a running drive and checks that each reaches the same
 * result as the HUD. The Done table maps an action's name to a predicate over the game, and the
 * main theory requires that predicate to be false before the press and true after it. Input is
 * only seen when the game ticks, so every press is set, ticked, and then released. The other tests
 * cover what a single press cannot show: pages stacked over the pause page, held controls and
 * rebinding.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Tests.Ui;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

/// <summary>Every action of the driving HUD from its key and its pad button, with the HUD's lamps following.</summary>
public sealed class DriverKeysTests
{
    /// <summary>What each action must have done once pressed (or, for the held ones, while held).</summary>
    private static readonly Dictionary<string, Func<GameHarness, bool>> Done = new()
    {
        ["parking brake"] = g => g.Manager.HandBrake_UI!.GetComponent<UiImage>()!.Enabled && g.Manager.PlayerRB!.FreezePositionX,
        ["head lights"] = g => g.Manager.PlayerControle!.headLightsOn && g.Manager.HeadLight_On_UI!.GetComponent<UiImage>()!.Enabled,
        ["left indicator"] = g => g.Manager.turnLeftOn && !g.Manager.turnRightOn,
        ["right indicator"] = g => g.Manager.turnRightOn && !g.Manager.turnLeftOn,
        ["hazards"] = g => g.Manager.turnBothOn && g.Manager.turnLeftOn && g.Manager.turnRightOn,
        ["horn"] = g => g.Manager.playerIns!.GetComponent<SoundManager>()!.Horn!.IsPlaying,
        ["camera"] = g => g.Runtime.FindObjectOfType<TorvCamManager>()!.cameraChangeCount == TorvCamManager.ModeInterior,
        ["engine"] = g => !g.Manager.PlayerControle!.engineRunning,
        ["pause"] = g => g.Manager.PausePanel!.ActiveInHierarchy && g.Runtime.Clock.TimeScale == 0f,
        ["map zoom"] = g => g.Runtime.FindObjectOfType<MiniMap>()!.FullScreen,
        ["reset"] = g => Vector3.Distance(g.Manager.playerIns!.Transform.Position, g.Manager.SpawnPoint!.Transform.Position) < 1f,
    };

    /// <summary>
    /// An action may have several rows, one for each key; PadButton.None marks a row with no pad
    /// button to try, such as the comma as second key for the left indicator.
    /// </summary>
    [Theory]
    [InlineData("parking brake", Key.P, PadButton.X)]
    [InlineData("head lights", Key.L, PadButton.DPadUp)]
    [InlineData("left indicator", Key.LeftBracket, PadButton.DPadLeft)]
    [InlineData("left indicator", Key.Comma, PadButton.None)]
    [InlineData("right indicator", Key.RightBracket, PadButton.DPadRight)]
    [InlineData("hazards", Key.F, PadButton.DPadDown)]
    [InlineData("horn", Key.H, PadButton.LeftStick)]
    [InlineData("camera", Key.C, PadButton.Y)]
    [InlineData("engine", Key.I, PadButton.None)]
    [InlineData("pause", Key.Tab, PadButton.Start)]
    [InlineData("map zoom", Key.M, PadButton.None)]
    [InlineData("reset", Key.R, PadButton.None)]
    public void EachKeyAndPadButtonDoesWhatItsHUDButtonDoes(string action, Key key, PadButton pad)
    {
        // Each input gets a game of its own, because many of these actions are toggles and a
        // second press in the same game would undo the first.
        foreach (var press in new[] { "key", "pad" })
        {
            if (press == "pad" && pad == PadButton.None) continue;
            using var game = Drive.Start();
            // The engine turns by key once its start is over.
            game.TickUntil(() => !game.Manager.PlayerControle!.engineStarting);
            if (action == "reset")
            {
                // The truck starts near its spawn point, where the reset predicate would already
                // hold. Moving it 30 along both axes puts it about 42 away, far outside the 1 that
                // counts as reset.
                game.Manager.playerIns!.Transform.Position += new Vector3(30f, 0f, 30f);
                game.Tick();
            }
            // Guards against an empty success: an action already in effect would otherwise pass
            // without its input doing anything.
            Assert.False(Done[action](game), $"{action} before the {press}");
            if (press == "key") game.Runtime.Input.SetKey(key, true);
            else game.Runtime.Input.SetPad(pad, true);
            // One tick sees the input held, and the two after its release must leave the result
            // standing. An action that toggled again on release or on every tick would fail.
            game.Tick();
            game.Runtime.Input.SetKey(key, false);
            game.Runtime.Input.SetPad(pad, false);
            game.Tick(2);
            Assert.True(Done[action](game), $"{action} by its {press}");
            game.AssertNoErrors();
        }
    }

    [Fact]
    public void ThePauseKeyClosesThePausePageItOpenedButNotAPageOpenedOverIt()
    {
        using var game = Drive.Start();
        var input = game.Runtime.Input;
        // A full press and release, with ticks for both, so the next tap counts as a new press.
        void Tap(Key key)
        {
            input.SetKey(key, true);
            game.Tick();
            input.SetKey(key, false);
            game.Tick(2);
        }
        Tap(Key.Tab);
        Assert.True(game.Manager.PausePanel!.ActiveInHierarchy);
        game.Tick(40);
        game.Press("SoundButton");
        // With the sound page on top this tap must do nothing: the page stays open and game time
        // stays stopped.
        Tap(Key.Tab);
        var sound = game.Manager.GetComponent<SettingsPages>()!.Sound!;
        Assert.True(sound.ActiveInHierarchy);
        Assert.Equal(0f, game.Runtime.Clock.TimeScale);
        // Goes back through the page's own button; only then is the pause page uppermost, and the
        // same key closes it and restores time to 1.
        game.Press(sound, "Box/Back");
        Tap(Key.Tab);
        Assert.False(game.Manager.PausePanel.ActiveInHierarchy);
        Assert.Equal(1f, game.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void TheLightPassAndBoostAreHeldByTheirKeyOrButton(string by)
    {
        using var game = Drive.Start();
        var truck = game.Manager.PlayerControle!;
        // A single lamp, off at first, replaces the truck's head lights, so its Enabled state
        // shows directly what the light pass does.
        var lamp = truck.Owner.AddComponent(new Light { Enabled = false });
        truck.headLights = [lamp];
        var input = game.Runtime.Input;
        if (by == "key") input.SetKey(Key.K, true);
        else input.SetPad(PadButton.RightStick, true);
        game.Tick(10);
        Assert.True(lamp.Enabled, "the head lights flash while the light pass is held");
        if (by == "key") input.SetKey(Key.K, false);
        else input.SetPad(PadButton.RightStick, false);
        // Half a second after the release the lamp must be off again, which tells a held flash
        // from a toggle.
        game.Tick(30);
        Assert.False(lamp.Enabled);

        // Boost, while driving on the keys or the trigger.
        if (by == "key")
        {
            input.SetKey(Key.W, true);
            input.SetKey(Key.LeftAlt, true);
        }
        else
        {
            // The trigger is analogue and takes an amount, 1 being fully pressed, while the B
            // button is simply on or off.
            input.SetPad(PadButton.RightTrigger, 1f);
            input.SetPad(PadButton.B, true);
        }
        game.Tick(20);
        // Throttle and boost are both still held here, since the boost is expected while the truck
        // is being driven; 1.5 is the full boost value and gasInput confirms the throttle came
        // through as well.
        Assert.Equal(1.5f, truck.boostInput);
        Assert.True(truck.gasInput > 0.5f);
    }

    [Fact]
    public void AReboundKeyDrivesItsActionAndTheOldKeyNoLongerDoes()
    {
        using var game = Drive.Start();
        var map = game.Runtime.Input.Actions;
        // Rebinding replaces the key in the slot instead of adding one, so H has to fall silent
        // before J is tried. H is also released first, which leaves J as the only possible cause
        // of the horn.
        map.RebindKey(DriverActions.Horn, BindingSlot.Key, Key.J, game.Prefs);
        var horn = game.Manager.playerIns!.GetComponent<SoundManager>()!.Horn!;
        game.Runtime.Input.SetKey(Key.H, true);
        game.Tick(2);
        game.Runtime.Input.SetKey(Key.H, false);
        Assert.False(horn.IsPlaying);
        game.Runtime.Input.SetKey(Key.J, true);
        game.Tick(2);
        Assert.True(horn.IsPlaying);
        // The hint on the HUD's button follows.
        var hint = game.Manager.PlayPanel!.Transform.Find("Horn/KeyHint/Key")!.Owner.GetComponent<UiText>()!;
        Assert.Equal("J", hint.Text);
    }
}
