/*
 * Breaks the game's code in one of three places and checks that the runtime logs a single error
 * and keeps running. The theory builds nearly the same scene for each case, plants the throwing
 * Jam method where the case asks, then presses and releases the mouse over the horn. The captured
 * log shows the error text, and a counting component shows that frames went on.
 */
using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Diagnostics;

/// <summary>Faults the runtime catches in the game's own code, for the places the lifecycle tests do not reach.</summary>
public sealed class ExceptionLogTests
{
    private static void Jam() => throw new InvalidOperationException("horn jammed");

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    private sealed class JammedPad : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEvent e) => Jam();
    }

    public static TheoryData<string, string> Places => new()
    {
        { "click handler", "exception in click handler of 'Horn'" },
        { "pointer handler", "exception in JammedPad pointer event on 'Horn'" },
        { "scene build", "scene 't' failed to build" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void AFaultIsOneErrorWithWhereItHappenedTheExceptionAndItsStackAndTheGameGoesOn(string place, string where)
    {
        // Capture starts before the build, because the scene build case logs its error in there.
        using var log = Log.Capture();
        Counter? engine = null;
        var runtime = TestKit.Build(scene =>
        {
            // Created ahead of the fault, so it exists even when the build breaks off below.
            engine = scene.CreateObject("Engine").AddComponent<Counter>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiElement>();
            canvas.AddComponent(new Canvas());
            var horn = canvas.CreateChild("Horn");
            horn.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(200, 80));
            horn.AddComponent(new UiImage());
            if (place == "click handler") horn.AddComponent<UiButton>().AddListener(Jam);
            if (place == "pointer handler") horn.AddComponent<JammedPad>();
            if (place == "scene build") Jam();
        });
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        runtime.Step();

        // Inside the horn's rectangle, which is 200 by 80. The press sets off the pointer handler,
        // and the release completes the click.
        runtime.Input.SetPointer(new Vector2(100, 40));
        runtime.Input.SetMouseButton(0, true);
        runtime.Step();
        runtime.Input.SetMouseButton(0, false);
        runtime.Step(3);

        var error = Assert.Single(log.Errors);
        var lines = error.Split('\n');
        Assert.Equal(where + ": InvalidOperationException: horn jammed", lines[0]);
        Assert.Contains(nameof(Jam), lines[1]);
        // One step before the press, one with it and three after the release make 5 frames, none
        // lost to the fault.
        Assert.Equal(5, engine!.Updates);
    }
}
