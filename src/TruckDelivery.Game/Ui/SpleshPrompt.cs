using TruckDelivery.Engine;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The splash overlay: up for five seconds of game time at the first scene of a run (or until a
/// rewarded video is ready, whichever comes first), then never again in that run.
/// </summary>
public sealed class SpleshPrompt : Component
{
    /// <summary>False when the application starts; true once the splash is done with in this run (of the running game).</summary>
    public static bool startup
    {
        get => RuntimeSlot<SplashRun>.Value?.Done == true;
        set => (RuntimeSlot<SplashRun>.Value ??= new()).Done = value;
    }

    private sealed class SplashRun { public bool Done; }

    public SceneObject? splashScreen;
    public float timer = 5f;

    /// <summary>Asks for the advertising consent prompt once the splash goes (the consent component plugs in here).</summary>
    public Action? showConsent;
    /// <summary>Whether the advertising service has a rewarded video ready.</summary>
    public Func<bool>? rewardedReady;
    /// <summary>The game-service sign-in that starts with the splash.</summary>
    public Action? signIn;

    protected override void Start()
    {
        if (startup)
        {
            splashScreen?.SetActive(false);
            return;
        }
        splashScreen?.SetActive(true);
        signIn?.Invoke();
    }

    protected override void Update()
    {
        if (timer >= 0f) timer -= Time.DeltaTime;
        if (timer <= 0f && !startup)
        {
            splashScreen?.SetActive(false);
            timer = 0f;
            startup = true;
            showConsent?.Invoke();
        }
        if (!startup && splashScreen != null && rewardedReady?.Invoke() == true)
        {
            splashScreen.SetActive(false);
            startup = true;
            showConsent?.Invoke();
        }
    }

    // The overlay's own controls: once the player answers, the overlay goes too (otherwise it
    // would stay up for good, since the timer no longer hides it after startup), and what follows
    // the splash follows it here as well: a skipped splash must not skip the consent question.
    public void Nothanks() => Dismiss();
    public void Yes_sure() => Dismiss();

    private void Dismiss()
    {
        var first = !startup;
        startup = true;
        splashScreen?.SetActive(false);
        if (first) showConsent?.Invoke();
    }
}

/// <summary>The one object of a run that survives scene loads; later copies remove themselves.</summary>
public sealed class NewBehaviourScript : Component
{
    public static NewBehaviourScript? instance { get => RuntimeSlot<NewBehaviourScript>.Value; set => RuntimeSlot<NewBehaviourScript>.Value = value; }

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Destroy(Owner);
            return;
        }
        instance = this;
        Runtime.KeepAcrossLoads(Owner);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Fills the splash's bar as its five seconds run out.</summary>
public sealed class SplashProgress : Component
{
    public SpleshPrompt? prompt;
    private Engine.Ui.UiSlider? _bar;

    protected override void Update()
    {
        _bar ??= GetComponent<Engine.Ui.UiSlider>();
        if (_bar == null || prompt == null) return;
        _bar.SetValueWithoutNotify(1f - Math.Clamp(prompt.timer / 5f, 0f, 1f));
    }
}
