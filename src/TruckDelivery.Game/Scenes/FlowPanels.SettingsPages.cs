using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The settings page's own pages, CONTROLS, GRAPHICS and SOUND, and what they are built of.
public static partial class FlowPanels
{
    /// <summary>The three pages, and their buttons on the settings page in a row of their own above RATE US.</summary>
    private static void BuildSettingsPages(PlayManager pm, SceneObject canvas, SceneObject settings)
    {
        var pages = pm.Owner.AddComponent<SettingsPages>();
        pages.Settings = settings;
        pages.Controls = BuildControlsPage(canvas, pages);
        pages.Graphics = BuildGraphicsPage(canvas, pages);
        pages.Sound = BuildSoundPage(canvas, pages);

        var row = UiStack.Across(from: 40, gap: 12);
        foreach (var (name, caption, page) in new[] { ("ControlsButton", "CONTROLS", pages.Controls), ("GraphicsButton", "GRAPHICS", pages.Graphics), ("SoundButton", "SOUND", pages.Sound) })
            row.Add(Button(settings, name, caption, BottomLeft, new Vector2(170, 50), new Vector2(0, -152), () => pages.Open(page), Style.Secondary));
    }

    /// <summary>A page over the settings: a dimmed backdrop that keeps the pointer off what is behind, and the page's box.</summary>
    private static (SceneObject Page, SceneObject Box) SettingsPage(SceneObject canvas, string name, Vector2 size, string title, SettingsPages pages)
    {
        var page = Backdrop(canvas, name, Dim);
        var box = Panel(page, "Box", Center, size);
        var image = box.GetComponent<UiImage>()!;
        image.Color = image.Color.WithAlpha(1f);
        box.AddComponent<FitToCanvas>();
        Title(box, title);
        Button(box, "Back", "BACK", BottomRight, new Vector2(180, 50), new Vector2(-40, -20), () => pages.Close(page), Style.Secondary, "arrow-left");
        return (page, box);
    }

    /// <summary>A setting's name at the left of its row.</summary>
    private static SceneObject RowLabel(SceneObject box, string name, string text, float y, float width = 220f, float x = 40f) =>
        Label(box, name, text, 22f, TopLeft, new Vector2(width, 42), new Vector2(x, y), TextAnchor.MiddleLeft).Owner;

    /// <summary>Buttons side by side from <paramref name="x"/>, one of them ringed as the choice.</summary>
    private static ChoiceRow Choices(SceneObject box, string name, float x, float y, (string Caption, float Width)[] choices, Action<int> choose)
    {
        var row = box.AddComponent<ChoiceRow>();
        var stack = UiStack.Across(from: x, gap: 8);
        for (var i = 0; i < choices.Length; i++)
        {
            var index = i;
            var (caption, width) = choices[i];
            var button = stack.Add(Button(box, name + caption.Replace(" ", ""), caption, TopLeft, new Vector2(width, 42), new Vector2(0, y), () => choose(index), Style.Secondary)).Owner;
            var ring = button.CreateChild("Chosen");
            ring.AddComponent<UiElement>().Stretch(-4, -4, -4, -4);
            ring.AddComponent(new UiImage { Color = Color.Clear, BorderWidth = 4f, BorderColor = Accent, CornerRadius = 18f, RaycastTarget = false });
            ring.SetActive(false);
            row.Rings.Add(ring);
        }
        return row;
    }

    private static UiText Caption(UiButton button) => button.Owner.Transform.Find("Caption")!.Owner.GetComponent<UiText>()!;
}
