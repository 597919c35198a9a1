/*
 * Checks a minimap component against a small scene holding a canvas, a target and one marked
 * object. The shared builder wires the scene, sets the target and steps once, so that the map has
 * centred itself before a test reads it. Later changes to markers or the route are followed by a
 * step, and the results are read from the objects under the map's "Markers" and "Route" children.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Ui;

public class MiniMapTests
{
    private static (GameRuntime Runtime, MiniMap Map, SceneObject Truck, SceneObject Pickup) Build()
    {
        MiniMap? map = null;
        SceneObject? truck = null, pickup = null;
        var runtime = TestKit.Build(scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiElement>();
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Map", canvas);
            panel.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(200, 200), Vector2.Zero, Vector2.Zero);
            // With 400 world units across a 200 unit panel, one panel unit covers two world units,
            // and the view reaches 200 world units each way from the target.
            map = panel.AddComponent(new MiniMap { ViewSize = 400f });
            truck = scene.CreateObject("Truck");
            truck.Transform.Position = new Vector3(100, 0, 100);
            pickup = scene.CreateObject("Pickup");
            pickup.Transform.Position = new Vector3(200, 0, 100);
            pickup.AddComponent(new MiniMapMarker { Icon = "pin" });
        });
        map!.Target = truck!.Transform;
        runtime.Step();
        return (runtime, map, truck, pickup!);
    }

    /// <summary>
    /// Counts enabled images, so an icon that stays in the tree but is switched off reads as
    /// hidden. The query is lazy and walks the children afresh at each assertion.
    /// </summary>
    private static IEnumerable<UiImage> MarkerIcons(MiniMap map) =>
        map.Owner.Transform.Find("Markers")!.Children.Select(c => c.Owner.GetComponent<UiImage>()!).Where(i => i.Enabled);

    [Fact]
    public void NorthUpViewCentredOnTheTarget()
    {
        var (_, map, _, _) = Build();
        Assert.Equal(new Vector2(0.5f, 0.5f), map.MapPoint(new Vector3(100, 0, 100)));
        // East is right, north is up.
        Assert.Equal(new Vector2(0.75f, 0.5f), map.MapPoint(new Vector3(200, 0, 100)));
        Assert.Equal(new Vector2(0.5f, 0.25f), map.MapPoint(new Vector3(100, 0, 200)));
        Assert.NotNull(map.MapCamera);
        Assert.True(map.MapCamera!.Orthographic);
        Assert.Same(map.Texture, map.MapCamera.TargetTexture);
    }

    [Fact]
    public void MarkersCanBeHiddenShownAndRemoved()
    {
        var (runtime, map, _, pickup) = Build();
        Assert.Single(MarkerIcons(map));
        var marker = pickup.GetComponent<MiniMapMarker>()!;
        marker.Visible = false;
        runtime.Step();
        Assert.Empty(MarkerIcons(map));
        marker.Visible = true;
        runtime.Step();
        Assert.Single(MarkerIcons(map));
        Component.Destroy(marker);
        // Two steps leave room for the destruction to take effect and for the map to drop the
        // icon.
        runtime.Step(2);
        Assert.Empty(MarkerIcons(map));
    }

    [Fact]
    public void RouteIsDrawnOnlyWhereItIsOnTheMap()
    {
        var (runtime, map, _, _) = Build();
        // The route runs 4900 units north, but the map ends 200 units from the target, which is
        // 100 panel units. Between 15 and 25 dots there means a spacing of roughly 4 to 7 panel
        // units; dotting the whole route would give far more.
        map.SetRoute([new Vector3(100, 0, 100), new Vector3(100, 0, 5000)]);
        runtime.Step();
        var dots = map.Owner.Transform.Find("Route")!.Children.Count(c => c.Owner.ActiveSelf);
        Assert.InRange(dots, 15, 25);
        map.SetRoute([]);
        runtime.Step();
        // Counts active dots rather than children, so dot objects may remain for reuse as long as
        // they are inactive.
        Assert.Equal(0, map.Owner.Transform.Find("Route")!.Children.Count(c => c.Owner.ActiveSelf));
    }
}
