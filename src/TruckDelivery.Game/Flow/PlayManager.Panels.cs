/*
 * Turns a layout number into a set of visible panels. PanelSettings hides the ad banner and calls
 * ResetPanels, then the matching case shows its own panels and may also change the clock, the
 * pause flag, the fuel, the mission timer or the steering mode. Because hiding comes first, a case
 * names just the panels it needs. The clock has no such reset: a case that does not set
 * Time.TimeScale leaves it as it was, so a frozen game stays frozen. The steering cases share
 * ShowSteeringChoice, which depends on the PauseGame flag set by the Paused case.
 */
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Flow;

public sealed partial class PlayManager
{
    /// <summary>
    /// Applies screen layout <paramref name="Num"/> (a <see cref="PanelLayout"/> number): hides every
    /// managed panel, then shows the layout's panels and applies its side effects. Numbers without a
    /// layout leave all hidden.
    /// </summary>
    public void PanelSettings(int Num)
    {
        if (debugOn) Log.Info("All Panel DeActive And On = " + Num);
        admanager!.HideBanner();
        ResetPanels();

        switch (Num)
        {
            case PanelLayout.GarageHome:
                Show(HomeGarage, GarageMiddlePanel, ProfileTopPanel, ProfileBottomPanel);
                break;
            case PanelLayout.Driving:
                if (TutorialOn == 1) TutorialSetting(Num);
                Show(MinMapObj, PlayPanel, TimerPanel, MiniMap, MiniButton);
                // QualityPanel is not in the ResetPanels lists, so it keeps its last state unless
                // a case sets it, as this one does from MissionActive.
                QualityPanel!.SetActive(MissionActive);
                admanager.ShowBannerAds();
                break;
            case PanelLayout.Paused:
                Show(SettingPanel, PausePanel);
                // ResetPanels has just switched SettingBack on, so hiding it has to come
                // afterwards.
                SettingBack!.SetActive(false);
                Time.TimeScale = 0f;
                // ShowSteeringChoice reads this flag to bring PausePanel back, because choosing a
                // steering mode passes through ResetPanels, which hides it.
                PauseGame = true;
                break;
            case PanelLayout.Settings:
            case PanelLayout.SettingsAgain:
                Show(SettingPanel);
                break;
            case PanelLayout.TimeOut:
                Show(TimeOutPanel);
                Time.TimeScale = 0f;
                break;
            case PanelLayout.CargoDestroyed:
                Show(GoodsPanel);
                Time.TimeScale = 0f;
                break;
            case PanelLayout.JobBoard:
                Show(JobPanel);
                break;
            case PanelLayout.Store:
                Show(StorePanel);
                break;
            case PanelLayout.ToggleInfo:
                // The flag, not the panel, remembers the state between calls, since ResetPanels
                // has already hidden InfoPanel by now. Starting from false, the first call shows
                // the panel and the second leaves it hidden.
                InfoPanelON = !InfoPanelON;
                InfoPanel!.SetActive(InfoPanelON);
                Show(GarageMiddlePanel, HomeGarage, ProfileTopPanel, ProfileBottomPanel);
                break;
            case PanelLayout.SteerByWheel:
                SteerByHand(SteerOn, wheel: true);
                break;
            case PanelLayout.SteerByButtons:
                SteerByHand(TouchOn, wheel: false);
                break;
            case PanelLayout.SteerByTilt:
                ShowSteeringChoice(AccelerometerOn);
                PlayerControle!.useAccelerometerForSteer = true;
                break;
            case PanelLayout.Showroom:
                Show(ProfileTopPanel);
                TruckPanelC();
                break;
            case PanelLayout.CargoDestroyedOverHud:
                Show(GoodsPanel, PlayPanel, TimerPanel);
                // Three outcomes: without a mission the clock runs; with a mission and the slider
                // at 0 or below it stops; with a mission and the slider above 0, neither the clock
                // nor QualityPanel is touched.
                if (!MissionActive)
                {
                    Time.TimeScale = 1f;
                    QualityPanel!.SetActive(false);
                }
                else if (GoodsDamageSlider!.Value <= 0f)
                {
                    Time.TimeScale = 0f;
                    QualityPanel!.SetActive(true);
                }
                break;
            case PanelLayout.TimeOutOverHud:
                Show(TimeOutPanel, PlayPanel, MinMapObj);
                Time.TimeScale = MissionActive ? 0f : 1f;
                QualityPanel!.SetActive(MissionActive);
                break;
            case PanelLayout.ResumeDriving:
                Show(PlayPanel, MinMapObj, TimerPanel, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case PanelLayout.ResumeWithFuel:
                Time.TimeScale = 1f;
                // Adds half of the slider's range to what is left, so with a maximum of 100 a
                // reading of 20 is raised by 50.
                FuelSlider!.Value += FuelSlider.MaxValue / 2f;
                Show(PlayPanel, MinMapObj, TimerPanel, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case PanelLayout.ResumeWithMoreTime:
                Time.TimeScale = 1f;
                // The timer is set to a quarter of the mission's own allowance rather than added
                // to: an allowance of 8 gives 2. This needs a CurrentMission to be present.
                TImerScript.instance!.minutes = NewGameManager.instance!.CurrentMission._timers * 0.25f;
                Show(PlayPanel, TimerPanel, MinMapObj, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case PanelLayout.CityMap:
                Show(CityMapPanel);
                break;
            case PanelLayout.Loading:
                Show(LoadingScreen);
                break;
        }
    }

    /// <summary>The panels every layout starts from: all hidden, the settings back control shown.</summary>
    private void ResetPanels()
    {
        Hide(PlayPanel, TimerPanel, MiniMap, MiniButton, GoodsPanel, TimeOutPanel, PausePanel, SettingPanel,
            InfoPanel, StorePanel, CompletePanel, HomeGarage, GarageMiddlePanel, JobPanel, ProfileTopPanel,
            ProfileBottomPanel, FinePanel, GoodsInfoPanel, CityMapPanel, LoadingScreen, MinMapObj);
        SettingBack!.SetActive(true);
        Hide(TruckPanel, TrailerPanel);
    }

    /// <summary>Steering by the on-screen wheel or by the buttons: tilt off, and the wheel wanted (<see cref="SteeringGet"/>) only when chosen.</summary>
    private void SteerByHand(SceneObject? highlighted, bool wheel)
    {
        ShowSteeringChoice(highlighted);
        PlayerControle!.useAccelerometerForSteer = false;
        PlayerControle.steeringWheelControl = wheel;
        // This is the lasting choice. LateUpdate works out steeringWheelControl again from
        // SteeringGet in driving scenes, so setting the controller's field alone would not hold.
        SteeringGet = wheel;
    }

    /// <summary>Settings with one steering mode highlighted; the pause panel stays up while paused.</summary>
    private void ShowSteeringChoice(SceneObject? highlighted)
    {
        Show(SettingPanel);
        // Paused and not paused are mirror images here: PausePanel shows while PauseGame is true,
        // SettingBack while it is false.
        PausePanel!.SetActive(PauseGame);
        SettingBack!.SetActive(!PauseGame);
        SteerOn!.SetActive(highlighted == SteerOn);
        TouchOn!.SetActive(highlighted == TouchOn);
        AccelerometerOn!.SetActive(highlighted == AccelerometerOn);
    }

    private static void Show(params SceneObject?[] panels)
    {
        // Every panel passed in must be assigned. The ! only quiets the compiler, so a null entry
        // throws and the rest of the layout is not applied.
        foreach (var p in panels) p!.SetActive(true);
    }

    private static void Hide(params SceneObject?[] panels)
    {
        foreach (var p in panels) p!.SetActive(false);
    }
}
