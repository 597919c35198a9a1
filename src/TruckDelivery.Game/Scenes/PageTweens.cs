using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// The page animations of every scene: each page slides in from an edge while it fades in, and
/// plays the same way back out. Only the dim backdrop has a completion event (it hides itself once
/// faded out), so opening the settings page while driving pauses the game and closing the exit
/// menu or the settings page takes the pause screen down with the backdrop.
/// </summary>
public static class PageTweens
{
    public const float SlideSeconds = 0.35f;
    public const float FadeSeconds = 0.3f;

    /// <summary>Far enough to put any page off a window of any shape.</summary>
    public const float OffScreen = 1400f;

    /// <summary>
    /// The dim backdrop behind the store, the settings page and the exit menu. It goes in the canvas
    /// between the home screens and those pages, so it is drawn over the first and under the others.
    /// </summary>
    public static void BuildSettingFade(UIAnimation pages, SceneObject canvas)
    {
        var backdrop = Backdrop(canvas, "FadeSettingPanel", Color.FromHex("#000000a6"));
        var fade = Alpha(backdrop, FadeSeconds);
        // Once faded out it is taken away, so it no longer catches the pointer.
        fade.OnComplete = () =>
        {
            if (fade.Direction < 0) backdrop.SetActive(false);
        };
        pages.FadeSettingPanel = fade;
    }

    public static void Author(UIAnimation pages, PlayManager pm, GameScene scene)
    {
        pages.HomePage.Clear();
        switch (scene.Name)
        {
            case SceneNames.Garage:
                pages.HomePage.AddRange([
                    Slide(pm.HomeGarage!, new Vector2(480, 0)), Alpha(pm.HomeGarage!),
                    Slide(pm.GarageMiddlePanel!, new Vector2(-480, 0)), Alpha(pm.GarageMiddlePanel!),
                    Slide(pm.ProfileTopPanel!, new Vector2(0, -80)),
                    Slide(pm.ProfileBottomPanel!, new Vector2(0, 60)), Alpha(pm.ProfileBottomPanel!),
                ]);
                break;
            case SceneNames.Home:
                pages.HomePage.AddRange([
                    Slide(pm.ProfileTopPanel!, new Vector2(0, -80)),
                    Slide(pm.TruckPanel!, new Vector2(0, 200)), Alpha(pm.TruckPanel!),
                ]);
                break;
            default:
                // The driving HUD. The minimap grows in place instead of sliding: it also has a
                // full-screen layout that a slide would fight with.
                pages.HomePage.AddRange([
                    Slide(pm.PlayPanel!, new Vector2(0, 300)), Alpha(pm.PlayPanel!),
                    Slide(pm.TimerPanel!, new Vector2(0, -140)),
                    Grow(pm.MiniMap!), Alpha(pm.MiniMap!),
                    Slide(pm.MiniButton!, new Vector2(-140, 0)),
                    Alpha(pm.MinMapObj!),
                ]);
                break;
        }

        pages.Store.Clear();
        pages.Store.AddRange([Slide(pm.StorePanel!, new Vector2(0, OffScreen)), Alpha(pm.StorePanel!)]);
        pages.InfoPanel = Slide(pm.InfoPanel!, new Vector2(-OffScreen, 0));

        pages.SettingsPage.Clear();
        pages.SettingsPage.AddRange([Slide(pm.SettingPanel!, new Vector2(OffScreen, 0)), Alpha(pm.SettingPanel!)]);
        if (scene.Name != SceneNames.Garage && scene.Name != SceneNames.Home && pm.PausePanel!.Transform.Find("Box") is { } pauseBox)
            pages.SettingsPage.Add(Slide(pauseBox.Owner, new Vector2(-OffScreen, 0)));

        pages.CityMap.Clear();
        pages.CityMap.AddRange([Slide(pm.CityMapPanel!, new Vector2(0, OffScreen)), Alpha(pm.CityMapPanel!)]);

        pages.JobPage.Clear();
        pages.JobPage.AddRange([Slide(pm.JobPanel!, new Vector2(0, -OffScreen)), Alpha(pm.JobPanel!)]);

        pages.JobCompletePage.Clear();
        pages.JobCompletePage.Add(Alpha(pm.CompletePanel!));
        if (pm.CompletePanel!.Transform.Find("Box") is { } completeBox)
            pages.JobCompletePage.Add(Slide(completeBox.Owner, new Vector2(0, OffScreen)));

        // The exit menu dims through the shared backdrop; its box drops in from the top.
        pages.ExitMenu.Clear();
        pages.ExitMenu.Add(Alpha(pm.ExitPanel!));
        if (pm.ExitPanel!.Transform.Find("Box") is { } exitBox)
            pages.ExitMenu.Add(Slide(exitBox.Owner, new Vector2(0, -OffScreen)));

        pages.FreeCoinPage.Clear();
        pages.FreeCoinPage.AddRange([Slide(pm.FreeCoinPrompt!, new Vector2(0, -600)), Alpha(pm.FreeCoinPrompt!)]);
        // The no-video notice fades in and drops its box each time it is shown.
        if (pm.NoAdNotification!.Transform.Find("Box") is { } noAdBox)
            pages.FreeCoinPage.AddRange([Alpha(pm.NoAdNotification), Slide(noAdBox.Owner, new Vector2(0, -600))]);

        pages.ModeSelectPage.Clear();
        pages.ModeSelectPage.Add(Alpha(pm.ModeSelectPanel!));
        if (pm.ModeSelectPanel!.Transform.Find("JobMode") is { } jobMode)
            pages.ModeSelectPage.Add(Slide(jobMode.Owner, new Vector2(-OffScreen / 2f, 0)));
        if (pm.ModeSelectPanel.Transform.Find("FreeMode") is { } freeMode)
            pages.ModeSelectPage.Add(Slide(freeMode.Owner, new Vector2(OffScreen / 2f, 0)));
    }

    /// <summary>Slides the element in from <paramref name="from"/> (relative to where it rests) to its place.</summary>
    public static UiTween Slide(SceneObject obj, Vector2 from, float seconds = SlideSeconds)
    {
        var rest = obj.GetComponent<UiElement>()!.AnchoredPosition;
        return obj.AddComponent(new UiTween
        {
            Property = TweenProperty.Position,
            From = rest + from,
            To = rest,
            Duration = seconds,
            Ease = TweenEase.OutCubic,
        });
    }

    public static UiTween Alpha(SceneObject obj, float seconds = SlideSeconds) =>
        obj.AddComponent(new UiTween
        {
            Property = TweenProperty.Alpha,
            From = Vector2.Zero,
            To = Vector2.One,
            Duration = seconds,
            Ease = TweenEase.OutCubic,
        });

    public static UiTween Grow(SceneObject obj, float seconds = SlideSeconds) =>
        obj.AddComponent(new UiTween
        {
            Property = TweenProperty.Scale,
            From = new Vector2(0.6f, 0.6f),
            To = Vector2.One,
            Duration = seconds,
            Ease = TweenEase.OutCubic,
        });
}
