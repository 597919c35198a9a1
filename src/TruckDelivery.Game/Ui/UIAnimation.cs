using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The page controller: slides and fades between the menu pages, runs the mode page and the exit
/// menu, and remembers which page is up so closing the exit menu can return to it.
/// </summary>
public sealed class UIAnimation : Component
{
    public static UIAnimation? instance { get => RuntimeSlot<UIAnimation>.Value; set => RuntimeSlot<UIAnimation>.Value = value; }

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

    public const int HomeScreen = 0, StoreScreen = 1, SettingsScreen = 2, CityMapScreen = 3, JobScreen = 4, CompleteScreen = 5;

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        FadePanel?.PlayForward();
        HomeToPage();
    }

    private PlayManager Pm => PlayManager.instance!;
    private string SceneName => Runtime.ActiveScene?.Name ?? "";
    // The test ground borrows the driving HUD and its pause rules.
    private bool InPlayOne => SceneName is SceneNames.PlayOne or SceneNames.TestTrack;
    private bool InMenuScene => SceneName is SceneNames.Garage or SceneNames.Home;

    // ---- the tween helpers every transition is made of ----

    private static SceneObject ObjectOf(UiTween tween) => (tween.Target ?? tween.GetComponent<UiElement>())?.Owner ?? tween.Owner;

    private static void Show(UiTween? tween)
    {
        if (tween != null) ObjectOf(tween).SetActive(true);
    }

    private static void Hide(UiTween? tween)
    {
        if (tween != null) ObjectOf(tween).SetActive(false);
    }

    private static void Forward(IEnumerable<UiTween> tweens)
    {
        foreach (var t in tweens) t.PlayForward();
    }

    private static void Backwards(IEnumerable<UiTween> tweens)
    {
        foreach (var t in tweens) t.PlayBackwards();
    }

    private static void Restart(IEnumerable<UiTween> tweens)
    {
        foreach (var t in tweens) t.Restart();
    }

    /// <summary>
    /// Shows the element and plays it forward. A hidden element has no place on screen to carry on
    /// from: if its tween already sits at the end it slides in again from the start.
    /// </summary>
    private static void ShowForward(UiTween tween, bool wasHidden)
    {
        ObjectOf(tween).SetActive(true);
        if (wasHidden && tween.Progress >= 1f) tween.Restart();
        else tween.PlayForward();
    }

    private static void ShowForward(UiTween? tween)
    {
        if (tween != null) ShowForward(tween, !ObjectOf(tween).ActiveInHierarchy);
    }

    /// <summary>Which of the tweens' elements are hidden now, judged before any is shown: a page's parts may sit inside one another.</summary>
    private static bool[] HiddenNow(IReadOnlyList<UiTween> tweens) => tweens.Select(t => !ObjectOf(t).ActiveInHierarchy).ToArray();

    private static void ShowForward(IReadOnlyList<UiTween> tweens, bool[] wasHidden)
    {
        for (var i = 0; i < tweens.Count; i++) ShowForward(tweens[i], wasHidden[i]);
    }

    private static void ShowForward(IReadOnlyList<UiTween> tweens) => ShowForward(tweens, HiddenNow(tweens));

    /// <summary>Shows a page's panel and plays its parts forward, from the start if the panel was hidden.</summary>
    private static void ShowPanelForward(SceneObject panel, IReadOnlyList<UiTween> tweens)
    {
        var hidden = HiddenNow(tweens);
        panel.SetActive(true);
        ShowForward(tweens, hidden);
    }

    private static bool HasEvent(UiTween? tween) => tween is { HasCompletionEvent: true };

    // ---- home ----

    public void HomeToPage()
    {
        screenNum = HomeScreen;
        foreach (var t in HomePage)
        {
            t.Restart();
            t.PlayForward();
        }
    }

    public void DoReset()
    {
        Pm.PanelSettings(PanelLayout.AllHidden);
        Restart(HomePage);
        Restart(Store);
        Restart(SettingsPage);
        Restart(CityMap);
        Restart(JobPage);
        Restart(JobCompletePage);
        Restart(ModeSelectPage);
    }

    // ---- store ----

    public void GarageToStore()
    {
        DoReset();
        Pm.PanelSettings(PanelLayout.AllHidden);
        if (InMenuScene) Backwards(HomePage);
        ShowForward(FadeSettingPanel);
        if (!Pm.StorePanel!.ActiveSelf) Pm.StorePanel.SetActive(true);
        foreach (var t in Store)
        {
            Show(t);
            if (InMenuScene) t.PlayForward();
        }
        screenNum = StoreScreen;
    }

    public void StoreToGarage()
    {
        DoReset();
        Pm.PanelSettings(PanelLayout.AllHidden);
        Forward(Store);
        FadeSettingPanel?.PlayBackwards();
        if (HasEvent(FadeSettingPanel)) Hide(FadeSettingPanel);
        Pm.PanelSettings(PanelLayout.HomeOf(SceneName));
        ShowForward(HomePage);
        screenNum = HomeScreen;
    }

    /// <summary>Plays the home page out and the full-screen fade toward black.</summary>
    public void PageToHome()
    {
        DoReset();
        foreach (var t in HomePage)
        {
            Show(t);
            t.PlayBackwards();
        }
        Show(FadePanel);
        FadePanel?.PlayBackwards();
        if (HasEvent(FadePanel)) Hide(FadePanel);
    }

    /// <summary>Plays the full-screen fade back toward black (before a scene change).</summary>
    public void FadeBackwards() => FadePanel?.PlayBackwards();

    public void InfoActive() => InfoPanel?.PlayForward();

    // ---- settings and pause ----

    public void GarageToSettings()
    {
        DoReset();
        Pm.PauseGame = true;
        foreach (var t in HomePage)
        {
            if (ObjectOf(t).ActiveSelf) Hide(t);
            t.PlayBackwards();
        }
        ShowForward(FadeSettingPanel);
        if (!Pm.SettingPanel!.ActiveSelf)
        {
            Pm.SettingPanel.SetActive(true);
            if (InPlayOne)
            {
                Pm.PausePanel!.SetActive(true);
                miniMapActive(true);
            }
        }
        foreach (var t in SettingsPage)
        {
            t.PlayForward();
            if (!ObjectOf(t).ActiveSelf) Show(t);
            if (InPlayOne && t.HasCompletionEvent)
            {
                Log.Info("Done Pause");
                Time.TimeScale = 0f;
                Pm.MiniMap!.SetActive(false);
            }
        }
        if (InPlayOne) Pm.SettingBack!.SetActive(false);
        screenNum = SettingsScreen;
        OnCompletePause();
    }

    public void SettingsToGarage()
    {
        Pm.PauseGame = false;
        Time.TimeScale = 1f;
        Backwards(SettingsPage);
        FadeSettingPanel?.PlayBackwards();
        if (InPlayOne)
        {
            Hide(FadeSettingPanel);
            miniMapActive(false);
        }
        if (HasEvent(FadeSettingPanel))
        {
            Hide(FadeSettingPanel);
            if (InPlayOne) Pm.PausePanel!.SetActive(false);
        }
        ShowForward(HomePage);
        screenNum = HomeScreen;
    }

    public void miniMapActive(bool Active) => Pm.MiniMap!.SetActive(!Active);

    /// <summary>Flips the pause: the settings page opened while running pauses the game.</summary>
    public void OnCompletePause() => Time.TimeScale = Time.TimeScale == 0f ? 1f : 0f;

    // ---- mode page and free drive ----

    public void GarageToModeSelect() => ModeSelectActive(true);

    public void ModeSelectActive(bool active)
    {
        var panel = Pm.ModeSelectPanel!;
        // The mode page slides in each time it opens.
        if (active && !panel.ActiveSelf) Restart(ModeSelectPage);
        panel.SetActive(active);
    }

    public void ModeSelectNum(int Num)
    {
        Log.Info("Called");
        Pm.ModeSelectNum = Num;
        Runtime.Prefs.SetInt(SaveKeys.FreeMode, Num);
        switch (Num)
        {
            case 1:
                ModeSelectActive(false);
                GarageToMap();
                break;
            case 2:
                break;
            case 3:
                ModeSelectActive(false);
                CityMapToGarage();
                break;
            default:
                ModeSelectActive(true);
                CityMapToGarage();
                break;
        }
    }

    /// <summary>Free drive in a random city among the first three; the truck panel scene opens.</summary>
    public void FreeModeSelected()
    {
        ModeSelectActive(false);
#pragma warning disable RS0030 // Free drive starts in another city each time; tests hand FreeDriveCity a seeded source.
        Pm.CitySelected(FreeDriveCity(Random.Shared));
#pragma warning restore RS0030
        Pm.PanelSettings(PanelLayout.Loading);
        Pm.SceneThree();
    }

    /// <summary>The start point free drive picks: 0, 1 or 2, never the fourth city.</summary>
    public static int FreeDriveCity(Random random) => random.Next(0, 3);

    public void GarageToCityMap()
    {
        Pm.FreeCoinPromptActive(true);
        // The prompt drops in each time it opens.
        Restart(FreeCoinPage);
    }

    // ---- city map ----

    public void GarageToMap()
    {
        Pm.CityMapPanel!.SetActive(true);
        Backwards(HomePage);
        ShowForward(FadePanel);
        if (HasEvent(FadePanel)) Hide(FadePanel);
        ShowForward(CityMap);
        screenNum = CityMapScreen;
    }

    public void CityMapToGarage()
    {
        LeaveCityMap();
        ShowForward(HomePage);
        screenNum = HomeScreen;
    }

    /// <summary>Leaves the city map for the store; the page number stays.</summary>
    public void MapToGarage()
    {
        LeaveCityMap();
        Forward(Store);
    }

    private void LeaveCityMap()
    {
        Backwards(CityMap);
        ShowForward(FadePanel);
        if (HasEvent(FadePanel))
        {
            Hide(FadePanel);
            Pm.CityMapPanel!.SetActive(false);
        }
    }

    // ---- in-drive pages ----

    public void GameToJobPage()
    {
        Pm.admanager?.HideBanner();
        Backwards(HomePage);
        ShowPanelForward(Pm.JobPanel!, JobPage);
        if (HasEvent(JobPage.FirstOrDefault())) Pm.JobPanel!.SetActive(false);
        screenNum = JobScreen;
    }

    public void JobPageToGame()
    {
        Pm.admanager?.ShowBannerAds();
        Backwards(JobPage);
        Pm.JobPanel!.SetActive(false);
        Pm.PlayPanel!.SetActive(true);
        Pm.MinMapObj!.SetActive(true);
        // Shown as well as played: a board reopened by the exit menu comes after a layout that
        // hid the whole HUD, and a job must not run with its clock out of sight.
        ShowForward(HomePage);
        screenNum = HomeScreen;
    }

    public void CompleteJob()
    {
        Pm.admanager?.HideBanner();
        Pm.GetComponent<InterstitialToggle>()?.ShowCachedInterstitial();
        ShowPanelForward(Pm.CompletePanel!, JobCompletePage);
        Backwards(HomePage);
        screenNum = CompleteScreen;
    }

    public void CompleteToGame()
    {
        Pm.admanager?.HideBanner();
        Pm.CompletePanel!.SetActive(false);
        Backwards(JobCompletePage);
        Pm.PlayPanel!.SetActive(true);
        Pm.MinMapObj!.SetActive(true);
        ShowForward(HomePage);
        screenNum = HomeScreen;
    }

    public void NoAdPromptAnimate() => Restart(FreeCoinPage);

    // ---- exit menu ----

    public void ExitOnButton()
    {
        var menuHidden = HiddenNow(ExitMenu);
        if (SceneName == SceneNames.Garage)
        {
            DoReset();
            if (!Pm.ExitPanel!.ActiveSelf) Pm.ExitPanel.SetActive(true);
        }
        ShowForward(FadeSettingPanel);
        ShowForward(ExitMenu, menuHidden);
        if (HasEvent(FadeSettingPanel) && InPlayOne)
        {
            Time.TimeScale = 0f;
            Log.Info("unknown read");
        }
    }

    /// <summary>Closes the exit menu: the page that was up comes back, the game runs again.</summary>
    public void CloseExitMenu()
    {
        Pm.ExitPanel!.SetActive(false);
        DoReset();
        switch (screenNum)
        {
            case HomeScreen: StoreToGarage(); break;
            case StoreScreen: GarageToStore(); break;
            case SettingsScreen: StoreToGarage(); break;
            case CityMapScreen: GarageToCityMap(); break;
            case JobScreen: GameToJobPage(); break;
            case CompleteScreen: CompleteJob(); break;
        }
        Hide(FadeSettingPanel);
        FadeSettingPanel?.PlayBackwards();
        Backwards(ExitMenu);
        Time.TimeScale = 1f;
        Pm.PauseGame = false;
    }
}
