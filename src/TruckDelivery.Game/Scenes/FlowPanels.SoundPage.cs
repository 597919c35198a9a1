/*
 * Builds the SOUND page from three like rows and hands each row's slider and value text to the
 * SoundPage component on the page.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The SOUND page: the master volume, the engine and vehicle sounds, the interface sounds.
public static partial class FlowPanels
{
    private static SceneObject BuildSoundPage(SceneObject canvas, SettingsPages pages)
    {
        var (page, box) = SettingsPage(canvas, "SoundPage", new Vector2(760, 380), "SOUND", pages);
        var logic = page.AddComponent<SoundPage>();
        (UiSlider, UiText) Row(string name, string caption, float y)
        {
            RowLabel(box, name + "Label", caption, y, 250f);
            // The slider is 24 high beside a 42 high label, so y + 9 centres it: (42 - 24) / 2 =
            // 9. It starts full, in step with the "100 %" text, and ends at 600, 20 units before
            // the value.
            var slider = Slider(box, name + "Slider", TopLeft, new Vector2(300, 24), new Vector2(300, y + 9), 0f, 1f, 1f);
            var value = Label(box, name + "Value", "100 %", 20f, TopLeft, new Vector2(90, 42), new Vector2(620, y), TextAnchor.MiddleRight, MutedText);
            return (slider, value);
        }
        (logic.Master, logic.MasterValue) = Row("Master", "Master", 92f);
        (logic.Vehicle, logic.VehicleValue) = Row("Vehicle", "Engine and vehicles", 152f);
        (logic.Interface, logic.InterfaceValue) = Row("Interface", "Interface", 212f);
        return page;
    }
}
