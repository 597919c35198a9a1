using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// Authors every panel the flow manager switches between, in every scene, and wires each
/// control to the operation it calls. The screen layouts decide which panels a scene shows.
/// Each group of panels has its own file beside this one (FlowPanels.GarageHome.cs, ...).
/// </summary>
public static partial class FlowPanels
{
    public static readonly string[] CityNames = Content.WorldLayout.Cities.Select(c => c.Name).ToArray();

    public static PlayManager Build(GameScene scene, SceneObject manager)
    {
        // In the driving world the city map's choice starts before the flow manager, which spawns
        // the truck from it; in the menus it belongs to the map page and starts when that opens.
        var driving = InDrive(manager);
        var drivingMap = driving ? manager.AddComponent<MapSelection>() : null;
        var pm = manager.AddComponent<PlayManager>();
        pm.admanager = manager.AddComponent<AdManager>();
        var pages = manager.AddComponent<UIAnimation>();
        manager.AddComponent<BackButton>();
        pages.adManager = pm.admanager;
        var canvas = Canvas(scene, "Canvas");
        // A drive's HUD is laid out for 1280x720 and must fit whole in a window of any shape.
        if (driving) canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.Expand;

        BuildGarageHome(pm, canvas, scene);
        BuildDrivingHud(pm, canvas);
        PageTweens.BuildSettingFade(pages, canvas);
        BuildPauseAndSettings(pm, canvas);
        BuildJobScreens(pm, canvas);
        BuildStoreAndInfo(pm, canvas);
        BuildTruckPanels(pm, canvas);
        BuildPrompts(pm, canvas, scene);
        BuildLoadingScreen(pm, canvas);
        BuildAchievements(pm, canvas, scene);
        BuildPromotions(pm, canvas, scene);

        // Everything starts hidden; the scene start lays out the first screen.
        foreach (var child in canvas.Transform.Children) child.Owner.SetActive(false);
        pm.TutorialPanel!.SetActive(scene.Name == SceneNames.PlayOne);
        BuildFades(pages, scene);
        PageTweens.Author(pages, pm, scene);
        AuthorMapPoints(drivingMap ?? pm.CityMapPanel!.AddComponent<MapSelection>(), pm);
        return pm;
    }

    // The two full-screen fades sit on their own canvas above every page and never take the pointer.
    private static void BuildFades(UIAnimation pages, GameScene scene)
    {
        var canvas = Canvas(scene, "FadeCanvas", sortOrder: 100);
        pages.FadePanel = Fade(canvas, "FadePanel", from: 1f, to: 0f);
        pages.FadePanelReverce = Fade(canvas, "FadePanelReverce", from: 0f, to: 1f);
    }

    private static UiTween Fade(SceneObject canvas, string name, float from, float to)
    {
        var panel = Backdrop(canvas, name, Color.FromHex("#05070c"));
        panel.AddComponent(new CanvasGroup { Alpha = from, BlocksRaycasts = false, Interactable = false });
        var tween = panel.AddComponent(new UiTween
        {
            Property = TweenProperty.Alpha,
            From = new Vector2(from, 0),
            To = new Vector2(to, 0),
            Duration = 0.75f,
            Ease = TweenEase.InOutSine,
        });
        panel.SetActive(false);
        return tween;
    }

    private static void BuildLoadingScreen(PlayManager pm, SceneObject canvas)
    {
        var loading = Backdrop(canvas, "LoadingScreen", Color.FromHex("#0b0f18"));
        pm.LoadingScreen = loading;
        // The first three children are the progress marks, in a row under the caption.
        var marks = UiStack.Across(from: 0, gap: 22);
        for (var i = 0; i < 3; i++)
        {
            var mark = loading.CreateChild("Mark" + (i + 1));
            marks.Add(mark.AddComponent<UiElement>().Place(Center, new Vector2(28, 28), new Vector2(0, 60)));
            mark.AddComponent(new UiImage { Color = Accent, CornerRadius = 14 });
        }
        marks.Center();
        Label(loading, "Caption", "LOADING", 40f, Center, new Vector2(400, 60), new Vector2(0, -10), bold: true);
        Icon(loading, "Truck", "truck", Center, new Vector2(120, 70), new Vector2(0, -100), Accent);
    }
}
