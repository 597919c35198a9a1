/*
 * Switches panels, the immediate-mode GUI and the truck's wheel-steering flag when its public
 * methods are called; it has no per-frame work of its own. Awake publishes the instance and Start
 * looks up the scene objects that the later calls use. The two timed flows run as sequences that
 * wait between their steps. The steering choice lives in the save store: SteeringSelect and
 * ButtonControl write it, and SteeringOrButtons reads it and applies it to the truck.
 */
using System.Collections;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Cameras;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The in-drive UI manager: the loading panel, the engine button, the pause and continue hooks and
/// two older timed flows (continue after a delivery, drive from the home screen).
/// </summary>
public sealed class NewUIManager : Component
{
    public static NewUIManager? instance { get => RuntimeSlot<NewUIManager>.Value; set => RuntimeSlot<NewUIManager>.Value = value; }

    public NewGameManager? _gmInstance;
    public SceneObject? _lvlSelectPropmt;
    public SceneObject[] _garageAttributesPannel = [];
    public SceneObject? _currTruck;
    public SceneObject? _loadingPannel;
    public UiText? _totalTimeBonus, _totalDistancePoints, _jobMoney, _goodDamagedCharges, _trafficViolations, _totalRevenue;
    public TrafficViolationCharges? _trafficInstance;
    public GoodDamageCharges? _goodsDamage;
    public TotalTImeBonus? _tymBonusInstance;
    public JobMoneyBonus? _jbInstance;
    public DistanceBonus? _distInstance;
    public SceneObject? _conCompltPannel;
    public Sprite[] _swipeInages = [];
    public SceneObject? _steeringButtons;
    public SceneObject? _buttonsCOntrols;
    public SceneObject? _homscrTruck;
    public UiText? _truckText;
    public Sprite? _buySprite, _selectSprite;
    public SceneObject? _priceTag;
    public UiText? _cashText;
    public SceneObject? _homeScreenPannel;
    public int currentSelectdTruck;
    public UiText? _truckNameText;
    public Transform? _truckInstantiatePosition;
    public SceneObject? _garagePannelUIObject;
    public SceneObject? _currentMissionTriggerPoint;
    public SceneObject? _levelCompletePannelFinishScreen;
    public TotalRevenueBonus? _totRvInstance;
    public TImerScript? _tymResetInstance;

    /// <summary>
    /// Seconds, counted one after the other: the second step of the continue flow comes 1.4 + 1.8 =
    /// 3.2 s after its start.
    /// </summary>
    public const float ContinueFirstWait = 1.4f, ContinueSecondWait = 1.8f;
    public const float DriveFirstWait = 0.12f, DriveSecondWait = 0.18f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // These lookups overwrite whatever the fields held before, and a lookup that finds nothing
        // leaves null, so the users of these fields check first. Only the loading panel keeps a
        // value it was already given.
        _gmInstance = FindObjectOfType<NewGameManager>();
        _trafficInstance = FindObjectOfType<TrafficViolationCharges>();
        _goodsDamage = FindObjectOfType<GoodDamageCharges>();
        _tymBonusInstance = FindObjectOfType<TotalTImeBonus>();
        _jbInstance = FindObjectOfType<JobMoneyBonus>();
        _distInstance = FindObjectOfType<DistanceBonus>();
        _conCompltPannel = Runtime.FindWithTag("contractsPage");
        _totRvInstance = FindObjectOfType<TotalRevenueBonus>();
        _tymResetInstance = FindObjectOfType<TImerScript>();
        _loadingPannel ??= PlayManager.instance?.LoadingScreen;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this manager; one that has since put itself
        // there in Awake stays registered.
        if (instance == this) instance = null;
    }

    /// <summary>The engine button: the engine runs at once, without the start sequence.</summary>
    public void StartEngine()
    {
        var truck = FindObjectOfType<TorvCarControllerV2>();
        if (truck == null) return;
        _currTruck = truck.Owner;
        truck.engineRunning = true;
        // Started at idle: an engine switched on at zero revs would stall on the next step.
        truck.engineRPM = MathF.Max(truck.engineRPM, truck.minEngineRPM);
        truck.fuelInput = 1f;
    }

    // ---- loading panel and the immediate-mode controls ----

    public void EnableLoadingPannel() => _loadingPannel?.SetActive(true);
    public void DisableLoadingPannel() => _loadingPannel?.SetActive(false);

    /// <summary>
    /// The switch belongs to the whole immediate-mode GUI, not to one set of buttons, so whoever
    /// turns it off has to see that it comes on again.
    /// </summary>
    public void EnableStartButtons() => Gui.Enabled = true;
    public void DisableStartButtons() => Gui.Enabled = false;

    // ---- pause and continue ----

    public void PausePannel()
    {
        // Only the truck's flag is cleared here. The stored choice is untouched, which lets
        // ContinuePauseButton bring the right mode back.
        DisableSteeringCOntrols();
        DisableStartButtons();
    }

    public void ContinuePauseButton()
    {
        EnableStartButtons();
        Gui.Enabled = true;
        // Pausing turned wheel steering off whatever the player had chosen, so the mode is read
        // from the store again.
        SteeringOrButtons();
    }

    public void LevelCompletePannelEnable() { }

    // ---- continue after a delivery (older flow) ----

    public void ContinueLevelCOmplete()
    {
        // Looked up before anything is changed: without a loaded object the method returns with
        // the rewards and the scene as they were.
        var loaded = Runtime.FindWithTag("loadedTruck");
        if (loaded == null)
        {
            Log.Warning("continue: no object is tagged \"loadedTruck\"; the job-complete page stays");
            return;
        }
        // The shared base type lets one loop clear all five displays; any of them may be null if
        // Start did not find it.
        foreach (var display in new SettlementDisplay?[] { _trafficInstance, _goodsDamage, _tymBonusInstance, _jbInstance, _distInstance })
        {
            if (display == null) continue;
            display._rewards = 0f;
            display._earnedRewards = 0f;
        }
        Destroy(loaded);
        // The truck's own root carries the tag here.
        var truck = Runtime.FindWithTag("mainTruck")?.Transform;
        // By now the rewards are cleared and the loaded object is given up for destruction;
        // returning here skips only the trigger point, the camera and the timed sequence.
        if (truck == null)
        {
            Log.Warning("continue: no truck is tagged \"mainTruck\"");
            return;
        }
        _currentMissionTriggerPoint?.SetActive(true);
        if (TorvCarCamera.instance != null) TorvCarCamera.instance.playerCar = truck;
        StartSequence(ContinueButtonLevelCOmpleteRoutine());
    }

    public IEnumerator ContinueButtonLevelCOmpleteRoutine()
    {
        if (_tymBonusInstance != null) _tymBonusInstance._rewards = _tymBonusInstance._earnedRewards = 0f;
        // Destroys the object that owns the drop point, not just the component.
        if (FindObjectOfType<NewDropPoint>() is { } drop) Destroy(drop.Owner);
        yield return Wait.Seconds(ContinueFirstWait);
        _loadingPannel?.SetActive(false);
        EnableStartButtons();
        // The finish page is hidden only for the second wait, then shown again as the timer is
        // reset.
        _levelCompletePannelFinishScreen?.SetActive(false);
        yield return Wait.Seconds(ContinueSecondWait);
        _levelCompletePannelFinishScreen?.SetActive(true);
        _tymResetInstance?.ResetTImer();
    }

    // ---- drive from the home screen (older flow) ----

    public void Drive() => StartSequence(DriveRoutine());

    public IEnumerator DriveRoutine()
    {
        _loadingPannel?.SetActive(true);
        _homscrTruck = Runtime.FindWithTag("homeScr");
        // The loading panel is already up during this wait, so it covers the swap of the
        // home-screen truck for the driving one.
        yield return Wait.Seconds(DriveFirstWait);
        if (_homscrTruck == null)
        {
            Log.Warning("drive: no home-screen truck is tagged \"homeScr\"");
            yield break;
        }
        Destroy(_homscrTruck);
        var truck = Runtime.FindWithTag("mainTruck")?.Transform;
        if (truck != null && TorvCarCamera.instance != null) TorvCarCamera.instance.playerCar = truck;
        _loadingPannel?.SetActive(false);
        // The panel goes first and the GUI follows 0.18 s later, about 0.3 s after the start of
        // the sequence.
        yield return Wait.Seconds(DriveSecondWait);
        EnableStartButtons();
    }

    // ---- steering modes ----

    public void DisableSteeringCOntrols() => SetWheel(false);
    public void EnableSteeringControls() => SetWheel(true);

    private void SetWheel(bool on)
    {
        // The truck is looked up on every call, so the flag goes to the one in the scene now. With
        // no truck the call does nothing, and nothing is remembered for a later one.
        var truck = FindObjectOfType<TorvCarControllerV2>();
        if (truck != null) truck.steeringWheelControl = on;
    }

    public void SteeringOrButtons()
    {
        // 0 is buttons and 1 is the wheel, as ButtonControl and SteeringSelect store them; any
        // other value leaves the truck's mode alone.
        switch (Runtime.Prefs.GetInt(SaveKeys.Con))
        {
            case 0: DisableSteeringCOntrols(); break;
            case 1: EnableSteeringControls(); break;
        }
    }

    public void SteeringSelect()
    {
        // Stores the choice and changes the pictures only; the truck takes it at the next
        // SteeringOrButtons, for instance when the pause ends.
        Runtime.Prefs.SetInt(SaveKeys.Con, 1);
        ShowSprites(1, 2);
    }

    public void ButtonControl()
    {
        Runtime.Prefs.SetInt(SaveKeys.Con, 0);
        ShowSprites(0, 3);
    }

    private void ShowSprites(int steering, int buttons)
    {
        // Images 0 and 1 belong to the steering object, 2 and 3 to the buttons object; 1 and 2
        // show while the wheel is chosen, 0 and 3 while the buttons are. Each index is checked by
        // itself, so with three images index 3 is skipped and that picture stays as it was.
        if (_steeringButtons?.GetComponent<UiImage>() is { } a && _swipeInages.Length > steering) a.Sprite = _swipeInages[steering];
        if (_buttonsCOntrols?.GetComponent<UiImage>() is { } b && _swipeInages.Length > buttons) b.Sprite = _swipeInages[buttons];
    }
}
