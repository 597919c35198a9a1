using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Flow;

public sealed partial class PlayManager
{
    /// <summary>
    /// Applies screen layout <paramref name="Num"/>: hides every managed panel, then shows the
    /// layout's panels and applies its side effects. Numbers without a layout leave all hidden.
    /// </summary>
    public void PanelSettings(int Num)
    {
        if (debugOn) Log.Info("All Panel DeActive And On = " + Num);
        admanager!.HideBanner();
        ResetPanels();

        switch (Num)
        {
            case 0:
                Show(HomeGarage, GarageMiddlePanel, ProfileTopPanel, ProfileBottomPanel);
                break;
            case 1:
                if (TutorialOn == 1) TutorialSetting(Num);
                Show(MinMapObj, PlayPanel, TimerPanel, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                admanager.ShowBannerAds();
                break;
            case 4:
                Show(SettingPanel, PausePanel);
                SettingBack!.SetActive(false);
                Time.TimeScale = 0f;
                PauseGame = true;
                break;
            case 5:
                Show(SettingPanel);
                break;
            case 6:
                Show(TimeOutPanel);
                Time.TimeScale = 0f;
                break;
            case 7:
                Show(GoodsPanel);
                Time.TimeScale = 0f;
                break;
            case 9:
                Show(JobPanel);
                break;
            case 10:
                Show(StorePanel);
                break;
            case 11:
                InfoPanelON = !InfoPanelON;
                InfoPanel!.SetActive(InfoPanelON);
                Show(GarageMiddlePanel, HomeGarage, ProfileTopPanel, ProfileBottomPanel);
                break;
            case 13:
                ShowSteeringChoice(SteerOn);
                PlayerControle!.useAccelerometerForSteer = false;
                PlayerControle.steeringWheelControl = true;
                SteeringGet = true;
                break;
            case 14:
                ShowSteeringChoice(TouchOn);
                PlayerControle!.steeringWheelControl = false;
                PlayerControle.useAccelerometerForSteer = false;
                SteeringGet = false;
                break;
            case 15:
                ShowSteeringChoice(AccelerometerOn);
                PlayerControle!.useAccelerometerForSteer = true;
                break;
            case 16:
                Show(ProfileTopPanel);
                TruckPanelC();
                break;
            case 18:
                Show(SettingPanel);
                break;
            case 19:
                Show(GoodsPanel, PlayPanel, TimerPanel);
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
            case 20:
                Show(TimeOutPanel, PlayPanel, MinMapObj);
                Time.TimeScale = MissionActive ? 0f : 1f;
                QualityPanel!.SetActive(MissionActive);
                break;
            case 21:
                Show(PlayPanel, MinMapObj, TimerPanel, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case 22:
                Time.TimeScale = 1f;
                FuelSlider!.Value += FuelSlider.MaxValue / 2f;
                Show(PlayPanel, MinMapObj, TimerPanel, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case 23:
                Time.TimeScale = 1f;
                TImerScript.instance!.minutes = NewGameManager.instance!.CurrentMission._timers * 0.25f;
                Show(PlayPanel, TimerPanel, MinMapObj, MiniMap, MiniButton);
                QualityPanel!.SetActive(MissionActive);
                break;
            case 24:
                Show(CityMapPanel);
                break;
            case 26:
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

    /// <summary>Settings with one steering mode highlighted; the pause panel stays up while paused.</summary>
    private void ShowSteeringChoice(SceneObject? highlighted)
    {
        Show(SettingPanel);
        PausePanel!.SetActive(PauseGame);
        SettingBack!.SetActive(!PauseGame);
        SteerOn!.SetActive(highlighted == SteerOn);
        TouchOn!.SetActive(highlighted == TouchOn);
        AccelerometerOn!.SetActive(highlighted == AccelerometerOn);
    }

    private static void Show(params SceneObject?[] panels)
    {
        foreach (var p in panels) p!.SetActive(true);
    }

    private static void Hide(params SceneObject?[] panels)
    {
        foreach (var p in panels) p!.SetActive(false);
    }
}
