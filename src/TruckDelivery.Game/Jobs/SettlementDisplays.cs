using System.Globalization;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Jobs;

/// <summary>
/// One figure of the job-complete page: a shown value that moves to its target once started.
/// Most jump there; the total counts up.
/// </summary>
public abstract class SettlementDisplay : Component
{
    public bool _startCounter;
    public float _rewards;
    public float _earnedRewards;
    public UiText? _thistext;
    public bool _dbgTest;

    protected virtual bool CountsUp => false;
    protected virtual bool ShowsMagnitude => false;

    protected override void Start() => _thistext = GetComponent<UiText>() ?? _thistext;

    /// <summary>Sets the target and starts the approach.</summary>
    public void Show(float target)
    {
        _earnedRewards = target;
        _startCounter = true;
    }

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (_dbgTest)
        {
            _dbgTest = false;
            _rewards = _earnedRewards;
        }
        if (_startCounter)
        {
            if (_rewards < _earnedRewards)
            {
                if (CountsUp) _rewards += (int)(dt * 9000f);
                else _rewards = _earnedRewards;
            }
            else
            {
                _rewards = _earnedRewards;
                _startCounter = false;
            }
        }
        // The page stays up long after its figures have settled: text only for a new figure.
        if (_thistext != null && (Shown != _written || _thistext.Text.Length == 0))
        {
            _written = Shown;
            _thistext.Text = Text(_written);
        }
    }

    public float Shown => ShowsMagnitude ? MathF.Abs(_rewards) : _rewards;

    private float _written = float.NaN;

    /// <summary>The shortest decimal form; whole numbers of the usual size come ready made.</summary>
    private static string Text(float value) =>
        value == MathF.Floor(value) && value >= 0f && value < NumberTexts.Cached ? NumberTexts.Of((int)value) : value.ToString(CultureInfo.InvariantCulture);
}

public sealed class TotalTImeBonus : SettlementDisplay { }

public sealed class DistanceBonus : SettlementDisplay { }

public sealed class JobMoneyBonus : SettlementDisplay { }

public sealed class GoodDamageCharges : SettlementDisplay
{
    protected override bool ShowsMagnitude => true;
}

public sealed class TrafficViolationCharges : SettlementDisplay { }

public sealed class TotalRevenueBonus : SettlementDisplay
{
    protected override bool CountsUp => true;
}

/// <summary>Experience holder of the job-complete page; seeds the level key.</summary>
public sealed class ExperiencePts : Component
{
    public bool _startCounter;
    public float _rewards;
    public float _earnedRewards;
    public UiText? _thistext;

    protected override void Awake()
    {
        if (!Runtime.Prefs.HasKey(SaveKeys.CurLvl)) Runtime.Prefs.SetInt(SaveKeys.CurLvl, 0);
        _thistext = GetComponent<UiText>();
    }
}
