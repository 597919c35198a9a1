/*
 * Runs a scene from its start to its departure and holds the state that the game's panels, truck
 * and missions share. Start calls GameStart, which reads the saved scene, start point, truck and
 * tutorial choice, picks a panel layout and, in the driving scenes, has PlayerUpdate bind the
 * truck's parts before they are used. LateUpdate then copies engine state and speed from the
 * truck's controller and runs the mission and camera checks. The scene-changing methods settle a
 * delivery still being paid, store the next scene's index under SaveKeys.ThisScene, show the
 * loading layout and load the scene, whose own GameStart reads that index back.
 */
using System.Collections;
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.RoadRules;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Flow;

/// <summary>
/// The central component of every scene: the panels, the truck and its parts, the start points,
/// scene start, after-update bookkeeping, spawn, pause and the routing between scenes. Other
/// subsystems add their operations in partial files in their own folders.
/// </summary>
public sealed partial class PlayManager : Component
{
    /// <summary>
    /// Awake fills this slot and OnDestroy empties it, so a caller has to expect null between
    /// scenes.
    /// </summary>
    public static PlayManager? instance { get => RuntimeSlot<PlayManager>.Value; set => RuntimeSlot<PlayManager>.Value = value; }

    // Fields in the order the game's scenes were authored with.
    public SceneObject? JobPanel;
    public SceneObject? TimerPanel;
    public SceneObject? MiniMap;
    public SceneObject? MiniButton;
    public SceneObject? PlayPanel;
    public SceneObject? CompletePanel;
    public SceneObject? PausePanel;
    public SceneObject? ExitPanel;
    public SceneObject? SettingPanel;
    public SceneObject? InfoPanel;
    public SceneObject? StorePanel;
    public SceneObject? HomeGarage;
    public SceneObject? GarageMiddlePanel;
    public SceneObject? GoodsPanel;
    public SceneObject? TimeOutPanel;
    public SceneObject? ProfileTopPanel;
    public SceneObject? ProfileBottomPanel;
    public SceneObject? TruckPanel;
    public SceneObject? TrailerPanel;
    public SceneObject? GearBack;
    public SceneObject? GearForward;
    public SceneObject? GBI;
    public SceneObject? GFI;
    public SceneObject? SettingBack;
    public SceneObject? FinePanel;
    public SceneObject? GoodsInfoPanel;
    public bool cangoreverse;
    public SceneObject? PassLightOB;
    public Sprite? PassLightOn;
    public Sprite? PassLightOff;
    public SceneObject? CityMapPanel;
    public SceneObject? LoadingScreen;
    public SceneObject? ModeSelectPanel;
    public SceneObject? RateUsPanel;
    public bool GearUp;
    public UiSlider? EffectSlider;
    public UiSlider? MusicSlider;
    public SceneObject? LeftIn;
    public SceneObject? RightIn;
    public SceneObject? HeadLight_On_UI;
    public SceneObject? EngineStart_UI;
    public SceneObject? HandBrake_UI;
    public UiSlider? FuelSlider;
    public SceneObject? SteerOn;
    public SceneObject? TouchOn;
    public SceneObject? AccelerometerOn;
    public SceneObject? Meter1;
    public SceneObject? Meter2;
    public SceneObject? Meter3;
    public SceneObject? Meter4;
    public SceneObject? Meter5;
    public SceneObject? MinMapObj;
    public SceneObject? MapTransform;
    public UiText? VersionText;
    public SceneObject[] Mission = [];
    public SceneObject[] PickPoints = [];
    public float MapHight_T;
    public float xp;
    public float GoodsDamage;
    public float NewDistace;
    public UiImage? PlayerImage;
    public Sprite? PlayerGuestImage;
    public UiText? PlayerNameText;
    public UiText? NameText;
    public UiText? PriceText;
    public UiText? DistaceText;
    public UiText? SpeedText;
    public UiText? GoldText;
    public UiText? SpeedFineText;
    public UiText? GoodsFineText;
    public UiText? GoodsInfoText;
    public string PlayerName = "";
    public string InCityFine = "";
    public string OutCityFine = "";
    public string[] TruckName = [];
    public UiSlider? GoodsDamageSlider;
    public int[] TruckPrice = [];
    public int Gold;
    public float speed;
    public float[] speedlimit = [];
    public float InCityLimit;
    public float OutCityLimit;
    public float CurruntFine;
    public SceneObject? BuyInGarage;
    public SceneObject? PriceTextButton;
    public SceneObject? QualityPanel;
    public UiButton? DriveButton;
    /// <summary>
    /// The truck in use: CheckReference takes it from playerTruck by CurrentTruck, together with
    /// the component references for its body, trailer and controls. It does so in the driving
    /// scenes and returns early elsewhere.
    /// </summary>
    public SceneObject? playerIns;
    public SceneObject? SpawnPoint;
    public SceneObject[] SpawnPoints = [];
    public SceneObject? currentMissionTrigger;
    public SceneObject[] playerTruck = [];
    public SceneObject[] PlayerTrailer = [];
    public int CurrentTrailer;
    /// <summary>
    /// Index into playerTruck. GameStart loads it through StoredTruckIndex, and CheckReference
    /// writes it back to the save.
    /// </summary>
    public int CurrentTruck;
    public int MissionNum;
    public int fuelTank;
    /// <summary>
    /// While true, layouts show QualityPanel and a time-out over the HUD stops the clock.
    /// SceneThree clears it when leaving the PlayOne scene.
    /// </summary>
    public bool MissionActive;
    /// <summary>
    /// A marker for the layouts; it does not stop anything itself. Time.TimeScale does that, so the
    /// two are set together when pausing and resuming.
    /// </summary>
    public bool PauseGame;
    public int CameraCount;
    /// <summary>
    /// Kept in step with SaveKeys.Preview by SceneTwo and SceneThree: 0 when the home scene is
    /// loaded from the PlayOne scene, 1 when coming from a menu scene.
    /// </summary>
    public int ShowPreview;
    public Vector2 MapMin;
    public Vector2 MapMax;
    public bool turnLeftOn;
    public bool turnRightOn;
    public bool turnBothOn;
    public bool EngineStartOn;
    public bool InfoPanelON;
    /// <summary>
    /// A latch that lets LateUpdate make its tutorial call once after the engine starts. GameStart
    /// clears it.
    /// </summary>
    public bool AccelActive;
    /// <summary>
    /// Copy of SaveKeys.ThisScene. The scene-changing methods set it before loading, so for a
    /// moment it names the next scene and not the one still running.
    /// </summary>
    public int ActiveScene;
    public bool SpeedLimitFifty;
    public bool SpeedLimitEighty;
    public SceneObject? TutorialPanel;
    public SceneObject? StartTut;
    public SceneObject? AcceleratorTut;
    public SceneObject? TrailerTut;
    public SceneObject? MapTut;
    public SceneObject? NewTut;
    public int TutorialOn;
    // Achievement flags kept from the authored scenes; nothing reads them.
    public bool firstCargoKey, FirstSpeedKey, FiveKey, TenKey, TwoCargoKey, FiveCargoKey, FourCityKey,
        FirstPerchaseKey, ThreeNoDamageKey, TwoCityCargo, SecondSpeedKey;
    public UiText[] CourierCompany = [];
    public UiText[] CourierName = [];
    public UiText[] CourierType = [];
    public UiText[] TypeName = [];
    public UiText[] CourierDest = [];
    public UiText[] CourierTime = [];
    public UiText[] CostText = [];
    public UiText? CityNameText;
    public string CityName = "";
    public string[] CurCityName = [];
    public UiImage[] TrailerImage = [];
    public Sprite[] TrailerSprite = [];
    public Transform[] T1 = [];
    public Transform[] T2 = [];
    public Transform[] T3 = [];
    public Transform[] T4 = [];
    public int ModeSelectNum;
    public List<SceneObject> FreeModeObjects = new();
    public SceneObject? NoCoinPromptPanel;
    public bool AdAvailable;
    public RigidBody? PlayerRB;
    public ManagerOnTruck? TruckManager;
    public TorvCamManager? CamManager;
    public TorvCarControllerV2? PlayerControle;
    public TrailerManager? TManager;
    public TorvCameraOrbit? CamOrbit;
    public bool debugOn;
    public UiButton? DoubleClaim;
    public SceneObject? DoublePrompt;
    public SceneObject? FreeCoinPrompt;
    public SceneObject? NoAdNotification;
    public Component? MyAppStart;
    public AdManager? admanager;
    public int dropCount;
    /// <summary>
    /// True when steering by the on-screen wheel was chosen; LateUpdate combines it with the pause
    /// panel's state to drive the controller.
    /// </summary>
    public bool SteeringGet;
    public Sprite? _myImage;
    /// <summary>
    /// What closing the double-reward prompt goes on to do: 1 leaves for the garage, 2 runs
    /// CompleteToGamePage, and other values do nothing more.
    /// </summary>
    public int DoublePromptCase;
    public float seconds;
    public float timetaken;
    public float minutes;
    public SceneObject? Driver;
    public string email = "";
    public string subject = "";
    public string body = "";
    public string subjectMsg = "";

    /// <summary>
    /// The amounts in this text are typed in. CurruntFine starts at the same 100 but is a separate
    /// value, so changing one does not change the other.
    /// </summary>
    public const string DefaultFineText = "Regular speed limit = 100 KMPH\nTotal Fine = 100 $";
    public const string GuestName = "Welcome Guest";

    /// <summary>The feedback address the game ships with; a setting, not a secret.</summary>
    public static string FeedbackAddress => GameLinks.Current.FeedbackAddress;

    private PrefStore Prefs => Runtime.Prefs;
    /// <summary>
    /// Falls back to an empty name when no scene is active, which makes the scene-name tests below
    /// false instead of throwing.
    /// </summary>
    private string SceneName => Runtime.ActiveScene?.Name ?? "";
    private bool InPlayOne => SceneName == SceneNames.PlayOne;

    /// <summary>The scenes with a drivable truck: the world, and the test ground that borrows its HUD.</summary>
    private bool InDrivingScene => SceneName is SceneNames.PlayOne or SceneNames.TestTrack;

    public PlayManager()
    {
        // Values set at creation, before the scene starts.
        GearUp = true;
        MapHight_T = 1f;
        InCityFine = DefaultFineText;
        OutCityFine = DefaultFineText;
        Gold = 200;
        speedlimit = [50f, 50f, 50f, 50f, 80f];
        CurruntFine = 100f;
        fuelTank = 100;
        ShowPreview = 1;
        TutorialOn = 1;
        seconds = 60f;
        email = FeedbackAddress;
    }

    protected override void Awake()
    {
        instance = this;
        GearUp = true;
    }

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        // The slot is cleared just when it still holds this object. If another manager has already
        // registered itself, clearing it here would wipe out the new one.
        if (instance == this) instance = null;
    }

    protected override void Start() => GameStart();

    // ---- scene start ----

    public void GameStart()
    {
        ExitPanel!.SetActive(false);
        LoadingScreen!.SetActive(false);
        if (!HandBrake_UI!.ActiveSelf)
        {
            // The lamp is present but dark.
            HandBrake_UI.SetActive(true);
            // From here on the lamp is lit and darkened through its image, while the object itself
            // stays active.
            HandBrake_UI.GetComponent<UiImage>()!.Enabled = false;
        }

        // A save without the key starts at scene 0, and writing it at once means later reads find
        // a value.
        if (Prefs.HasKey(SaveKeys.ThisScene)) ActiveScene = Prefs.GetInt(SaveKeys.ThisScene);
        else
        {
            ActiveScene = 0;
            Prefs.SetInt(SaveKeys.ThisScene, 0);
        }

        if (Prefs.HasKey(SaveKeys.SpawnPoint))
        {
            SpawnPoint = SpawnPoints[StoredSpawnIndex()];
            if (debugOn) Log.Info("SpawnPoint " + Prefs.GetInt(SaveKeys.SpawnPoint));
        }
        else
        {
            SpawnPoint = SpawnPoints.Length > 0 ? SpawnPoints[0] : null;
            Prefs.SetInt(SaveKeys.SpawnPoint, 0);
        }
        if (debugOn) Log.Info("Active Scene" + ActiveScene);

        // This first layout follows the saved index. The next call resets the panels again and
        // picks by the name of the scene really loaded, so it decides which managed panels remain;
        // side effects of the first, such as TruckPanelC for the showroom, have still run.
        PanelSettings(ActiveScene switch
        {
            SceneNames.HomeIndex => PanelLayout.Showroom,
            SceneNames.PlayOneIndex => PanelLayout.Driving,
            _ => PanelLayout.GarageHome,
        });
        PanelSettings(PanelLayout.HomeOf(SceneName));

        if (Prefs.HasKey(SaveKeys.ThisTruck)) CurrentTruck = StoredTruckIndex();
        else
        {
            // The default goes through the save so that StoredTruckIndex can lower it for a short
            // catalogue: with two trucks, 3 becomes 1.
            Prefs.SetInt(SaveKeys.ThisTruck, 3);
            CurrentTruck = StoredTruckIndex();
            if (debugOn) Log.Info("Truck Pref Set");
        }

        if (Prefs.HasKey(SaveKeys.Tutorial)) TutorialOn = Prefs.GetInt(SaveKeys.Tutorial);
        else Prefs.SetInt(SaveKeys.Tutorial, TutorialOn);

        // Must follow the truck lookup above, because CheckReference selects the truck by
        // CurrentTruck and writes that number back to the save. The placement and IsFreeMode below
        // in turn need the playerIns and TManager it sets.
        PlayerUpdate();
        CurrentSelectTruck();
        if (InPlayOne) PointMiniMapAtPlayer();
        // SceneTwo and SceneThree load without restarting the clock, so a scene left from a pause
        // or a time-out relies on this line to run again.
        Time.TimeScale = 1f;
        PauseGame = false;
        GetGold();
        AccelActive = false;

        if (InPlayOne)
        {
            PickPointActive(0, 1);
            var start = SpawnPoints[StoredSpawnIndex()].Transform;
            playerIns!.Transform.Position = start.Position;
            playerIns.Transform.Rotation = start.Rotation;
            JobStatus();
            IsFreeMode();
        }

        if (SceneName == SceneNames.Garage)
        {
            VersionText!.Text = "Version " + Runtime.Version;
            // RestartHome leaves this flag for the garage to find. It is cleared before the prompt
            // opens, so one request gives one prompt, and PauseRateUs goes back to 1 to restart
            // the count of visits.
            if (Prefs.GetInt(SaveKeys.ShowRateusOnGarage) == 1)
            {
                Prefs.SetInt(SaveKeys.PauseRateUs, 1);
                Prefs.SetInt(SaveKeys.ShowRateusOnGarage, 0);
                RatePrompt(true);
            }
        }

        if (!InPlayOne)
        {
            // An empty name counts as no name, so the label shows the guest text; the save itself
            // is not changed.
            var stored = Prefs.GetString(SaveKeys.Name);
            PlayerName = stored.Length == 0 ? GuestName : stored;
            PlayerNameText!.Text = PlayerName;
        }

        SpeedLimitFifty = SpeedLimitEighty = false;
        // The immediate-mode controls are the runtime's, not the scene's: a settlement or a pause
        // of the scene left behind must not leave this one's dead.
        Gui.Enabled = true;
    }

    /// <summary>
    /// The stored start point, or the first one when the save holds an index this scene lacks
    /// (a damaged or hand-edited save must not break every drive).
    /// </summary>
    private int StoredSpawnIndex()
    {
        // && binds tighter than ||, so the stored number is returned when it is in range or when
        // there are no start points at all. With four points, a stored 7 or -1 logs a warning, is
        // replaced by 0 in the save and returns 0, so the next read is valid and silent.
        var stored = Prefs.GetInt(SaveKeys.SpawnPoint);
        if (stored >= 0 && stored < SpawnPoints.Length || SpawnPoints.Length == 0) return stored;
        Log.Warning($"saved start point {stored} does not exist (this scene has {SpawnPoints.Length}); using start point 0");
        Prefs.SetInt(SaveKeys.SpawnPoint, 0);
        return 0;
    }

    /// <summary>The stored truck, or the default truck 3 when the save names one the catalogue lacks.</summary>
    private int StoredTruckIndex()
    {
        var stored = Prefs.GetInt(SaveKeys.ThisTruck);
        if (stored >= 0 && stored < playerTruck.Length || playerTruck.Length == 0) return stored;
        // Keeps the default inside a short catalogue: with five trucks a stored 9 becomes 3, with
        // two trucks it becomes 1. The result is saved, so the warning is not repeated on the next
        // read.
        var fallback = Math.Min(3, playerTruck.Length - 1);
        Log.Warning($"saved truck {stored} does not exist (the catalogue has {playerTruck.Length}); using truck {fallback}");
        Prefs.SetInt(SaveKeys.ThisTruck, fallback);
        return fallback;
    }

    // ---- after-update work ----

    protected override void LateUpdate()
    {
        if (InDrivingScene)
        {
            // PlayerControle is bound along with playerIns in CheckReference. Without a truck the
            // flag keeps its last value.
            if (playerIns != null) EngineStartOn = PlayerControle!.engineRunning;
            if (EngineStartOn)
            {
                var lamp = EngineStart_UI!;
                // The pause screen darkens the lamp's image and leaves its object active; the lamp
                // lights again on the first update after the pause panel is gone.
                if (!PausePanel!.ActiveSelf)
                {
                    lamp.SetActive(true);
                    lamp.GetComponent<UiImage>()!.Enabled = true;
                }
                else lamp.GetComponent<UiImage>()!.Enabled = false;
                // The latch is set before the call. Without it TutorialSetting would run again on
                // every update while the engine is on.
                if (TutorialOn == 1 && !AccelActive)
                {
                    AccelActive = true;
                    TutorialSetting(0);
                }
            }
            else EngineStart_UI!.GetComponent<UiImage>()!.Enabled = false;

            // Copied before the two checks below, so any use of the speed field inside them gets
            // this update's number.
            if (playerIns != null) speed = PlayerControle!.speed;
            CheckMissionStatus();
            CheckCamView();
            // The wheel is live only in wheel mode with the pause screen down.
            PlayerControle!.steeringWheelControl = SteeringGet && !PausePanel!.ActiveSelf;
        }
        // Stands outside the driving-scene test because the truck panel belongs to the garage
        // side; the null test covers scenes that have no such panel.
        if (TruckPanel != null && TruckPanel.ActiveSelf) CheckTruckPrice();
    }

    // ---- truck references ----

    public void PlayerUpdate()
    {
        // Goes first because the lines below hand playerIns and PlayerControle on to the map, the
        // camera and the car switcher, and would otherwise pass the previous truck.
        CheckReference();
        if (InDrivingScene)
        {
            PointMiniMapAt(playerIns);
            TorvCarCamera.instance!.playerCar = playerIns!.Transform;
            TorvCarChange.instance!.vehicles[0] = PlayerControle;
        }
        GoldAchievementChecks();
    }

    public void CheckReference()
    {
        // In menu scenes this changes nothing, neither the references nor the saved truck. Call it
        // again after changing CurrentTruck in a driving scene, or the fields below go on
        // describing the old truck.
        if (!InDrivingScene) return;
        Prefs.SetInt(SaveKeys.ThisTruck, CurrentTruck);
        // There is no range check here: CurrentTruck must already be a valid index, as
        // StoredTruckIndex makes it for a catalogue that is not empty.
        playerIns = playerTruck[CurrentTruck];
        PlayerRB = playerIns.GetComponent<RigidBody>();
        TManager = playerIns.GetComponent<TrailerManager>();
        TruckManager = playerIns.GetComponent<ManagerOnTruck>();
        PlayerControle = playerIns.GetComponent<TorvCarControllerV2>();
        // The camera manager is searched for in the scene, while the other references come from
        // the truck object itself.
        CamManager = FindObjectOfType<TorvCamManager>();
    }

    // ---- spawn ----

    public void SpawnOnStart()
    {
        if (playerIns != null) playerIns = playerTruck[CurrentTruck];
        else if (debugOn) Log.Info("Not Able to Spawn, PlayerIns is empty");

        if (SpawnPoint != null)
        {
            SpawnPoint = SpawnPoints[StoredSpawnIndex()];
            if (debugOn) Log.Info("SpawnPoint " + SpawnPoint.Name);
        }
        else if (debugOn) Log.Info("Not Able to Spawn, Spawnpoint is empty");

        // The position is looked up from the save once more, so it does not depend on whether
        // SpawnPoint was set above.
        var start = SpawnPoints[StoredSpawnIndex()].Transform;
        PutTruckBack(start.Position, start.Rotation);
    }

    /// <summary>Places the shown truck and, in a driving scene, holds it there for a second before handing it back.</summary>
    public void PutTruckBack(Vector3 position, Quaternion rotation)
    {
        // The truck is moved before it is held and before the camera is told to snap, so both work
        // from the new position. Needs playerIns to be set.
        playerIns!.Transform.Position = position;
        playerIns.Transform.Rotation = rotation;

        if (InDrivingScene)
        {
            PlayerHolt();
            TorvCarCamera.instance?.SnapBehind();
            Time.TimeScale = 1f;
            PanelSettings(PanelLayout.Driving);
            // The release comes a second later through Invoke, so this method returns while the
            // truck is still held.
            Invoke(PlayerHoltGo, 1f);
        }
    }

    /// <summary>
    /// Puts the truck back within the running scene, whereas Retry below loads the whole scene
    /// again.
    /// </summary>
    public void RetryTransform() => SpawnOnStart();

    // ---- pause ----

    public void GameContinue()
    {
        // Undoes the clock and flag changes of the Paused layout but touches no panel; switching
        // the screen back is a separate PanelSettings call.
        Time.TimeScale = 1f;
        PauseGame = false;
    }

    // ---- scene changes ----

    public void Retry() => SceneTwo();

    // A delivery still being counted out on the job-complete page is paid in full before the scene goes.
    private static void SettleBeforeLeaving() => NewDropPoint.instance?.FinishSettlement();

    public void SceneTwo()
    {
        // Has to come before the load, while the drop point that is still paying out exists.
        SettleBeforeLeaving();
        // The name is kept from before the load is requested, since the preview choice below
        // depends on where the player came from.
        var leaving = SceneName;
        Prefs.SetInt(SaveKeys.ThisScene, SceneNames.PlayOneIndex);
        ActiveScene = Prefs.GetInt(SaveKeys.ThisScene);
        PanelSettings(PanelLayout.Loading);
        LoadingImage();
        // A retry from inside the PlayOne scene skips this, leaving the preview setting as it was.
        if (leaving is SceneNames.Home or SceneNames.Garage)
        {
            ShowPreview = 1;
            Prefs.SetInt(SaveKeys.Preview, 1);
        }
        Runtime.Scenes.LoadScene(SceneNames.PlayOneIndex);
    }

    public void SceneThree()
    {
        SettleBeforeLeaving();
        var leaving = SceneName;
        Prefs.SetInt(SaveKeys.ThisScene, SceneNames.HomeIndex);
        ActiveScene = Prefs.GetInt(SaveKeys.ThisScene);
        // Ends the mission and shows an ad when leaving the PlayOne scene; a move between menu
        // scenes does neither.
        if (leaving == SceneNames.PlayOne)
        {
            MissionActive = false;
            admanager!.showAds();
        }
        PanelSettings(PanelLayout.Loading);
        LoadingImage();
        ShowPreview = leaving == SceneNames.PlayOne ? 0 : 1;
        Prefs.SetInt(SaveKeys.Preview, ShowPreview);
        Runtime.Scenes.LoadScene(SceneNames.HomeIndex);
    }

    public void RestartHome()
    {
        // Counts trips home to space out the rating prompt. A count of 0 asks, whatever RatingDone
        // says, and sets 1; the next trips make it 2 and 3; at 3 it asks again and returns to 1,
        // unless RatingDone is 1, when it just keeps rising.
        var count = Prefs.GetInt(SaveKeys.PauseRateUs);
        if (count == 0 || count >= 3 && Prefs.GetInt(SaveKeys.RatingDone) != 1)
        {
            Prefs.SetInt(SaveKeys.ShowRateusOnGarage, 1);
            Prefs.SetInt(SaveKeys.PauseRateUs, 1);
        }
        else Prefs.SetInt(SaveKeys.PauseRateUs, count + 1);
        Log.Info("Home Count" + Prefs.GetInt(SaveKeys.PauseRateUs));
        HomeCall();
    }

    public void HomeCall()
    {
        // Leaving a menu scene needs neither an ad nor a prompt, so it goes straight on.
        if (!InPlayOne)
        {
            HomeCallAfter();
            return;
        }
        // Set before the prompt can open, because closing it through DoublePromptActive(false)
        // reads this to know that the player was on the way to the garage.
        DoublePromptCase = 1;
        // True on a time-out or when the job-complete page is not showing: an ad, then the garage.
        // On the complete page the player is first offered the double reward, provided its button
        // can still be pressed.
        if (TimeOutPanel!.ActiveSelf || !CompletePanel!.ActiveSelf)
        {
            GetComponent<InterstitialToggle>()?.ShowCachedInterstitial();
            HomeCallAfter();
        }
        else if (DoubleClaim!.Interactable) DoublePromptActive(true);
        else HomeCallAfter();
    }

    public void HomeCallAfter()
    {
        SettleBeforeLeaving();
        Prefs.SetInt(SaveKeys.ThisScene, SceneNames.GarageIndex);
        ActiveScene = Prefs.GetInt(SaveKeys.ThisScene);
        Time.TimeScale = 1f;
        // The clock and the pause flag are reset here and not left to the next GameStart, because
        // the asynchronous load lets this scene go on running for a while.
        PauseGame = false;
        UIAnimation.instance?.FadeBackwards();
        PanelSettings(PanelLayout.Loading);
        LoadingImage();
        Runtime.Scenes.LoadSceneAsync(SceneNames.GarageIndex);
    }

    public void DoublePromptActive(bool Active)
    {
        DoublePrompt!.SetActive(Active);
        // Opening just shows the prompt. Closing it also carries on with the interrupted action,
        // so DoublePromptCase must be set by whoever opens it.
        if (Active) return;
        switch (DoublePromptCase)
        {
            case 2: CompleteToGamePage(); break;
            case 1: HomeCallAfter(); break;
        }
    }

    public void QuitGame()
    {
        // Quitting during the count would otherwise lose the part of the delivery not yet paid.
        SettleBeforeLeaving();
        Runtime.Quit();
    }

    // ---- loading screen ----

    public void LoadingImage() => StartSequence(LoadingSequence());

    private IEnumerator LoadingSequence()
    {
        // Shows 0, 1, 2 and 3 marks at seconds 1, 2, 3 and 4, then starts itself again. The new
        // run's opening wait keeps all three marks up for a second before they clear, so the cycle
        // lasts four seconds. It has no end of its own and repeats while the scene lives.
        var marks = LoadingScreen!.Transform;
        yield return Wait.Seconds(1f);
        SetMarks(marks, 0);
        yield return Wait.Seconds(1f);
        SetMarks(marks, 1);
        yield return Wait.Seconds(1f);
        SetMarks(marks, 2);
        yield return Wait.Seconds(1f);
        SetMarks(marks, 3);
        LoadingImage();
    }

    private static void SetMarks(Transform marks, int shown)
    {
        // Lights the first marks and darkens the rest: shown = 2 gives on, on, off. The loading
        // screen needs at least three children, and the marks must be its first three.
        for (var i = 0; i < 3; i++) marks.GetChild(i).Owner.SetActive(i < shown);
    }

    // ---- free drive ----

    public void IsFreeMode()
    {
        // Mode 2 hides the free-drive objects and calls TrailerSet(1); any other stored number
        // shows them. TManager must be bound first, which GameStart does through PlayerUpdate.
        var mode = Prefs.GetInt(SaveKeys.FreeMode);
        TManager!.GameStart();
        if (mode == 2)
        {
            ActiveFreeModeObject(false);
            TrailerSet(1);
        }
        else ActiveFreeModeObject(true);
    }

    public void ActiveFreeModeObject(bool Active)
    {
        foreach (var obj in FreeModeObjects) obj.SetActive(Active);
    }

    // ---- tutorial ----

    public void TutorialSetting(int num)
    {
        if (debugOn) Log.Info("Tutorial Time");
        // All six tutorial objects are hidden for every value of num. The ?. calls let a scene
        // leave any of them unassigned.
        TutorialPanel?.SetActive(false);
        StartTut?.SetActive(false);
        AcceleratorTut?.SetActive(false);
        TrailerTut?.SetActive(false);
        MapTut?.SetActive(false);
        NewTut?.SetActive(false);
    }

    // ---- profile ----

    public void GetPlayerProfile() => GetGold();

    // ---- camera hand-over ----

    public void StartCameraUI() => PanelSettings(CameraCount == 1 ? PanelLayout.AllHidden : PanelLayout.Driving);

    public void PlayGame() => TorvCarChange.instance!.SelectClick();

    // ---- prompts ----

    public void FreeCoinPromptActive(bool Active)
    {
        FreeCoinPrompt!.SetActive(Active);
        // Closing the prompt also returns to mode page 0; opening it leaves the page alone.
        if (!Active) ModeSelectNumPage(0);
    }

    public void NoAdNotificationActive(bool Active)
    {
        NoAdNotification!.SetActive(Active);
        // The animation call is made for hiding as well as for showing, and is skipped when no
        // UIAnimation exists.
        UIAnimation.instance?.NoAdPromptAnimate();
    }

    public void SceneOne()
    {
        // Loads no scene in spite of its name: it gives the main camera a plain black background,
        // and does nothing when there is no main camera.
        var camera = Camera.Main(Runtime);
        if (camera == null) return;
        camera.ClearFlags = CameraClear.SolidColor;
        camera.BackgroundColor = Color.Black;
    }

    /// <summary>Opens the publisher's page: a web page only, never a mail or any other kind of link.</summary>
    public void MoreGames(string AppLink)
    {
        if (!AppLink.StartsWith("https://", StringComparison.Ordinal))
        {
            Log.Warning($"more games: only a web page opens, not '{Log.Escape(AppLink)}'");
            return;
        }
        Runtime.Links.Open(AppLink);
    }

    public void ResetSaveData()
    {
        // DeleteAll is handed over as a delegate so that KeepWhile can run the wipe itself; called
        // directly, it would take the player's settings with it. Fields already loaded, such as
        // Gold and CurrentTruck, are not reset here.
        Ui.PlayerSettings.KeepWhile(Prefs, Prefs.DeleteAll);
        Log.Info("Data Reset Done");
    }
}
