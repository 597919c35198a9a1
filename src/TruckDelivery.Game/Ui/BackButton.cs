using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>What one press of the back button did.</summary>
public enum BackAction
{
    None,
    CloseExitMenu,
    ClosePrompt,
    CloseSettingsPage,
    CloseModePage,
    CloseStore,
    CloseSettings,
    CloseCityMap,
    CloseInfo,
    CloseTrailerPanel,
    DeclineJob,
    ContinueFromComplete,
    OpenExitMenu,
}

/// <summary>
/// The back button, as on a phone: it closes the page on top, and with no page up it opens the
/// exit menu. The screens that stop a job (time out, cargo destroyed) want a real choice and
/// ignore it, and so does the loading screen.
/// </summary>
public sealed class BackButton : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        var action = Back();
        if (PlayManager.instance is { debugOn: true }) Log.Info("back: " + action);
    }

    public BackAction Back()
    {
        var pm = PlayManager.instance;
        var pages = UIAnimation.instance;
        if (pm == null || pages == null) return BackAction.None;
        var inDrive = Runtime.ActiveScene?.Name is SceneNames.PlayOne or SceneNames.TestTrack;
        // A promotion or its prompt is on top of everything else.
        if (Ads.PromotionBack.Handle(Runtime)) return BackAction.ClosePrompt;

        if (Up(pm.LoadingScreen) || Up(pm.TimeOutPanel) || Up(pm.GoodsPanel)) return BackAction.None;
        if (Up(pm.ExitPanel))
        {
            pm.ExitToGame();
            return BackAction.CloseExitMenu;
        }
        if (ClosePrompt(pm)) return BackAction.ClosePrompt;
        // CONTROLS, GRAPHICS, SOUND: a key being chosen, then the page, before the settings under them.
        if (FindObjectOfType<SettingsPages>() is { } settingsPages && settingsPages.Back()) return BackAction.CloseSettingsPage;
        if (Up(pm.ModeSelectPanel))
        {
            pages.ModeSelectActive(false);
            return BackAction.CloseModePage;
        }
        if (Up(pm.StorePanel))
        {
            pages.StoreToGarage();
            return BackAction.CloseStore;
        }
        // The settings page stays laid out off screen once closed: the page number tells.
        if (pages.screenNum == UIAnimation.SettingsScreen || inDrive && Up(pm.PausePanel))
        {
            pages.SettingsToGarage();
            if (inDrive) NewUIManager.instance?.ContinuePauseButton();
            return BackAction.CloseSettings;
        }
        if (pages.screenNum == UIAnimation.CityMapScreen && Up(pm.CityMapPanel))
        {
            pages.ModeSelectNum(0);
            return BackAction.CloseCityMap;
        }
        if (Up(pm.InfoPanel))
        {
            pm.PanelSettings(PanelLayout.ToggleInfo);
            return BackAction.CloseInfo;
        }
        if (Up(pm.TrailerPanel))
        {
            pm.TrailerPanel!.SetActive(false);
            return BackAction.CloseTrailerPanel;
        }
        if (Up(pm.JobPanel))
        {
            pm.DeclineMission();
            return BackAction.DeclineJob;
        }
        if (Up(pm.CompletePanel))
        {
            pm.MissionContinue();
            return BackAction.ContinueFromComplete;
        }
        pages.ExitOnButton();
        return BackAction.OpenExitMenu;
    }

    private static bool ClosePrompt(PlayManager pm)
    {
        if (Up(pm.FreeCoinPrompt)) pm.FreeCoinPromptActive(false);
        else if (Up(pm.NoAdNotification)) pm.NoAdNotificationActive(false);
        else if (Up(pm.DoublePrompt)) pm.DoublePromptActive(false);
        else if (Up(pm.NoCoinPromptPanel)) pm.NoCoinPromptPanel!.SetActive(false);
        else if (Up(pm.RateUsPanel)) pm.RateUsPanel!.SetActive(false);
        // Back answers the reset prompt with its safe choice.
        else if (Up(pm.ResetPrompt)) pm.ResetPromptActive(false);
        else if (Up(pm.ProfilePanel)) pm.Owner.GetComponent<ProfileSettings>()?.Close();
        else if (Up(pm.AchievementsPanel)) pm.AchievementsPanel!.SetActive(false);
        else return false;
        return true;
    }

    private static bool Up(SceneObject? panel) => panel is { ActiveInHierarchy: true };
}
