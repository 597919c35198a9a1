using System.Collections;
using System.Globalization;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Jobs;

/// <summary>The payout figures of a delivery, from the job, the clock and the cargo.</summary>
public static class JobSettlement
{
    public const float DistanceBonus = 200f;
    public const float TicketCharge = 250f;
    public const float CoinsPerSecondUsed = 25f;

    /// <summary>
    /// 25 coins a second of the allowance used (not left); whole seconds, halves to even. Never
    /// below zero: a clock that holds more than the allowance (time granted after a time-out) pays nothing.
    /// </summary>
    public static float TimeBonus(float allowance, float remainingSeconds) =>
        CoinsPerSecondUsed * MathF.Max(0f, (float)Math.Round(allowance - remainingSeconds, MidpointRounding.ToEven));

    public static float TrafficPenalty(float tickets) => tickets * TicketCharge;

    /// <summary>Zero or negative: minus the share of the pay the lost quality costs.</summary>
    public static float DamageFine(float cash, float quality) => cash * quality / 100f - cash;

    /// <summary>The coins credited; a fraction goes to the nearest coin, halves away from zero.</summary>
    public static int Total(float time, float distance, float job, float damage, float traffic) =>
        (int)Math.Round((double)time + distance + job - Math.Abs(damage) - traffic, MidpointRounding.AwayFromZero);

    /// <summary>"N mins" from a minute on, "N secs" below.</summary>
    public static string TimeTakenText(float t) =>
        t >= 60f
            ? ((float)(int)(t / 60f)).ToString("f0", CultureInfo.InvariantCulture) + " mins"
            : t.ToString("f0", CultureInfo.InvariantCulture) + " secs";

    /// <summary>The level for an experience total, or null outside the table (the level stays).</summary>
    public static int? LevelFor(int total)
    {
        if (total < 100 || total >= 15000) return null;
        ReadOnlySpan<int> floors = [100, 300, 700, 1200, 1800, 2500, 3300, 4200, 5200, 6300, 7500, 8800, 10200, 11700, 13300];
        var level = 0;
        for (var i = 0; i < floors.Length; i++)
            if (total >= floors[i]) level = i + 1;
        return level;
    }
}

/// <summary>The drop point's trigger: the truck arriving with its trailer ends the job.</summary>
public sealed class DropPoinTrigger : Component
{
    /// <summary>The drop point's minimap marker.</summary>
    public SceneObject? instance;

    private bool _delivered;

    protected override void OnTriggerEnter(Collider other) => Arrive(other);

    public void Arrive(Collider other)
    {
        // The truck has several colliders: each enters in the same step, but one delivery pays once.
        if (_delivered || !other.Owner.CompareTag("mainTruck")) return;
        var pm = PlayManager.instance;
        if (pm?.TManager?.Trailer == null || !pm.TManager.Trailer.ActiveSelf) return;
        _delivered = true;
        NewDropPoint.instance!.JobDoneTrigger();
        pm.PlayerHolt();
        pm.MissionActive = false;
        Remove();
    }

    /// <summary>Takes the drop point and its minimap marker out of the world.</summary>
    public void Remove()
    {
        _delivered = true;
        if (instance != null) Destroy(instance);
        Destroy(Owner);
    }
}

/// <summary>The delivery settlement: figures, experience, unlocking and the coins.</summary>
public sealed class NewDropPoint : Component
{
    public static NewDropPoint? instance { get => RuntimeSlot<NewDropPoint>.Value; set => RuntimeSlot<NewDropPoint>.Value = value; }

    public NewUIManager? _uimng;
    public NewGameManager? _gmngInst;
    public TImerScript? _tmInst;
    public TotalTImeBonus? _toytymBonus;
    public DistanceBonus? _dstb;
    public JobMoneyBonus? _jbInst;
    public TotalRevenueBonus? _toRb;
    public GoodDamageCharges? _gdch;
    public TrafficViolationCharges? _traffcVic;
    public TotalRevenueBonus? _totalrvnInst;
    public ExperiencePts? _experInts;
    public UiText? _levelText;
    public UiText? _exPointsTextRty;
    public UiText? _timetakentextminutes;
    public UiText? _distancetakentext;
    public int _xpthisMission;
    public float timeBonus;
    public float trafficPenalty;
    public float goodsDamagePenalty;
    public float jbMnbonus;
    public float dstBonus;

    /// <summary>The total credited by the last settlement.</summary>
    public int LastTotal { get; private set; }

    protected override void Awake() => instance = this;

    private NewGameManager Catalogue => _gmngInst ?? NewGameManager.instance!;
    private TImerScript Timer => _tmInst ?? TImerScript.instance!;
    private Missions Job => Catalogue.CurrentMission;

    public float CalculateTimeBonus() => JobSettlement.TimeBonus(Job._timers, Timer.RemainingSeconds);
    public float trafficViolationPenalty() => JobSettlement.TrafficPenalty(Catalogue._trafficTickets);
    public float JobMoneyBonus() => Job._cashPoints;
    public float TDistanceBonus() => JobSettlement.DistanceBonus;
    public float GoodsDamageCharges() => PlayManager.instance!.GoodsDamage * Job._cashPoints;

    public void JobDoneTrigger()
    {
        var pm = PlayManager.instance!;
        pm.MissionUiTrigger();
        // Nothing to double until this job's total is in.
        OfferDouble(false);
        if (pm.MissionNum >= 0 && pm.MissionNum < pm.Mission.Length) pm.Mission[pm.MissionNum].SetActive(false);
        Figures();
        Timer.startCounter = false;
        if (_timetakentextminutes != null) _timetakentextminutes.Text = JobSettlement.TimeTakenText(Timer._thetimetaken);
        if (_distancetakentext != null) _distancetakentext.Text = "90 km";
        levelFinishRoutine();
    }

    private void Figures()
    {
        timeBonus = CalculateTimeBonus();
        trafficPenalty = trafficViolationPenalty();
        goodsDamagePenalty = GoodsDamageCharges();
        jbMnbonus = JobMoneyBonus();
        dstBonus = TDistanceBonus();
    }

    public void levelFinishRoutine()
    {
        _settleStep = 0;
        StartSequence(Settle());
    }

    // The settlement's steps and the wait after each; a player who leaves the scene before the
    // last one (HOME on the job-complete page) is still paid: the rest runs at once.
    private const int SettleSteps = 9;
    private int _settleStep = SettleSteps;

    private IEnumerator Settle()
    {
        while (_settleStep < SettleSteps)
            yield return Wait.Seconds(SettleStep(_settleStep++));
    }

    /// <summary>Runs what is left of a settlement at once; the sequence then has nothing more to do.</summary>
    public void FinishSettlement()
    {
        while (_settleStep < SettleSteps) SettleStep(_settleStep++);
    }

    private float SettleStep(int step)
    {
        var pm = PlayManager.instance!;
        var prefs = Runtime.Prefs;
        switch (step)
        {
            case 0:
                UnlockNextMission();
                (_uimng ?? NewUIManager.instance)?.DisableStartButtons();
                return 0.25f;
            case 1:
                Figures();
                EarnedXpPoints();
                XpPointsAndLevelUp();
                if (_exPointsTextRty != null) _exPointsTextRty.Text = prefs.GetInt(SaveKeys.XpPoints).ToString(CultureInfo.InvariantCulture);
                if (_levelText != null) _levelText.Text = "Level " + prefs.GetInt(SaveKeys.CurLvl).ToString(CultureInfo.InvariantCulture);
                return 0.05f;
            case 2:
                _toytymBonus?.Show(timeBonus);
                return 0.32f;
            case 3:
                _dstb?.Show(dstBonus);
                return 0.32f;
            case 4:
                return 1.15f;
            case 5:
                _jbInst?.Show(jbMnbonus);
                return 0.32f;
            case 6:
                pm.GetDamageFine();
                _gdch?.Show(pm.GoodsDamage);
                return 0.32f;
            case 7:
                _traffcVic?.Show(trafficPenalty);
                return 0.15f;
            default:
                LastTotal = JobSettlement.Total(timeBonus, dstBonus, jbMnbonus, pm.GoodsDamage, trafficPenalty);
                _totalrvnInst?.Show(LastTotal);
                Credit(LastTotal);
                pm.SettlementAchievementChecks(LastTotal);
                OfferDouble(LastTotal > 0);
                return 0f;
        }
    }

    /// <summary>Adds coins to the stored gold (a negative amount takes them) and shows the new figure.</summary>
    private void Credit(int coins)
    {
        var pm = PlayManager.instance!;
        var prefs = Runtime.Prefs;
        pm.Gold = Saturating.Add(prefs.GetInt(SaveKeys.MyMoney), coins);
        prefs.SetInt(SaveKeys.MyMoney, pm.Gold);
        if (pm.GoldText != null) pm.GoldText.Text = pm.Gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The double reward: once per delivery, after its total is credited, the total is paid a
    /// second time and the total display shows the sum. A delivery that earned nothing has nothing to double.
    /// </summary>
    public void DoubleReward()
    {
        if (!_doubleOffered) return;
        OfferDouble(false);
        Credit(LastTotal);
        _totalrvnInst?.Show(Saturating.Add(LastTotal, LastTotal));
    }

    private bool _doubleOffered;

    private void OfferDouble(bool offered)
    {
        _doubleOffered = offered;
        if (PlayManager.instance?.DoubleClaim is { } button) button.Interactable = offered;
    }

    public float ReducedXpPoints(float _earnedXP) => PlayManager.instance!.xp * _earnedXP;

    public void EarnedXpPoints()
    {
        var e = Job._expPoints;
        _xpthisMission = (int)(e - ReducedXpPoints(e));
        var prefs = Runtime.Prefs;
        prefs.SetInt(SaveKeys.XpPoints, Saturating.Add(prefs.GetInt(SaveKeys.XpPoints), _xpthisMission));
    }

    public void XpPointsAndLevelUp()
    {
        var prefs = Runtime.Prefs;
        if (JobSettlement.LevelFor(prefs.GetInt(SaveKeys.XpPoints)) is { } level) prefs.SetInt(SaveKeys.CurLvl, level);
    }

    public void UnlockNextMission()
    {
        var catalogue = Catalogue;
        if (catalogue._currMissionIndex > 3) return;
        var missions = catalogue._gmMissionsLevels[catalogue._currentCityNo]._missions;
        if (catalogue._currMissionIndex + 1 >= missions.Length) return;
        Runtime.Prefs.SetInt(NewGameManager.KeyName(missions[catalogue._currMissionIndex + 1]._keyIndex), 1);
    }

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
