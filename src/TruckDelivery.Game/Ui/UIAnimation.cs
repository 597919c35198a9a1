using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>The page controller: slides and fades between the menu pages.</summary>
public sealed class UIAnimation : Component
{
    public static UIAnimation? instance;

    /// <summary>Full-screen fade from black to clear: map and home transitions and the camera show.</summary>
    public UiTween? FadePanel;
    /// <summary>Full-screen fade from clear to black, for the camera show.</summary>
    public UiTween? FadePanelReverce;
    public List<UiTween> Store = new();
    public List<UiTween> HomePage = new();
    public UiTween? InfoPanel;
    public List<UiTween> SettingsPage = new();
    public UiTween? FadeSettingPanel;
    public List<UiTween> CityMap = new();
    public List<UiTween> JobPage = new();
    public List<UiTween> JobCompletePage = new();
    public List<UiTween> ExitMenu = new();
    public List<UiTween> FreeCoinPage = new();
    public List<UiTween> ModeSelectPage = new();
    public AdManager? adManager;

    /// <summary>Page up: 0 home, 1 store, 2 settings, 3 city map, 4 job board, 5 job complete.</summary>
    public int screenNum;

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static PlayManager? Pm => PlayManager.instance;

    /// <summary>Plays the full-screen fade back toward clear (before a scene change).</summary>
    public void FadeBackwards() { }

    // The job pages switch at once for now; their slides come with the page tweens.

    public void GameToJobPage()
    {
        Pm?.admanager?.HideBanner();
        Pm?.JobPanel?.SetActive(true);
        screenNum = 4;
    }

    public void JobPageToGame()
    {
        Pm?.admanager?.ShowBannerAds();
        Pm?.JobPanel?.SetActive(false);
        Pm?.PlayPanel?.SetActive(true);
        Pm?.MinMapObj?.SetActive(true);
        screenNum = 0;
    }

    public void CompleteJob()
    {
        Pm?.admanager?.HideBanner();
        InterstitialToggle.ShowCachedInterstitial();
        Pm?.CompletePanel?.SetActive(true);
        screenNum = 5;
    }

    public void CompleteToGame()
    {
        Pm?.admanager?.HideBanner();
        Pm?.CompletePanel?.SetActive(false);
        Pm?.PlayPanel?.SetActive(true);
        Pm?.MinMapObj?.SetActive(true);
        screenNum = 0;
    }
}
