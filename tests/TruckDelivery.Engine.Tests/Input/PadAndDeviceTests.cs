/*
 * Checks gamepad input and the tracking of the device used last, on a bare runtime with no scene.
 * Tests set raw pad, key, mouse and outside axis values, call Frame to tick the runtime once, and
 * read the state that tick produced. Values stay set until changed, so a button left down counts
 * as held in later frames.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;

namespace TruckDelivery.Engine.Tests.Input;

public sealed class PadAndDeviceTests
{
    private readonly GameRuntime _runtime = new();
    private InputState In => _runtime.Input;
    private void Frame() => _runtime.Tick(1f / 60f);

    [Fact]
    public void APadButtonGoesDownOnceATriggerCountsPastHalfWayAndATapBetweenFramesIsKept()
    {
        var seen = new List<(bool Down, bool Held)>();
        In.SetPad(PadButton.Y, true);
        for (var f = 0; f < 3; f++)
        {
            Frame();
            seen.Add((In.GetPadDown(PadButton.Y), In.GetPad(PadButton.Y)));
        }
        In.SetPad(PadButton.Y, false);
        Frame();
        seen.Add((In.GetPadDown(PadButton.Y), In.GetPad(PadButton.Y)));
        Assert.Equal(new[] { (true, true), (false, true), (false, true), (false, false) }, seen);

        In.SetPad(PadButton.LeftTrigger, 0.4f);
        Frame();
        // 0.4 is short of half way, so the trigger is not pressed as a button, yet its value is
        // still readable.
        Assert.False(In.GetPad(PadButton.LeftTrigger));
        Assert.Equal(0.4f, In.GetPadValue(PadButton.LeftTrigger));
        In.SetPad(PadButton.LeftTrigger, 0.9f);
        Frame();
        Assert.Equal((true, PadButton.LeftTrigger), (In.GetPadDown(PadButton.LeftTrigger), In.FirstPadDown()));

        In.SetPad(PadButton.Start, true);
        In.SetPad(PadButton.Start, false);
        Frame();
        Assert.True(In.GetPadDown(PadButton.Start));
    }

    [Theory]
    [InlineData("Jump", PadButton.A)]
    [InlineData("Fire2", PadButton.B)]
    [InlineData("TorvShiftUp", PadButton.RightShoulder)]
    [InlineData("TorvShiftDown", PadButton.LeftShoulder)]
    public void TheDesignedButtonNamesAnswerToThePadsUsualButtons(string name, PadButton pad)
    {
        In.SetPad(pad, true);
        Frame();
        Assert.True(In.GetButtonDown(name) && In.GetButton(name));
        In.SetPad(pad, false);
        Frame();
        Assert.False(In.GetButton(name));
    }

    [Fact]
    public void TheTriggersDriveTheVerticalAxisByHowFarTheyArePressedAndTheStickWhenTheyRest()
    {
        In.SetPad(PadButton.RightTrigger, 0.6f);
        In.SetAxisExternal("Vertical", -1f);
        Frame();
        // The trigger wins although the stick's -1 is the larger; size does not decide between
        // these two.
        Assert.Equal(0.6f, In.GetAxis("Vertical"), 4);
        In.SetPad(PadButton.RightTrigger, 0f);
        Frame();
        Assert.Equal(-1f, In.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void TheLastDeviceIsTheOneTouchedLastAndAPointerWinsAFrameItShares()
    {
        var seen = new List<InputDevice>();
        // Applies a change, ticks once and records the device, so each call gives one entry in the
        // expected list.
        void Step(Action change)
        {
            change();
            Frame();
            seen.Add(In.LastDevice);
        }

        Step(() => { });
        Step(() => In.SetKey(Key.W, true));
        Step(() => { });
        // The mouse moved while the key stays held: the pointer, then the held key again.
        Step(() => In.SetPointer(new Vector2(40, 40)));
        Step(() => { });
        Step(() =>
        {
            // Letting go of a key does not count as using the keyboard, so the stick gets this
            // frame.
            In.SetKey(Key.W, false);
            In.SetAxisExternal("Horizontal", 0.7f);
        });
        Step(() =>
        {
            In.SetAxisExternal("Horizontal", 0f);
            In.SetMouseButton(1, true);
        });
        Step(() =>
        {
            // Likewise a mouse button's release leaves the frame to the pad.
            In.SetMouseButton(1, false);
            In.SetPad(PadButton.A, true);
        });
        Assert.Equal(new[]
        {
            InputDevice.None, InputDevice.Keyboard, InputDevice.Keyboard, InputDevice.Pointer, InputDevice.Keyboard,
            InputDevice.Gamepad, InputDevice.Pointer, InputDevice.Gamepad,
        }, seen);
    }
}
