using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// The settings' PROMOTIONS page: the "Promotions" switch (the master switch of the scene's
/// <see cref="AdManager"/>) and the consent answer, which the player can change here at any time.
/// </summary>
public sealed class PromotionSettingsPanel : Component
{
    public SceneObject? Panel;
    public UiText? PromotionsState;
    public UiText? ConsentState;
    public MyAppStart? appStart;

    public void Open()
    {
        Refresh();
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public void TogglePromotions()
    {
        var on = !PromotionChoices.PromotionsOn(Runtime.Prefs);
        if (PlayManager.instance?.admanager is { } ads) ads.SetAdsOn(on);
        else PromotionChoices.SetPromotionsOn(Runtime.Prefs, on);
        Refresh();
    }

    public void ToggleConsent()
    {
        var answer = PromotionChoices.ConsentGranted(Runtime.Prefs) ? PromotionChoices.Declined : PromotionChoices.Agreed;
        if (appStart != null) appStart.SetGameConsent(answer);
        else Runtime.Prefs.SetInt(SaveKeys.MyConcent, answer);
        Refresh();
    }

    private void Refresh()
    {
        if (PromotionsState != null) PromotionsState.Text = PromotionChoices.PromotionsOn(Runtime.Prefs) ? "ON" : "OFF";
        if (ConsentState != null) ConsentState.Text = PromotionChoices.ConsentGranted(Runtime.Prefs) ? "YES" : "NO";
    }
}

/// <summary>What the back key does to the promotions' pages, before anything else of the screen.</summary>
public static class PromotionBack
{
    /// <summary>True when a promotion page took the press: a film or card up, the consent prompt (declined), the settings page.</summary>
    public static bool Handle(GameRuntime runtime)
    {
        if (PromotionOverlay.Of(runtime) is { IsUp: true } overlay) return overlay.Back();
        if (runtime.FindObjectOfType<MyAppStart>() is { concentPromptObj.ActiveInHierarchy: true } appStart)
        {
            appStart.SetGameConsent(PromotionChoices.Declined);
            return true;
        }
        if (runtime.FindObjectOfType<PromotionSettingsPanel>() is { IsOpen: true } settings)
        {
            settings.Close();
            return true;
        }
        return false;
    }
}
