/*
 * Checks when the truck's and trailer's lamps light, how brightly, and for how long. The first
 * test sets the controller's inputs by hand and calls Lights itself, so it reads the Intensity
 * values that rule produces. The others play on the TestTrack scene through keys and HUD buttons,
 * and read LampGlow's Level, the glow the lamp shows, which needs game ticks to follow the light.
 */
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Tests.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Vehicle;

public sealed class VehicleLightTests
{
    [Theory]
    // pedal, handbrake, reversing, frames -> brake lamps, reverse lamps
    [InlineData(1f, 0f, false, 60, 1f, 0f)]
    [InlineData(1f, 0f, false, 12, 0.65f, 0f)] // the lamps come up smoothly
    [InlineData(0.05f, 0f, false, 60, 0f, 0f)] // a touch under the threshold
    [InlineData(1f, 1f, false, 60, 4f, 0f)]
    [InlineData(0f, 1f, false, 1, 4f, 0f)] // the handbrake alone, at once
    [InlineData(1f, 0f, true, 60, 0f, 1f)] // the pedal drives backwards: reverse lamps, no brake lamps
    [InlineData(1f, 1f, true, 60, 4f, 1f)]
    public void BrakeAndReverseLampsFollowThePedalTheHandbrakeAndTheWayTheTruckDrives(
        float pedal, float handbrake, bool reversing, int frames, float brakeLamps, float reverseLamps)
    {
        using var rig = new TruckRig();
        var c = rig.Controller;
        // With control off, the inputs written below stay as set, and the number of Lights calls
        // alone decides how far a lamp has come up.
        c.canControl = false; // the rule is called by hand here
        (c.brakeInput, c.handbrakeInput, c.reversing) = (pedal, handbrake, reversing);
        for (var i = 0; i < frames; i++) c.Lights();
        Assert.NotEmpty(c.brakeLights);
        Assert.NotEmpty(c.reverseLights);
        // Compared to one decimal place, since a lamp that eases towards its target gets close to
        // it without having to land on it exactly.
        Assert.All(c.brakeLights, l => Assert.Equal(brakeLamps, l.Intensity, 1));
        Assert.All(c.reverseLights, l => Assert.Equal(reverseLamps, l.Intensity, 1));

        // Out of reverse the reverse lamps fade out.
        c.reversing = false;
        // The pedal and handbrake stay as the row set them, so only the reversing flag can be what
        // puts these lamps out.
        for (var i = 0; i < 60; i++) c.Lights();
        Assert.All(c.reverseLights, l => Assert.True(l.Intensity < 0.01f));
    }

    private static GameHarness OnTheTestGround()
    {
        // Waits for the engine as well as for control, because some of the tests drive off
        // straight away. The caller disposes the game.
        var game = new GameHarness("TestTrack");
        game.TickUntil(() => game.Manager.PlayerControle!.canControl && game.Manager.PlayerControle.engineRunning, 400);
        return game;
    }

    private static float Glow(Light light) => light.GetComponent<LampGlow>()!.Level;

    [Fact]
    public void BrakingOnTheRoadLightsTheTruckAndTrailerBrakeLampsAndTheHandbrakeLightsThemBrighter()
    {
        using var game = OnTheTestGround();
        var c = game.Manager.PlayerControle!;
        var input = game.Runtime.Input;
        input.SetKey(Key.W, true);
        game.TickUntil(() => c.speed > 25f, 900);
        input.SetKey(Key.W, false);
        // Checked before braking as a baseline: without it, lamps stuck on would pass the braking
        // check.
        Assert.All(c.brakeLights, l => Assert.True(Glow(l) < 0.2f));
        input.SetKey(Key.S, true);
        game.Tick(30);
        // The loop below covers the trailer's lamps only while it is coupled, so this is asserted
        // first.
        Assert.True(c.TrailerCoupled);
        Assert.All(c.brakeLights, l => Assert.True(Glow(l) > 0.5f, $"{l.Name} glows {Glow(l):F2} while braking"));
        input.SetKey(Key.S, false);
        input.SetKey(Key.Space, true);
        // Two ticks are too few for a slow fade, so the exact match shows that the handbrake's
        // level is set at once.
        game.Tick(2);
        Assert.All(c.brakeLights, l => Assert.Equal(TorvCarControllerV2.HandbrakeLightIntensity, Glow(l)));
        input.SetKey(Key.Space, false);
        game.Tick(90);
        Assert.All(c.brakeLights, l => Assert.True(Glow(l) < 0.1f));
    }

    [Fact]
    public void TheLKeyTheLightsButtonAndAHeldFlashLightTheHeadLamps()
    {
        using var game = OnTheTestGround();
        var pm = game.Manager;
        var c = pm.PlayerControle!;
        // Local functions, so the lamps are looked at afresh on each call. A head lamp counts as
        // lit only when its light is active and its glow is above 1.
        bool HeadLampsLit() => c.headLights.Length == 2 && c.headLights.All(l => l.IsActiveAndEnabled && Glow(l) > 1f);
        bool HudLamp() => pm.HeadLight_On_UI!.GetComponent<UiImage>()!.Enabled;
        Assert.False(HeadLampsLit());

        game.Runtime.Input.SetKey(Key.L, true);
        game.Tick();
        // The key is let go and ticked once more, so that one press gives one switch and the
        // button press below is a separate one.
        game.Runtime.Input.SetKey(Key.L, false);
        game.Tick();
        Assert.True(c.headLightsOn && HeadLampsLit() && HudLamp(), "L switched the head lights on, with the HUD's lamp");
        game.Press("Lights");
        Assert.False(c.headLightsOn || HeadLampsLit() || HudLamp());

        // Held, the light pass lights them with the switch off; let go, they go out.
        Drive.Hold(game, "LightPass", 10);
        Assert.True(HeadLampsLit(), "the flash does not light the head lamps");
        Assert.False(c.headLightsOn);
        Drive.LetGo(game);
        game.Tick(30);
        Assert.False(HeadLampsLit());
    }

    [Theory]
    [InlineData("TurnLeft", true, false)]
    [InlineData("TurnRight", false, true)]
    [InlineData("Hazard", true, true)]
    public void TheIndicatorButtonsBlinkTheLampsOfTheirSideOnTruckAndTrailer(string button, bool left, bool right)
    {
        using var game = OnTheTestGround();
        var lamps = game.Manager.playerIns!.GetComponent<LightManager>()!;
        Assert.Equal(3, lamps.LightLeft.Length);
        Assert.Equal(3, lamps.LightRight.Length);
        game.Press(button);
        // Frames are counted per side. 150 frames are 2.5 seconds, so 30-frame halves give 90 lit
        // frames when the blink starts lit and 60 when it starts dark; both fall between 50 and
        // 100.
        int leftOn = 0, rightOn = 0, together = 0;
        for (var frame = 0; frame < 150; frame++)
        {
            game.Tick();
            var l = lamps.LightLeft.All(x => Glow(x) > 0.5f);
            var r = lamps.LightRight.All(x => Glow(x) > 0.5f);
            // A side must be wholly lit or wholly at zero, so one lamp out of step with the others
            // fails on that very frame.
            Assert.True(l || lamps.LightLeft.All(x => Glow(x) == 0f), "the left lamps blink apart");
            leftOn += l ? 1 : 0;
            rightOn += r ? 1 : 0;
            together += l && r ? 1 : 0;
        }
        // On for half of each second, off for the other half.
        Assert.Equal(left, leftOn is > 50 and < 100);
        Assert.Equal(right, rightOn is > 50 and < 100);
        if (!left) Assert.Equal(0, leftOn);
        if (!right) Assert.Equal(0, rightOn);
        // Equal counts mean the right side was lit in each frame the left was, so the hazard lamps
        // blink in step.
        if (left && right) Assert.Equal(leftOn, together);
    }
}
