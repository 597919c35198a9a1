using System.Numerics;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Vehicle;

/// <summary>A touch control (pedal or button) whose 0..1 input ramps while it is held and released.</summary>
public sealed class TorvUIController : Component, IPointerDownHandler, IPointerUpHandler
{
    public float input;
    public float sensitivity = 3f;
    public bool pressing;
    /// <summary>Held down by the control's key rather than a pointer; either one presses it.</summary>
    public bool keyHeld;

    public void OnPointerDown(PointerEvent e) => pressing = true;
    public void OnPointerUp(PointerEvent e) => pressing = false;

    protected override void Update() => input = Ramp(input, pressing || keyHeld, sensitivity, Time.DeltaTime);

    protected override void OnDisable() => pressing = keyHeld = false;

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
    /// <summary>The marks of each dial, laid round it where the needle passes, from rest to full deflection.</summary>
    public UiElement[] RPMScale = [];
    public UiElement[] KMHScale = [];
    /// <summary>Distance of the marks from a dial's centre, canvas units.</summary>
    public float ScaleRadius = 38f;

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

    /// <summary>Turns the dials' marks to the truck's needle angles, so each dial shows the scale its needle sweeps.</summary>
    public void LayScales(float rpmRest, float rpmFull, float kmhRest, float kmhFull)
    {
        LayScale(RPMScale, rpmRest, rpmFull);
        LayScale(KMHScale, kmhRest, kmhFull);
    }

    private void LayScale(UiElement[] marks, float rest, float full)
    {
        for (var i = 0; i < marks.Length; i++)
        {
            var angle = marks.Length == 1 ? rest : Mathf.Lerp(rest, full, i / (marks.Length - 1f));
            // A needle at angle 0 points left and turns clockwise; its tip passes here.
            var radians = (180f + angle) * MathF.PI / 180f;
            marks[i].AnchoredPosition = new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * ScaleRadius;
            if (marks[i].GetComponent<UiImage>() is { } image) image.RotationDegrees = angle;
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

    private Engine.Time.Sequence? _labels;

    // Hiding the HUD (pause, reset) ends the sequence with it; each showing starts it again.
    protected override void OnEnable()
    {
        inputs ??= GetComponent<TorvDashboardInputs>();
        StopSequence(_labels);
        _labels = StartSequence(LateDisplay());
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
