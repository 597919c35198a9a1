/*
 * Builds the settings page where the player picks when on-screen controls show, switches the
 * reversing guide and chooses a key and pad button for each driver action. The builder lays out
 * the widgets and hands the ones that change to a ControlsPage component, whose methods the
 * buttons call back. Rows follow DriverActions.All, and KeyCells and PadCells share its indexes,
 * so a click on row i concerns action i.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The CONTROLS page: the on-screen controls and the reversing guide, then every action with its keys and pad button.
public static partial class FlowPanels
{
    /// <summary>
    /// Nine rows fill the height: the last starts at 160 + 8 * 45 = 520 and ends at 558, just above
    /// the note at 572.
    /// </summary>
    private const int ActionsPerColumn = 9;

    private static SceneObject BuildControlsPage(SceneObject canvas, SettingsPages pages)
    {
        var (page, box) = SettingsPage(canvas, "ControlsPage", new Vector2(1060, 690), "CONTROLS", pages);
        var logic = page.AddComponent<ControlsPage>();
        pages.ControlsLogic = logic;

        RowLabel(box, "OnScreenLabel", "On-screen controls", 76f, 210f);
        // The clicked index is cast straight to OnScreenControls, so the captions must stand in
        // the order of the enum's values.
        logic.ControlsMode = Choices(box, "OnScreen", 250f, 76f, [("AUTO", 104f), ("ALWAYS", 120f), ("NEVER", 110f)],
            i => logic.SetControlsMode((OnScreenControls)i));
        RowLabel(box, "GuideLabel", "Reversing guide", 76f, 190f, 650f);
        logic.Guide = Choices(box, "Guide", 840f, 76f, [("ON", 80f), ("OFF", 90f)], i => logic.SetGuide(i == 0));

        var count = DriverActions.All.Length;
        logic.KeyCells = new UiText?[count];
        logic.PadCells = new UiText?[count];
        for (var column = 0; column * ActionsPerColumn < count; column++)
        {
            var x = 40f + column * 510f;
            foreach (var (caption, dx) in new[] { ("ACTION", 0f), ("KEYS", 196f), ("PAD", 337f) })
                Label(box, $"Head{caption}{column}", caption, 16f, TopLeft, new Vector2(130, 24), new Vector2(x + dx, 132), TextAnchor.MiddleLeft, MutedText, bold: true);
        }
        for (var i = 0; i < count; i++)
        {
            // A copy for each pass, because the click handlers run later and would otherwise all
            // see the loop's final i.
            var action = i;
            var d = DriverActions.All[i];
            // Integer division gives the column and the remainder the row: action 10 lands in
            // column 1, row 1, at x 550 and y 205.
            var x = 40f + i / ActionsPerColumn * 510f;
            var y = 160f + i % ActionsPerColumn * 45f;
            Label(box, "Action" + d.Id, d.Caption, 19f, TopLeft, new Vector2(190, 38), new Vector2(x, y), TextAnchor.MiddleLeft);
            logic.KeyCells[i] = Caption(Button(box, "Key" + d.Id, "", TopLeft, new Vector2(135, 38), new Vector2(x + 196, y), () => logic.ChooseKey(action), Style.Secondary));
            var pad = Button(box, "Pad" + d.Id, "", TopLeft, new Vector2(135, 38), new Vector2(x + 337, y), () => logic.ChoosePad(action), Style.Secondary);
            // The left stick steers; no button stands in for it.
            if (d.StickOnly) pad.Interactable = false;
            logic.PadCells[i] = Caption(pad);
        }

        logic.Note = Label(box, "Note", ControlsPage.Idle, 18f, TopLeft, new Vector2(980, 28), new Vector2(40, 572), TextAnchor.MiddleLeft, Accent);
        Button(box, "ResetKeys", "RESET TO DEFAULTS", BottomLeft, new Vector2(300, 50), new Vector2(40, -20), logic.ResetToDefaults, Style.Danger);
        return page;
    }
}
