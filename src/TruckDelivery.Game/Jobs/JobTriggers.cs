using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Jobs;

/// <summary>A city's job depot: the truck driving in opens that city's job board.</summary>
public sealed class MissionSelectTrigger : Component
{
    public int _currentCityIndex;

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    public void Enter(Collider other)
    {
        // Hidden at the end of the first entry: the truck's other colliders must not open it again.
        if (!other.Owner.CompareTag("mainTruck") || !Owner.ActiveSelf) return;
        var pm = PlayManager.instance!;
        // A running job keeps its city: another depot's board would make one of its jobs the
        // current one (pay, unlock and drop point of the wrong job).
        if (pm.MissionActive) return;
        NewGameManager.instance!._currentCityNo = _currentCityIndex;
        pm.MissionPanelActivate();
        pm.currentMissionTrigger = Owner;
        pm.PlayerHolt();
        pm.JobStatus();
        NewAcceptButtonScript.instance?.CurrCityMission();
        Owner.SetActive(false);
    }
}

/// <summary>The pickup trigger of a parked trailer: the truck backing in couples it.</summary>
public sealed class SelectTrailerTriggerScript : Component
{
    public int Number;

    protected override void OnTriggerEnter(Collider other) => Enter(other);

    public void Enter(Collider other)
    {
        var parent = Transform.Parent?.Owner;
        if (parent == null) return;
        Number = parent.GetComponent<TrailerManager>()!.CurrentTrailer;
        if (!other.Owner.CompareTag("mainTruck") || !parent.ActiveSelf) return;
        parent.SetActive(false);
        var pm = PlayManager.instance!;
        pm.TrailerLoad();
        pm.TrailerSet(Number);
    }
}

/// <summary>The Accept button of the job board: starts the selected job.</summary>
public sealed class NewAcceptButtonScript : Component
{
    public static NewAcceptButtonScript? instance { get => RuntimeSlot<NewAcceptButtonScript>.Value; set => RuntimeSlot<NewAcceptButtonScript>.Value = value; }

    public NewGameManager? GMinstance;
    public NewUIManager? _uimng;
    public TImerScript? _tyminstance;
    public UiButton? ThisButton;

    private bool _boardOpened;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        GMinstance = NewGameManager.instance;
        _uimng = FindObjectOfType<NewUIManager>();
        _tyminstance = FindObjectOfType<TImerScript>();
        ThisButton ??= GetComponent<UiButton>();
        GetComponent<UiButton>()?.AddListener(AcceptClickButton);
        // The depot opening the board wakes this button in the same frame: keep its enabling.
        if (ThisButton != null && !_boardOpened) ThisButton.Interactable = false;
    }

    /// <summary>Accept becomes usable, for the job now selected if that job is open.</summary>
    public void CurrCityMission()
    {
        _boardOpened = true;
        if (ThisButton != null) ThisButton.Interactable = SelectedJobIsOpen();
    }

    // The selection outlives a board: the index picked in one city may name a locked job in the next.
    private bool SelectedJobIsOpen()
    {
        var gm = GMinstance ?? NewGameManager.instance;
        return gm != null && gm.IsUnlocked(gm._currentCityNo, gm._currMissionIndex);
    }

    public void AcceptClickButton()
    {
        var pm = PlayManager.instance!;
        var gm = GMinstance ?? NewGameManager.instance!;
        if (!SelectedJobIsOpen())
        {
            Log.Warning($"accept: job {gm._currMissionIndex} of city {gm._currentCityNo} is locked; nothing starts");
            return;
        }
        _tyminstance = FindObjectOfType<TImerScript>();
        var c = gm._currentCityNo;
        var i = gm._currMissionIndex;
        var job = gm.CurrentMission;

        // One job runs at a time: a drop point left by an earlier acceptance would pay for this one.
#pragma warning disable RS0030 // Once per Accept click; it walks a copy while it removes the drop points.
        foreach (var old in FindObjectsOfType<DropPoinTrigger>()) old.Remove();
#pragma warning restore RS0030
        if (gm._dropPoint != null && job._dropPoint != null) DropPoints.Place(gm._dropPoint, job._dropPoint.Position);

        _tyminstance!.ConvertSecondsToMinutes(job._timers);
        foreach (var slot in pm.Mission) slot.SetActive(false);
        var num = c * 5 + i;
        if (num < pm.Mission.Length) pm.Mission[num].SetActive(true);
        pm.PickPointActive(c, 0);
        pm.MissionNum = num;
        pm.AcceptMission();
        pm.PlayerHoltGo();
        pm.PlayerTrailer[c].SetActive(true);
        pm.MissionActive = true;
        if (pm.FuelSlider != null)
        {
            // Each job's gauge starts empty: it fills with this job's time only.
            pm.FuelSlider.MaxValue = job._timers;
            pm.FuelSlider.Value = 0f;
        }
        _tyminstance.startCounter = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
