/*
 * Builds the settings page for window, frame rate and picture quality. Each row pairs a label with
 * choices or arrow buttons that call a GraphicsPage component, which also receives the widgets
 * that show the current values. Rows are placed by a running y that moves on by one step before
 * each new row. The choice handlers receive only the index of the clicked caption, so the order of
 * captions carries meaning throughout.
 */
using System.Globalization;
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The GRAPHICS page: window mode and size, vsync, frame cap, picture scale, shadows, anti-aliasing, street detail.
public static partial class FlowPanels
{
    private static SceneObject BuildGraphicsPage(SceneObject canvas, SettingsPages pages)
    {
        var (page, box) = SettingsPage(canvas, "GraphicsPage", new Vector2(900, 680), "GRAPHICS", pages);
        var logic = page.AddComponent<GraphicsPage>();
        const float x = 270f;
        // Eight rows run from 84 to 84 + 7 * 56 = 476, and the note starts one step lower at 532
        // and ends at 604, inside the box's 680. Another row pushes the note down with it.
        var y = 84f;
        const float step = 56f;

        RowLabel(box, "ModeLabel", "Window", y);
        // The index is cast to WindowMode, so the captions must follow the enum's values; the
        // shadow and street detail rows depend on the same rule.
        logic.Mode = Choices(box, "Mode", x, y, [("WINDOWED", 160f), ("BORDERLESS", 170f), ("FULL SCREEN", 180f)], i => logic.SetMode((WindowMode)i));

        y += step;
        RowLabel(box, "ResolutionLabel", "Resolution", y);
        Button(box, "ResolutionDown", "", TopLeft, new Vector2(56, 42), new Vector2(x, y), () => logic.StepResolution(-1), Style.Secondary, "arrow-left");
        // Left empty here and handed to the logic. It sits between the arrows with a gap of 8 on
        // both sides: 334 to 534, with the arrows ending at 326 and starting at 542.
        logic.Resolution = Label(box, "Resolution", "", 22f, TopLeft, new Vector2(200, 42), new Vector2(x + 64, y), bold: true);
        Button(box, "ResolutionUp", "", TopLeft, new Vector2(56, 42), new Vector2(x + 272, y), () => logic.StepResolution(1), Style.Secondary, "arrow-right");

        y += step;
        RowLabel(box, "VSyncLabel", "Vertical sync", y);
        // ON comes first in this row, so index 0 means on.
        logic.VSync = Choices(box, "VSync", x, y, [("ON", 90f), ("OFF", 90f)], i => logic.SetVSync(i == 0));

        y += step;
        RowLabel(box, "FrameCapLabel", "Frame cap", y);
        var caps = GraphicsSettings.FrameCaps;
        // Captions and handler both read caps, so the clicked index leads back to the cap it
        // shows. A cap of 0 is captioned OFF but is still passed on as 0.
        logic.FrameCap = Choices(box, "FrameCap", x, y,
            caps.Select(c => (c == 0 ? "OFF" : c.ToString(CultureInfo.InvariantCulture), 90f)).ToArray(), i => logic.SetFrameCap(caps[i]));

        y += step;
        RowLabel(box, "ScaleLabel", "Picture scale", y);
        logic.ScaleMode = Choices(box, "Scale", x, y, [("AUTO", 100f), ("FIXED", 100f)], i => logic.SetAutoScale(i == 0));
        Button(box, "ScaleDown", "", TopLeft, new Vector2(56, 42), new Vector2(x + 230, y), () => logic.StepScale(-1), Style.Secondary, "arrow-left");
        logic.Scale = Label(box, "ScaleValue", "", 22f, TopLeft, new Vector2(100, 42), new Vector2(x + 294, y), bold: true);
        Button(box, "ScaleUp", "", TopLeft, new Vector2(56, 42), new Vector2(x + 402, y), () => logic.StepScale(1), Style.Secondary, "arrow-right");

        y += step;
        RowLabel(box, "ShadowsLabel", "Shadows", y);
        logic.Shadows = Choices(box, "Shadows", x, y, [("OFF", 90f), ("LOW", 90f), ("HIGH", 90f)], i => logic.SetShadows((ShadowQuality)i));

        y += step;
        RowLabel(box, "AntiAliasingLabel", "Anti-aliasing", y);
        // OFF comes first here, unlike the vertical sync row, so index 1 means on.
        logic.AntiAliasing = Choices(box, "AntiAliasing", x, y, [("OFF", 90f), ("ON", 90f)], i => logic.SetAntiAliasing(i == 1));

        y += step;
        RowLabel(box, "StreetDetailLabel", "Street detail", y);
        logic.StreetDetail = Choices(box, "StreetDetail", x, y, [("ALL", 90f), ("FEWER", 110f), ("NONE", 100f)], i => logic.SetStreetDetail((Content.World.DressingDetail)i));

        Label(box, "Note",
            "Anti-aliasing multisamples on a graphics card; a software renderer smooths with a pass, which AUTO drops first when frames run long. Full screen takes the resolution above, " +
            "borderless the monitor's own. --width, --height and --fullscreen on the command line win for the run they are given. Street detail takes effect at the next drive.",
            17f, TopLeft, new Vector2(820, 72), new Vector2(40, y + 56), TextAnchor.UpperLeft, MutedText);
        return page;
    }
}
