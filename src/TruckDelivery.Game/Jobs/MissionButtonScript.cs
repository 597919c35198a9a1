/*
 * Shows one job of the current city on the board and lets the player select it while its key is
 * stored. MissionBoard sets the key and city, then calls LockUnlockMission, which sets the lock
 * state and redraws title and pay. A click copies the job's details into the detail texts, stores
 * the job's index in the catalogue and notifies the accept button. CurrentMission then resolves to
 * that job for the trailer and the settlement.
 */
using System.Globalization;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Jobs;

/// <summary>One entry of the job board: locked or open by its key, and a click selects its job.</summary>
public sealed class MissionButtonScript : Component
{
    /// <summary>
    /// Entries overwrite one another here in Awake, so the slot holds the entry that woke last.
    /// </summary>
    public static MissionButtonScript? instance { get => RuntimeSlot<MissionButtonScript>.Value; set => RuntimeSlot<MissionButtonScript>.Value = value; }

    public UiText? _shipmentTitles;
    public UiText? _costs;
    public UiText? _destination;
    public UiText? _product;
    public UiText? _distance;
    public UiText? _timetext;
    public UiImage? LockImage;
    public Sprite? Lock;
    public Sprite? UnLock;
    public NewGameManager? _gmInstance;
    public bool clickableTrue;
    public float missionkey;
    public int missionNumber;
    public UiButton? _thisbutton;
    public int _currentCity;
    public int _currentMission;
    public int _missionIndex;
    public NewAcceptButtonScript? _nwaccptbtnInstance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _thisbutton ??= GetComponent<UiButton>();
        // The board authors its detail view; the tags are the fallback.
        _destination ??= Runtime.FindWithTag("Destination")?.GetComponent<UiText>();
        _product ??= Runtime.FindWithTag("Product")?.GetComponent<UiText>();
        _distance ??= Runtime.FindWithTag("distance")?.GetComponent<UiText>();
        _timetext ??= Runtime.FindWithTag("timetex")?.GetComponent<UiText>();
        _gmInstance = NewGameManager.instance;
        // The lock check waits half a second, so the ChangeColorGreen call below acts on whatever
        // clickableTrue held before it.
        Invoke(LockUnlockMission, 0.5f);
        _thisbutton?.AddListener(ClickFunction);
        ChangeColorGreen();
    }

    /// <summary>
    /// Needs a catalogue, and both city and _missionIndex within its lists; nothing is checked
    /// here.
    /// </summary>
    private Missions Job(int city) => _gmInstance!._gmMissionsLevels[city]._missions[_missionIndex];

    public void LockUnlockMission()
    {
        // The presence of the key alone opens the job, not its value: a missionkey of 17 looks up
        // "17".
        var key = NewGameManager.KeyName(missionkey);
        // The fourth child is the lock overlay; an entry with fewer children has none.
        var overlay = Transform.ChildCount > 3 ? Transform.GetChild(3).Owner : null;
        if (Runtime.Prefs.HasKey(key))
        {
            clickableTrue = true;
            overlay?.SetActive(false);
            if (_thisbutton != null) _thisbutton.Interactable = true;
            if (LockImage != null)
            {
                LockImage.Sprite = UnLock;
                LockImage.Owner.SetActive(false);
            }
        }
        else
        {
            overlay?.SetActive(true);
            clickableTrue = false;
            if (_thisbutton != null) _thisbutton.Interactable = false;
            if (LockImage != null)
            {
                LockImage.Sprite = Lock;
                LockImage.Owner.SetActive(true);
            }
        }
        ShowTitleAndPay(_currentCity);
    }

    public void ClickFunction()
    {
        // The city is read afresh from the catalogue, since it may differ from the one last drawn.
        _currentCity = _gmInstance!._currentCityNo;
        if (clickableTrue)
        {
            var m = Job(_currentCity);
            if (_destination != null) _destination.Text = m._destination;
            if (_product != null) _product.Text = m._product;
            if (_distance != null) _distance.Text = m._distance;
            if (_timetext != null) _timetext.Text = m._time;
            _gmInstance._currMissionIndex = _missionIndex;
            ChangeColorGreen();
        }
        ShowTitleAndPay(_currentCity);
    }

    private void ShowTitleAndPay(int city)
    {
        // Without a catalogue or with a city outside it, the texts keep what they show.
        if (_gmInstance == null || city < 0 || city >= _gmInstance._gmMissionsLevels.Length) return;
        var m = Job(city);
        if (_shipmentTitles != null) _shipmentTitles.Text = m._shipMentTitle;
        if (_costs != null) _costs.Text = m._cashPoints.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeColorGreen()
    {
        if (clickableTrue) NewAcceptButtonScript.instance?.CurrCityMission();
    }

    public void ChangeColorWhite() { }

    protected override void OnDestroy()
    {
        // Clears the slot just for its holder, so destroying another entry leaves it intact.
        if (instance == this) instance = null;
    }
}
