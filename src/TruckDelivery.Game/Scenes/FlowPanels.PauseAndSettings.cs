using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The pause box and the settings page, with the menus' music.
public static partial class FlowPanels
{
    private static void BuildPauseAndSettings(PlayManager pm, SceneObject canvas)
    {
        var pause = Backdrop(canvas, "PausePanel", Color.FromHex("#00000080"));
        pm.PausePanel = pause;
        var box = Panel(pause, "Box", Left, new Vector2(340, 440), new Vector2(40, 0));
        Title(box, "PAUSED");
        GoldChip(box, "Gold", Top, new Vector2(0, 76));
        Button(box, "Continue", "CONTINUE", Top, new Vector2(270, 64), new Vector2(0, 130), () =>
        {
            UIAnimation.instance!.SettingsToGarage();
            NewUIManager.instance?.ContinuePauseButton();
        }, Style.Good, "play");
        var ways = UiStack.Down(from: 210, gap: 15);
        ways.Add(Button(box, "Retry", "RETRY", Top, new Vector2(270, 60), default, pm.Retry, Style.Secondary));
        ways.Add(Button(box, "Home", "HOME", Top, new Vector2(270, 60), default, pm.RestartHome, Style.Secondary, "home"));
        ways.Add(Button(box, "Garage", "SHOWROOM", Top, new Vector2(270, 60), default, pm.SceneThree, Style.Secondary, "truck"));

        // In a drive the pause box takes the left of the screen and the settings the right, a size
        // smaller, with the truck in sight between them; elsewhere the settings sit in the middle.
        // Tall enough for a row of ways to the settings' own pages above RATE US.
        var settings = Panel(canvas, "SettingPanel", Center, new Vector2(640, 530));
        if (InDrive(canvas)) BesideTheTruck(settings, 0.8f);
        pm.SettingPanel = settings;
        Title(settings, "SETTINGS");
        var effectLabel = Label(settings, "EffectLabel", "Effects", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 0), TextAnchor.MiddleLeft);
        pm.EffectSlider = Slider(settings, "EffectSlider", TopLeft, new Vector2(360, 24), new Vector2(230, 0), 0f, 1f, 1f);
        var musicLabel = Label(settings, "MusicLabel", "Music", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 0), TextAnchor.MiddleLeft);
        pm.MusicSlider = Slider(settings, "MusicSlider", TopLeft, new Vector2(360, 24), new Vector2(230, 0), 0f, 1f, 0.6f);
        var steeringLabel = Label(settings, "SteeringLabel", "Steering", 24f, TopLeft, new Vector2(160, 40), new Vector2(40, 0), TextAnchor.MiddleLeft);
        var steering = pm.Owner.AddComponent<SteeringSettings>();
        var choices = UiStack.Across(from: 230, gap: 8);
        var wheel = SteeringChoice(steering, settings, choices, "Wheel", PanelLayout.SteerByWheel);
        var buttons = SteeringChoice(steering, settings, choices, "Buttons", PanelLayout.SteerByButtons);
        var tilt = SteeringChoice(steering, settings, choices, "Tilt", PanelLayout.SteerByTilt);
        pm.SteerOn = wheel.Highlight;
        pm.TouchOn = buttons.Highlight;
        pm.AccelerometerOn = tilt.Highlight;
        // One row a setting, its name beside what sets it.
        var rows = UiStack.Down(from: 90, gap: 20);
        rows.Add(effectLabel.Owner, pm.EffectSlider.Owner);
        rows.Add(musicLabel.Owner, pm.MusicSlider.Owner);
        rows.Add(steeringLabel.Owner, wheel.Button, buttons.Button, tilt.Button);
        // The drive starts on the buttons unless the save remembers the wheel.
        pm.SteerOn.SetActive(false);
        pm.AccelerometerOn.SetActive(false);
        Label(settings, "SteeringHint", "The wheel and tilt need a touch screen or a tilting pad; the keyboard always steers.", 16f, TopLeft,
            new Vector2(560, 26), new Vector2(40, 286), TextAnchor.MiddleLeft, MutedText);
        // A row of ways to the settings' own pages, above RESET PROGRESS.
        var pages = UiStack.Across(from: 40, gap: 12);
        pages.Add(Button(settings, "RateUs", "RATE US", BottomLeft, new Vector2(170, 50), new Vector2(0, -92), () => pm.RatePrompt(true), Style.Secondary, "star"));
        if (ProfileSettingsButton(pm, settings) is { } profile) pages.Add(profile);
        pages.Add(BuildPromotionSettings(pm, settings, canvas));
        Button(settings, "ResetSave", "RESET PROGRESS", BottomLeft, new Vector2(240, 50), new Vector2(40, -30), () => pm.ResetPromptActive(true), Style.Danger);
        pm.SettingBack = Button(settings, "SettingBack", "BACK", BottomRight, new Vector2(180, 56), new Vector2(-40, -28), () => UIAnimation.instance!.SettingsToGarage(), Style.Secondary, "arrow-left").Owner;
        BuildSettingsPages(pm, canvas, settings);

        // The menus carry their own music; in a drive the truck's sound manager has the horn.
        if (!InDrive(canvas))
        {
            var music = canvas.Scene.CreateObject("Music");
            var source = music.AddComponent(new Engine.Audio.AudioSource { Clip = Vehicle.SoundClips.MenuMusic, Group = Engine.Audio.AudioGroup.Music, Loop = true, PlayOnAwake = true, Volume = pm.MusicSlider.Value });
            music.AddComponent(new Vehicle.SoundManager { makeHorn = false, BGMusic = source });
        }
    }

    /// <summary>A steering-mode button, next in its row, with the ring that marks it chosen.</summary>
    private static (SceneObject Button, SceneObject Highlight) SteeringChoice(SteeringSettings steering, SceneObject settings, UiStack row, string caption, int layout)
    {
        var button = row.Add(Button(settings, caption + "Choice", caption.ToUpperInvariant(), TopLeft, new Vector2(122, 50), default,
            () => steering.Choose(layout), Style.Secondary)).Owner;
        var highlight = button.CreateChild(caption + "On");
        highlight.AddComponent<UiElement>().Stretch(-4, -4, -4, -4);
        highlight.AddComponent(new UiImage { Color = Color.Clear, BorderWidth = 4f, BorderColor = Accent, CornerRadius = 18f, RaycastTarget = false });
        return (button, highlight);
    }
}
