using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Vehicle;

/// <summary>A touch control (pedal or button) whose 0..1 input ramps while it is held and released.</summary>
public sealed class TorvUIController : Component, IPointerDownHandler, IPointerUpHandler
{
    public float input;
    public float sensitivity = 3f;
    public bool pressing;

    public void OnPointerDown(PointerEvent e) => pressing = true;
    public void OnPointerUp(PointerEvent e) => pressing = false;

    protected override void Update() => input = Ramp(input, pressing, sensitivity, Time.DeltaTime);

    protected override void OnDisable() => pressing = false;

    public static float Ramp(float input, bool pressing, float sensitivity, float dt) =>
        Math.Clamp(input + dt * sensitivity * (pressing ? 1f : -1f), 0f, 1f);
}

/// <summary>The alternative button family: the same ramp, fed by a press event.</summary>
public sealed class TorvNGUIController : Component
{
    public float input;
    public float sensitivity = 3f;
    public bool pressing;

    public void OnPress(bool isPressed) => pressing = isPressed;

    protected override void Update() => input = TorvUIController.Ramp(input, pressing, sensitivity, Time.DeltaTime);
}

/// <summary>Holds the driving scene's on-screen controls for the truck to find.</summary>
public sealed class TorvMobileButtons : Component
{
    public SceneObject? gasButton;
    public SceneObject? brakeButton;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? handbrakeButton;
    public SceneObject? boostButton;
    public SceneObject? LightPass;

    /// <summary>The camera button: next camera view.</summary>
    public void ChangeCamera() => FindObjectOfType<Cameras.TorvCamManager>()?.ChangeCamera();
}

public enum UIType { UI = 0, NGUI = 1 }

/// <summary>The dashboard's needles and the values the truck writes for its labels.</summary>
public sealed class TorvDashboardInputs : Component
{
    public UIType _UIType;
    public SceneObject? RPMNeedle;
    public SceneObject? KMHNeedle;
    public UiElement? RPMNeedleUI;
    public UiElement? KMHNeedleUI;
    public SceneObject? RPMNeedleNGUI;
    public SceneObject? KMHNeedleNGUI;
    public float RPM;
    public float KMH;
    public float Gear;

    public void GetNeedles()
    {
        if (_UIType == UIType.UI)
        {
            RPMNeedleUI = RPMNeedle?.GetComponent<UiElement>();
            KMHNeedleUI = KMHNeedle?.GetComponent<UiElement>();
        }
        else
        {
            RPMNeedleNGUI = RPMNeedle;
            KMHNeedleNGUI = KMHNeedle;
        }
    }
}

/// <summary>Writes the dashboard labels 25 times a second.</summary>
public sealed class TorvUIDashboardDisplay : Component
{
    public TorvDashboardInputs? inputs;
    public UiText? RPMLabel;
    public UiText? KMHLabel;
    public UiText? GearLabel;

    protected override void Start()
    {
        inputs = GetComponent<TorvDashboardInputs>();
        StartSequence(LateDisplay());
    }

    private System.Collections.IEnumerator LateDisplay()
    {
        var wait = new Engine.Time.WaitSeconds(0.04f);
        while (true)
        {
            yield return wait;
            if (inputs == null) continue;
            SetWhole(RPMLabel, inputs.RPM, ref _shownRpm);
            SetWhole(KMHLabel, inputs.KMH, ref _shownKmh);
            if (GearLabel == null) continue;
            if (inputs.Gear >= 0) SetWhole(GearLabel, inputs.Gear + 1, ref _shownGear);
            else
            {
                GearLabel.Text = "R";
                _shownGear = int.MinValue;
            }
        }
    }

    private int _shownRpm = int.MinValue, _shownKmh = int.MinValue, _shownGear = int.MinValue;

    /// <summary>Writes the nearest whole number, formatting only when it changed.</summary>
    private static void SetWhole(UiText? label, float value, ref int shown)
    {
        if (label == null) return;
        var whole = (int)MathF.Round(value);
        if (whole == shown) return;
        shown = whole;
        label.Text = Engine.Ui.NumberTexts.Of(whole);
    }
}

/// <summary>The truck's indicator lamps.</summary>
public sealed class LightManager : Component
{
    public Engine.Rendering.Light[] LightLeft = [];
    public Engine.Rendering.Light[] LightRight = [];
}
