/*
 * Exercises the garage showcase: where its buttons lie, how browsing keeps HomeCamera and the
 * manager on the same truck, how the camera glides, and how a truck passes from display to driving
 * and back. The tests click rectangles that HomeCamera computes from the screen size, then tick so
 * that input, state and drawn commands catch up with each other. Most run on the Home scene; the
 * last adds a HomeCamera to the garage scene, where it finds no trucks to show.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Garage;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Tests.Garage;

public class ShowcaseCameraTests
{
    [Fact]
    public void OnA1280By720ScreenTheButtonsSitWhereTheShowcasePutsThem()
    {
        // Measured from half the width, 640, the three buttons start at +65, -185 and -60. Select
        // is therefore centred, with a gap of 5 on either side: Previous ends at 575, Select spans
        // 580 to 700 and Next starts at 705.
        Assert.Equal(new RectF(705, 620, 120, 50), HomeCamera.NextRect(1280, 720));
        Assert.Equal(new RectF(455, 620, 120, 50), HomeCamera.PreviousRect(1280, 720));
        Assert.Equal(new RectF(580, 620, 120, 50), HomeCamera.SelectRect(1280, 720));
        Assert.Equal(new RectF(1010, 350, 240, 50), HomeCamera.SelectScreenRect(1280, 720));
        // W / 2 is a whole-number division.
        Assert.Equal(705, HomeCamera.NextRect(1281, 720).X);

        using var game = new GameHarness("Home");
        // The size must be set before the tick, because the buttons are laid out from it when they
        // are drawn.
        game.Runtime.Screen.Width = 1280;
        game.Runtime.Screen.Height = 720;
        game.Tick();
        // ToDictionary throws on a repeated key, so this also proves that no label is drawn twice.
        var drawn = game.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).ToDictionary(c => c.Text!, c => c.Rect);
        Assert.Equal(["Next", "Previous", "Select"], drawn.Keys.Order());
        Assert.Equal(HomeCamera.NextRect(1280, 720), drawn["Next"]);
    }

    /// <summary>
    /// Press and release get a tick each, so the interface sees two separate pointer states. On
    /// return the release has been processed, and a second click can follow at once.
    /// </summary>
    private static void Click(GameHarness game, RectF rect)
    {
        game.Runtime.Input.SetPointer(rect.Center);
        game.Runtime.Input.SetMouseButton(0, true);
        game.Tick();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Tick();
    }

    [Fact]
    public void TheButtonsBrowseTheCatalogueAndWrapSoPanelCameraAndShownTruckAgree()
    {
        using var game = new GameHarness("Home");
        var (w, h) = (game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        var home = game.Runtime.FindObjectOfType<HomeCamera>()!;
        var pm = game.Manager;
        Assert.Equal(pm.playerTruck, home.objects);
        // The fresh game shows truck 3 of 0 to 4, so the first Next reaches the end of the list
        // and the second has to wrap to 0.
        Assert.Equal(3, home.activeObjectIdx);

        Click(game, HomeCamera.NextRect(w, h));
        Assert.Equal((4, 4), (pm.CurrentTruck, home.activeObjectIdx));
        Click(game, HomeCamera.NextRect(w, h));
        Assert.Equal((0, 0), (pm.CurrentTruck, home.activeObjectIdx));
        Click(game, HomeCamera.PreviousRect(w, h));
        Assert.Equal((4, 4), (pm.CurrentTruck, home.activeObjectIdx));
        // The name label is compared only after a further tick, which gives the panel a frame to
        // follow the index.
        game.Tick();
        Assert.Equal(pm.TruckName[4], pm.NameText!.Text);

        // The panel's browsing moves the camera too.
        pm.TruckPrev();
        game.Tick();
        Assert.Equal(3, home.activeObjectIdx);
    }

    [Fact]
    public void TheCameraGlidesToAPointInFrontOfTheTruckOnShow()
    {
        using var game = new GameHarness("Home");
        var home = game.Runtime.FindObjectOfType<HomeCamera>()!;
        var camera = Camera.Main(game.Runtime)!.Transform;
        game.Manager.TruckNext();
        // The goal lies GoalDistance behind the truck along the camera's own forward direction,
        // shifted by the offset. It is a function, not a stored value, so each call uses the truck
        // that is active at that moment.
        Vector3 Goal() => home.objects[home.activeObjectIdx].Transform.Position - camera.Forward * HomeCamera.GoalDistance + home.cameraOffset;
        var before = Vector3.Distance(camera.Position, Goal());
        var rotation = camera.Rotation;

        game.Tick(120);

        // The glide may stop short by 5 percent of the starting distance, but by no less than 0.05
        // m: a start 10 m away allows 0.5 m, a start 0.4 m away still allows 0.05 m.
        Assert.True(Vector3.Distance(camera.Position, Goal()) < 0.05f * MathF.Max(1f, before), $"still {Vector3.Distance(camera.Position, Goal())} m off");
        Assert.Equal(rotation, camera.Rotation);
    }

    [Fact]
    public void SelectHandsTheTruckOverAndSelectScreenBringsTheShowcaseBackWithTheEngineOff()
    {
        using var game = new GameHarness("Home");
        var (w, h) = (game.Runtime.Screen.Width, game.Runtime.Screen.Height);
        var home = game.Runtime.FindObjectOfType<HomeCamera>()!;
        var pm = game.Manager;
        var truck = home.objects[home.activeObjectIdx].GetComponent<TorvCarControllerV2>()!;
        var chase = home.GetComponent<TorvCarCamera>()!;
        // Assert.False on the joined conditions requires all three to be off: control, engine and
        // chase camera.
        Assert.False(truck.canControl || truck.engineRunning || chase.Enabled);

        Click(game, HomeCamera.SelectRect(w, h));
        Assert.False(home.selectScreen);
        Assert.True(truck.canControl && chase.Enabled);
        // The engine's start takes its second.
        game.Tick(70);
        Assert.True(truck.engineRunning);
        Assert.Same(truck.Transform, chase.playerCar);
        Assert.False(pm.TruckPanel!.ActiveSelf);
        // While the truck is driven, Select Screen is the only button drawn; the browsing buttons
        // are gone.
        Assert.Equal(["Select Screen"], game.Runtime.Gui.Commands.Where(c => c.Kind == GuiCommandKind.Button).Select(c => c.Text));

        // A spin round the hall.
        game.Runtime.Input.SetAxisExternal("Vertical", 1f);
        game.Tick(300);
        game.Runtime.Input.SetAxisExternal("Vertical", 0f);
        // The same 3 m from the origin is used again below as an upper bound, so leaving it here
        // is what gives the later check of the return its meaning.
        Assert.True(truck.Transform.Position.Length() > 3f, "the truck did not move");

        Click(game, HomeCamera.SelectScreenRect(w, h));
        Assert.True(home.selectScreen);
        Assert.False(truck.canControl || truck.engineRunning || chase.Enabled);
        Assert.Equal(HomeCamera.SelectYaw, Camera.Main(game.Runtime)!.Transform.EulerAngles.Y, 2);
        Assert.True(pm.TruckPanel.ActiveSelf);
        // Back on its stand, in front of the camera.
        Assert.True(truck.Transform.Position.Length() < 3f, $"the truck stayed at {truck.Transform.Position}");
        game.AssertNoErrors();
    }

    [Fact]
    public void ThePromptCoversTheButtonsWhileItIsUp()
    {
        using var game = new GameHarness("Home");
        var pm = game.Manager;
        // Truck 4 costs more than the fresh game's gold, so buying it raises the prompt instead of
        // completing the sale.
        game.ShowTruck(4);
        game.BuyShownTruck();
        game.Tick();
        Assert.True(pm.NoCoinPromptPanel!.ActiveSelf);
        Assert.DoesNotContain(game.Runtime.Gui.Commands, c => c.Kind == GuiCommandKind.Button);

        // Clicks the place where Next would be. If the hidden button still reacted, the index
        // would wrap from 4 to 0.
        Click(game, HomeCamera.NextRect(game.Runtime.Screen.Width, game.Runtime.Screen.Height));
        Assert.Equal(4, pm.CurrentTruck);
    }

    [Fact]
    public void WithoutVehiclesTheShowcaseStaysIdle()
    {
        using var game = new GameHarness("garage");
        var camera = Camera.Main(game.Runtime)!;
        var start = camera.Transform.Position;
        var home = camera.Owner.AddComponent<HomeCamera>();
        game.Tick(30);
        // No buttons are drawn here, so the operations are called directly. With an empty list,
        // stepping or selecting must not index into it.
        home.Next();
        home.Select();

        Assert.Empty(home.objects);
        Assert.True(home.selectScreen);
        Assert.Equal(start, camera.Transform.Position);
        Assert.DoesNotContain(game.Runtime.Gui.Commands, c => c.Kind == GuiCommandKind.Button);
        game.AssertNoErrors();
    }
}
