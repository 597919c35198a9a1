/*
 * Checks what game code sees of keys, axes, mouse and touch from frame to frame. The constructor
 * builds a scene with one probe component; a test sets raw input on the runtime, and Watch steps
 * it while the probe's Update records a reading. Input set before a step shows up in that step's
 * reading, so the expected lists line up with frame numbers.
 */
using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Input;

public sealed class InputStateTests
{
    private readonly GameRuntime _runtime;
    private readonly Probe _reader;

    public InputStateTests()
    {
        Probe? reader = null;
        _runtime = TestKit.Build(scene => reader = scene.CreateObject("Reader").AddComponent(new Probe()));
        _reader = reader!;
        _runtime.Step();
    }

    private InputState In => _runtime.Input;

    /// <summary>What a component's Update sees in each of the next frames.</summary>
    private List<T> Watch<T>(int frames, Func<InputState, T> read, Action<int>? before = null)
    {
        var seen = new List<T>();
        _reader.OnUpdate = p => seen.Add(read(p.Input));
        for (var i = 0; i < frames; i++)
        {
            // Runs ahead of the step, so a change made for frame i is already seen in reading i.
            before?.Invoke(i);
            _runtime.Step();
        }
        // Unhooked so that later steps in the same test do not add to this list.
        _reader.OnUpdate = null;
        // Update must run exactly once per step, or readings and frames would not match.
        Assert.Equal(frames, seen.Count);
        return seen;
    }

    [Fact]
    public void AHeldKeyIsDownForExactlyOneFrameAndUpForOneAfterRelease()
    {
        In.SetKey(Key.Space, true);
        var seen = Watch(6, i => (i.GetKeyDown(Key.Space), i.GetKey(Key.Space), i.GetKeyUp(Key.Space), i.GetButtonDown("Jump")),
            frame =>
            {
                // The host reports the held key again every frame.
                if (frame is 1 or 2) In.SetKey(Key.Space, true);
                if (frame == 3) In.SetKey(Key.Space, false);
            });
        Assert.Equal(new[]
        {
            (true, true, false, true),
            (false, true, false, false),
            (false, true, false, false),
            (false, false, true, false),
            (false, false, false, false),
            (false, false, false, false),
        }, seen);
    }

    [Fact]
    public void ATapInsideOneFrameStillCountsAsAPress()
    {
        In.SetKey(Key.E, true);
        In.SetKey(Key.E, false);
        // The key is already up, yet the first frame reports it down and held; the release is put
        // off to the second.
        var seen = Watch(3, i => (i.GetKeyDown(Key.E), i.GetKey(Key.E), i.GetKeyUp(Key.E), i.GetButtonDown("TorvShiftUp"), i.AnyKeyDown));
        Assert.Equal(new[] { (true, true, false, true, true), (false, false, true, false, false), (false, false, false, false, false) }, seen);
    }

    [Fact]
    public void KeyboardAxesRampAtThreeASecondFallBackAndSnapThroughZero()
    {
        In.SetKey(Key.W, true);
        var rising = Watch(25, i => i.GetAxis("Vertical"));
        // 3 a second at 60 frames a second is 0.05 a frame, so 1 is reached at the 20th frame.
        for (var f = 0; f < 20; f++) Assert.Equal((f + 1) * 3f / 60f, rising[f], 4);
        Assert.All(rising.Skip(20), v => Assert.Equal(1f, v));
        Assert.Equal(1f, In.GetAxisRaw("Vertical"));

        // Reversing jumps through zero at once rather than gliding back.
        In.SetKey(Key.W, false);
        In.SetKey(Key.Down, true);
        var reversed = Watch(10, i => i.GetAxis("Vertical"));
        // The axis stood at 1. Gliding back would give 0.95 here, but the first frame is already
        // one step below zero.
        Assert.Equal(-0.05f, reversed[0], 4);
        Assert.Equal(-0.5f, reversed[^1], 4);

        // Let go: back to rest at the same rate, and no further.
        In.SetKey(Key.Down, false);
        // Starting from -0.5, ten steps of 0.05 reach zero, and the last reading must be exactly
        // 0.
        var falling = Watch(12, i => i.GetAxis("Vertical"));
        Assert.Equal(-0.45f, falling[0], 4);
        Assert.Equal(0f, falling[9], 4);
        Assert.Equal(0f, falling[^1]);

        In.SetKey(Key.A, true);
        In.SetKey(Key.D, true);
        Assert.Equal(0f, Watch(5, i => i.GetAxis("Horizontal"))[^1]);
    }

    [Fact]
    public void AnOutsideAxisValueOverridesTheKeyboardRamp()
    {
        In.SetAxisExternal("Horizontal", -0.6f);
        // Applied in full on the first frame; ramping would give -0.05.
        Assert.Equal(-0.6f, Watch(1, i => i.GetAxis("Horizontal"))[0], 5);
        Assert.Equal(-0.6f, In.GetAxisRaw("Horizontal"), 5);

        In.SetAxisExternal("Horizontal", 3f);
        Assert.Equal(1f, Watch(1, i => i.GetAxis("Horizontal"))[0]);

        // A full key press beats a gentle stick.
        In.SetAxisExternal("Horizontal", 0.3f);
        In.SetKey(Key.Left, true);
        // The stronger of the two wins, and at once: -1 rather than the -0.05 a ramp would start
        // with.
        Assert.Equal(-1f, Watch(1, i => i.GetAxis("Horizontal"))[0]);

        // An unknown axis name throws instead of reading as zero.
        Assert.Throws<ArgumentException>(() => In.GetAxis("Throttle"));
    }

    [Fact]
    public void TheLeftMouseButtonIsTouchZeroThroughAWholePress()
    {
        In.SetPointer(new Vector2(100, 200));
        In.SetMouseButton(0, true);
        // A null phase with finger -1 stands for no touch, since GetTouch(0) is asked for only
        // when there is one.
        var seen = Watch(5, i => i.TouchCount == 0 ? ((TouchPhase?)null, Vector2.Zero, -1) : (i.GetTouch(0).Phase, i.GetTouch(0).Position, i.GetTouch(0).FingerId),
            frame =>
            {
                if (frame == 2) In.SetPointer(new Vector2(130, 190));
                // The pointer stays put in this frame, so Ended carries the position from the
                // move.
                if (frame == 3) In.SetMouseButton(0, false);
            });
        Assert.Equal(new (TouchPhase?, Vector2, int)[]
        {
            (TouchPhase.Began, new Vector2(100, 200), 0),
            (TouchPhase.Stationary, new Vector2(100, 200), 0),
            (TouchPhase.Moved, new Vector2(130, 190), 0),
            (TouchPhase.Ended, new Vector2(130, 190), 0),
            (null, Vector2.Zero, -1),
        }, seen);
    }

    [Fact]
    public void AClickInsideOneFrameBeginsAndEndsATouch()
    {
        In.SetPointer(new Vector2(5, 5));
        In.SetMouseButton(0, true);
        In.SetMouseButton(0, false);
        // As with a key tap, the release waits a frame, so Began and Ended land in separate
        // readings.
        var seen = Watch(3, i => (i.TouchCount == 0 ? (TouchPhase?)null : i.GetTouch(0).Phase, i.GetMouseButtonDown(0), i.GetMouseButtonUp(0)));
        Assert.Equal(new (TouchPhase?, bool, bool)[] { (TouchPhase.Began, true, false), (TouchPhase.Ended, false, true), (null, false, false) }, seen);
    }
}
