using System.Globalization;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Jobs;

/// <summary>The job count-down: minutes and seconds on screen, the time taken, the time-out.</summary>
public sealed class TImerScript : Component
{
    public static TImerScript? instance { get => RuntimeSlot<TImerScript>.Value; set => RuntimeSlot<TImerScript>.Value = value; }

    public UiText? timerText;
    public bool startCounter;
    public float goTimer;
    public int realSeconds;
    public float seconds;
    public float minutes;
    public bool once = true;
    public NewUIManager? _uimng;
    public float _thetimetaken;
    public float ms;

    public float RemainingSeconds => minutes * 60f + seconds;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        timerText = GetComponent<UiText>() ?? timerText;
        _uimng = FindObjectOfType<NewUIManager>();
    }

    public void ConvertSecondsToMinutes(float _totalSeconds)
    {
        var n = (int)_totalSeconds;
        seconds = n % 60;
        minutes = n / 60;
        _thetimetaken = 0f;
        MakeTexts(minutes);
    }

    // The text last written and what it was made from: written again only when it would read
    // differently, or when something else wrote the label since.
    private string? _shownText;
    private (float Minutes, double Seconds, bool Over9, bool Under10) _shownFrom;

    // Every text the count-down can show, made when a job loads its time: the clock then changes
    // every second without making a new string.
    private readonly Dictionary<(float, double, bool, bool), string> _texts = new();

    private static (float, double, bool, bool) TextKey(float m, float s) => (m, ShownSeconds(s), s > 9, s < 10);

    private void MakeTexts(float upToMinutes)
    {
        for (var m = 0f; m <= upToMinutes; m++)
        {
            // Whole seconds, and the two ways between 9 and 10 round.
            for (var s = 0f; s <= 60f; s++) Made(m, s);
            Made(m, 9.25f);
            Made(m, 9.75f);
        }
    }

    private string Made(float m, float s)
    {
        var key = TextKey(m, s);
        if (!_texts.TryGetValue(key, out var text)) _texts.Add(key, text = Format(m, s));
        return text;
    }

    protected override void Update()
    {
        if (startCounter) Count(Time.DeltaTime);
        if (timerText == null) return;
        var from = TextKey(minutes, seconds);
        if (ReferenceEquals(timerText.Text, _shownText) && from == _shownFrom) return;
        _shownFrom = from;
        _shownText = timerText.Text = Made(minutes, seconds);
    }

    private static double ShownSeconds(float s)
    {
        var rounded = Math.Round(s, MidpointRounding.AwayFromZero);
        // A frame can leave the seconds a hair below zero; never show "-0".
        return rounded == 0 ? 0 : rounded;
    }

    private void Count(float dt)
    {
        var pm = PlayManager.instance;
        if (seconds > 0f)
        {
            seconds -= dt;
            _thetimetaken += dt;
        }
        else if (minutes > 0f)
        {
            // The overshoot below zero is dropped, as the shown clock always was.
            seconds = 60f;
            minutes -= 1f;
        }
        else if (minutes == 0f)
        {
            startCounter = false;
            if (pm != null && pm.MissionActive) pm.PanelSettings(PanelLayout.TimeOutOverHud);
        }
        if (pm == null || !pm.MissionActive) startCounter = false;
    }

    /// <summary>"mm : ss" with the zero padding decided on the unrounded values.</summary>
    public static string Format(float m, float s)
    {
        var M = m.ToString(CultureInfo.InvariantCulture);
        var S = ShownSeconds(s).ToString("0", CultureInfo.InvariantCulture);
        if (m < 10 && s > 9) return "0" + M + " : " + S;
        if (m > 9 && s < 10) return M + " : 0" + S;
        if (m < 10 && s < 10) return "0" + M + " : 0" + S;
        return M + " : " + S;
    }

    public void ResetTImer()
    {
        if (timerText != null) timerText.Text = "00 : 00";
        seconds = 0f;
        minutes = 0f;
    }

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
