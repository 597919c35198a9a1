using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// When the touch controls show: always, never, or (auto) until the keyboard or a pad has been
/// driving for a few seconds, and again at once when the mouse moves or clicks.
/// </summary>
public sealed class HudFadeState
{
    /// <summary>Seconds of keyboard or pad driving before the controls go.</summary>
    public const float Delay = 3f;
    /// <summary>Seconds they take to fade out; they come back at once.</summary>
    public const float FadeTime = 0.4f;

    private float _keysFor;

    /// <summary>1 shown, 0 gone.</summary>
    public float Alpha { get; private set; } = 1f;

    public void Step(OnScreenControls mode, InputDevice lastDevice, float dt)
    {
        var keys = lastDevice is InputDevice.Keyboard or InputDevice.Gamepad;
        _keysFor = keys ? _keysFor + dt : 0f;
        var shown = mode switch
        {
            OnScreenControls.Always => true,
            OnScreenControls.Never => false,
            _ => _keysFor < Delay,
        };
        Alpha = shown ? 1f : Mathf.MoveTowards(Alpha, 0f, dt / FadeTime);
    }
}

/// <summary>
/// Fades the driving HUD's touch controls (pedal, arrows, wheel, buttons) as <see cref="HudFadeState"/>
/// says; the read-outs are not among them and always stay. Faded out in auto they still take a click
/// (which shows them again); switched off they let the pointer through to the world.
/// </summary>
public sealed class HudFade : Component
{
    public List<SceneObject> Controls = new();
    public OnScreenControls Mode;

    private readonly HudFadeState _state = new();
    private readonly List<CanvasGroup> _groups = new();
    private float _applied = -1f;
    private OnScreenControls _appliedMode;

    public float Alpha => _state.Alpha;

    protected override void Start()
    {
        Mode = DrivingAidSettings.ControlsMode(Runtime.Prefs);
        foreach (var control in Controls)
            _groups.Add(control.GetComponent<CanvasGroup>() ?? control.AddComponent<CanvasGroup>());
    }

    protected override void Update()
    {
        // Unscaled: the controls come back for a click on the pause page too.
        _state.Step(Mode, Input.LastDevice, Time.UnscaledDeltaTime);
        var alpha = _state.Alpha;
        if (alpha == _applied && Mode == _appliedMode) return;
        _applied = alpha;
        _appliedMode = Mode;
        var blocks = Mode != OnScreenControls.Never;
        for (var i = 0; i < _groups.Count; i++)
        {
            _groups[i].Alpha = alpha;
            _groups[i].BlocksRaycasts = blocks;
        }
    }
}
