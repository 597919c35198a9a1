/*
 * Runs an immediate-mode GUI through the real frame loop and checks the click count and the draw
 * command list. A nested component issues its controls from OnGUI. The tests feed pointer and
 * button state into the runtime's input, then tick, because input only has an effect once a frame
 * runs.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;

namespace TruckDelivery.Engine.Tests.Ui;

public class ImmediateGuiTests
{
    private sealed class Panel : Component
    {
        public int Clicks;
        public bool Draw = true;

        protected internal override void OnGUI()
        {
            if (!Draw) return;
            Gui.Box(new RectF(0, 0, 300, 200), "Panel");
            // The button spans x 10 to 110 and y 10 to 50, so (50, 30) is inside it, while (200,
            // 30) is still on the box but off the button.
            if (Gui.Button(new RectF(10, 10, 100, 40), "Go")) Clicks++;
        }
    }

    private static (GameRuntime Runtime, Panel Panel) Build()
    {
        Panel? panel = null;
        var runtime = TestKit.Build(scene => panel = scene.CreateObject("gui").AddComponent<Panel>());
        // One frame has to run first so that OnGUI has already filled the command list when a test
        // starts.
        runtime.Tick(1f / 60f);
        return (runtime, panel!);
    }

    [Theory]
    // press at, release at, clicks
    [InlineData(50f, 30f, 50f, 30f, 1)]
    [InlineData(50f, 30f, 200f, 30f, 0)]
    [InlineData(200f, 30f, 50f, 30f, 0)]
    public void ButtonClicksOnlyWhenPressedAndReleasedInside(float px, float py, float rx, float ry, int clicks)
    {
        var (runtime, panel) = Build();
        var input = runtime.Input;
        input.SetPointer(new Vector2(px, py));
        input.SetMouseButton(0, true);
        runtime.Tick(1f / 60f);
        input.SetPointer(new Vector2(rx, ry));
        runtime.Tick(1f / 60f);
        input.SetMouseButton(0, false);
        runtime.Tick(1f / 60f);
        // The extra frame after the release would expose a click that repeats.
        runtime.Tick(1f / 60f);
        Assert.Equal(clicks, panel.Clicks);
    }

    [Fact]
    public void CommandsAreRebuiltEveryFrame()
    {
        var (runtime, panel) = Build();
        // One command comes from the box and one from the button.
        Assert.Equal(2, runtime.Gui.Commands.Count);
        panel.Draw = false;
        runtime.Tick(1f / 60f);
        Assert.Empty(runtime.Gui.Commands);
    }

    [Fact]
    public void DisabledGuiDrawsButDoesNotClick()
    {
        var (runtime, panel) = Build();
        runtime.Gui.Enabled = false;
        runtime.Input.SetPointer(new Vector2(50, 30));
        runtime.Input.SetMouseButton(0, true);
        runtime.Tick(1f / 60f);
        runtime.Input.SetMouseButton(0, false);
        runtime.Tick(1f / 60f);
        Assert.Equal(0, panel.Clicks);
        // The last tick ran with the GUI disabled, so these commands come from a disabled frame.
        Assert.NotEmpty(runtime.Gui.Commands);
    }
}
