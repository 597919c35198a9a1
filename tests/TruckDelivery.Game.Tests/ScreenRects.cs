using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Tests;

/// <summary>Where things land on the window, for tests of what covers what.</summary>
public static class ScreenRects
{
    public static RectF Rect(SceneObject obj) => obj.GetComponent<UiElement>()!.ScreenRect;

    public static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Sets the window size the layout follows.</summary>
    public static void Window(this GameHarness game, int width, int height)
    {
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
    }
}
