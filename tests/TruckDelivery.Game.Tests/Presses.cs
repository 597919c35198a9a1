using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Tests;

/// <summary>Presses on-screen buttons with the mouse, as a player does.</summary>
public static class Presses
{
    /// <summary>
    /// Clicks the button at <paramref name="path"/> (child names joined by '/') under <paramref name="root"/>:
    /// waits for a sliding page to settle, then presses and releases the mouse over its middle, one frame
    /// apart. Fails when the button is missing, hidden, or covered by something else.
    /// </summary>
    public static void Press(this GameHarness game, SceneObject root, string path)
    {
        var button = root.Transform.Find(path)?.Owner;
        Assert.True(button != null, $"no '{path}' under '{root.Name}'");
        var element = button.GetComponent<UiElement>()!;
        var rect = element.ScreenRect;
        for (var i = 0; i < 120; i++)
        {
            game.Tick();
            var now = element.ScreenRect;
            if (now == rect) break;
            rect = now;
        }
        Assert.True(button.ActiveInHierarchy, $"'{path}' is not shown");
        var hit = game.Runtime.Ui.HitTest(rect.Center);
        Assert.True(hit != null && (hit == button || hit.Transform.IsChildOf(button.Transform)),
            $"'{path}' is covered by '{hit?.Name}'");

        var input = game.Runtime.Input;
        input.SetPointer(rect.Center);
        input.SetMouseButton(0, true);
        game.Tick();
        input.SetMouseButton(0, false);
        game.Tick();
    }
}
