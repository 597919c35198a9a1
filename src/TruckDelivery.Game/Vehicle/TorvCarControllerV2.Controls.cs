using System.Numerics;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Mathematics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Vehicle;

// The driver's controls: touch buttons, keyboard, tilt, the on-screen wheel and the dashboard.
public sealed partial class TorvCarControllerV2
{
    private TorvSteeringWheelView? _wheelView;
    private int _wheelLaidOutWidth, _wheelLaidOutHeight;

    private void FindControls()
    {
        if (dashBoard)
        {
            UIInputs = FindObjectOfType<TorvDashboardInputs>();
            if (UIInputs == null)
            {
                Log.Error("no TorvDashboardInputs in the scene: the dashboard stays off");
                dashBoard = false;
            }
            else
            {
                UIInputs.GetNeedles();
                UIInputs.LayScales(minimumRPMNeedleAngle, maximumRPMNeedleAngle, minimumKMHNeedleAngle, maximumKMHNeedleAngle);
                if (_dashboardType == DashboardType.NGUIDashboard)
                {
                    RPMNeedleNGUI = UIInputs.RPMNeedleNGUI;
                    KMHNeedleNGUI = UIInputs.KMHNeedleNGUI;
                }
                else
                {
                    RPMNeedle = UIInputs.RPMNeedleUI;
                    KMHNeedle = UIInputs.KMHNeedleUI;
                }
            }
        }

        if (autoFindButtons && mobileController)
        {
            var buttons = FindObjectOfType<TorvMobileButtons>();
            if (buttons == null)
            {
                Log.Error("no TorvMobileButtons in the scene: the touch controls are not connected");
            }
            else if (_mobileControllerType == MobileGUIType.NGUIController)
            {
                gasPedal = buttons.gasButton?.GetComponent<TorvNGUIController>();
                brakePedal = buttons.brakeButton?.GetComponent<TorvNGUIController>();
                leftArrow = buttons.leftButton?.GetComponent<TorvNGUIController>();
                rightArrow = buttons.rightButton?.GetComponent<TorvNGUIController>();
                handbrakeGui = buttons.handbrakeButton?.GetComponent<TorvNGUIController>();
                lightPassUI = buttons.LightPass?.GetComponent<TorvUIController>();
                if (buttons.boostButton != null) boostGui = buttons.boostButton.GetComponent<TorvNGUIController>();
            }
            else
            {
                gasPedalUI = buttons.gasButton?.GetComponent<TorvUIController>();
                brakePedalUI = buttons.brakeButton?.GetComponent<TorvUIController>();
                leftArrowUI = buttons.leftButton?.GetComponent<TorvUIController>();
                rightArrowUI = buttons.rightButton?.GetComponent<TorvUIController>();
                handbrakeUI = buttons.handbrakeButton?.GetComponent<TorvUIController>();
                lightPassUI = buttons.LightPass?.GetComponent<TorvUIController>();
                if (buttons.boostButton != null) boostUI = buttons.boostButton.GetComponent<TorvUIController>();
            }
            if (mobileController && buttons != null)
            {
                var brakeControl = _mobileControllerType == MobileGUIType.NGUIController ? brakePedal?.Owner : brakePedalUI?.Owner;
                if (brakeControl != null) defbrakePedalPosition = brakeControl.Transform.Position;
                // The wheel's picture stays hidden until the wheel mode shows it, so look among hidden controls too.
                _wheelView = buttons.Owner.GetComponentInChildren<TorvSteeringWheelView>(includeInactive: true);
            }
        }
    }

    // ---- touch path ----

    private void MobileControlling()
    {
        if (_mobileControllerType == MobileGUIType.NGUIController)
        {
            gasInput = changingGear ? 0f : gasPedal?.input ?? 0f;
            brakeInput = brakePedal?.input ?? 0f;
            if (!useAccelerometerForSteer && !steeringWheelControl)
                steerInput = (rightArrow?.input ?? 0f) - (leftArrow?.input ?? 0f);
            handbrakeInput = (handbrakeGui?.input ?? 0f) > 0.1f ? 1f : 0f;
            if (boostGui != null) boostInput = Math.Clamp(2f * boostGui.input, 1f, 1.5f);
        }
        else
        {
            var pm = PlayManager.instance;
            var pedal = gasPedalUI?.input ?? 0f;
            if (pm?.GFI != null && pm.GFI.ActiveInHierarchy)
            {
                gasInput = pedal;
                brakeInput = 0f;
            }
            else if (pm?.GBI != null && pm.GBI.ActiveInHierarchy)
            {
                brakeInput = pedal;
                gasInput = 0f;
            }
            if (!useAccelerometerForSteer && !steeringWheelControl)
                steerInput = (rightArrowUI?.input ?? 0f) - (leftArrowUI?.input ?? 0f);
            handbrakeInput = (handbrakeUI?.input ?? 0f) > 0.1f ? 1f : 0f;
            if (boostUI != null) boostInput = Math.Clamp(2f * boostUI.input, 1f, 1.5f);
            // The light pass (FLASH) is shown by the lights step, which runs after this one.
        }

        if (useAccelerometerForSteer) steerInput = Input.Acceleration.X * gyroTiltMultiplier;
        ApplySteering(FrontLeftWheelCollider!);
        ApplySteering(FrontRightWheelCollider!);
        // Tilt wins over the wheel: the wheel is neither read nor drawn while tilt steers.
        if (steeringWheelControl && !useAccelerometerForSteer) SteeringWheelControlling();
    }

    // ---- keyboard path ----

    private void KeyboardControlling()
    {
        var dt = Time.DeltaTime;
        if (DriverActions.Pressed(Input, DriverActions.Engine)) KillOrStartEngine();
        var vertical = Input.GetAxis("Vertical");
        gasInput = Mathf.Lerp(gasInput, changingGear ? 0f : Mathf.Clamp01(vertical), 10f * dt);
        brakeInput = Mathf.Lerp(brakeInput, -Math.Clamp(vertical, -1f, 0f), 10f * dt);
        handbrakeInput = Input.GetButton("Jump") ? 1f : 0f;
        steerInput = Mathf.Lerp(steerInput, Input.GetAxis("Horizontal"), 20f * dt);
        ApplySteering(FrontLeftWheelCollider!);
        ApplySteering(FrontRightWheelCollider!);
        boostInput = Input.GetButton("Fire2") ? 1.5f : 1f;
    }

    /// <summary>Whether keys or a stick are driving this frame (or still easing off).</summary>
    private bool KeyboardDriving() =>
        MathF.Abs(Input.GetAxis("Vertical")) > 0.01f || MathF.Abs(Input.GetAxis("Horizontal")) > 0.01f || Input.GetButton("Jump");

    /// <summary>
    /// The keyboard path for a truck set up for touch: keys win while held, and the pedal-mode
    /// lamps follow them so the HUD shows the way the truck is being driven.
    /// </summary>
    private void KeyboardOverTouch()
    {
        KeyboardControlling();
        var pm = PlayManager.instance;
        if (pm?.GFI == null || pm.GBI == null) return;
        var vertical = Input.GetAxisRaw("Vertical");
        if (vertical < -0.1f && pm.GFI.ActiveSelf) pm.GearChange();
        else if (vertical > 0.1f && pm.GBI.ActiveSelf) pm.GearChange();
    }

    // ---- on-screen steering wheel ----

    /// <summary>Lays the wheel out as a square in the bottom-left corner of the window, centred and let go.</summary>
    public void SteeringWheelInit()
    {
        LayOutSteeringWheel();
        steeringWheelsteerAngle = 0f;
        steeringWheelIsTouching = false;
    }

    /// <summary>
    /// The wheel's square, sized from the window's width as on a 16:9 screen. It scales with the HUD's
    /// canvas, so a window of another shape (wide and short) keeps it inside the room the HUD leaves it.
    /// </summary>
    private void LayOutSteeringWheel()
    {
        var screen = Runtime.Screen;
        var canvas = _wheelView?.GetComponent<UiElement>()?.Canvas;
        var width = canvas != null ? canvas.ReferenceResolution.X * canvas.ScaleFactor : screen.Width;
        _steeringWheelGuiScale = width / 2.7f * steeringWheelGuiScale / 256f;
        var s = _steeringWheelGuiScale;
        steeringWheelTextureRect = new RectF(steeringWheelXOffset + s / screen.Width, screen.Height - s - steeringWheelYOffset, s, s);
        steeringWheelWheelCenter = steeringWheelTextureRect.Center;
        (_wheelLaidOutWidth, _wheelLaidOutHeight) = (screen.Width, screen.Height);
    }

    /// <summary>A resized window moves the wheel with the rest of the HUD.</summary>
    private void KeepSteeringWheelLaidOut()
    {
        var screen = Runtime.Screen;
        if (screen.Width != _wheelLaidOutWidth || screen.Height != _wheelLaidOutHeight) LayOutSteeringWheel();
    }

    /// <summary>Degrees (0..180) between straight up on the screen and the direction to a point.</summary>
    private float WheelAngle(Vector2 p) => Mathf.Angle(new Vector3(0f, -1f, 0f), new Vector3(p - steeringWheelWheelCenter, 0f));

    private void SteeringWheelControlling()
    {
        KeepSteeringWheelLaidOut();
        var max = steeringWheelMaximumsteerAngle;
        var touches = Input.Touches;
        if (!steeringWheelIsTouching)
        {
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.Phase != TouchPhase.Began || !InsideWheel(t.Position)) continue;
                steeringWheelIsTouching = true;
                steeringWheelOldAngle = WheelAngle(t.Position);
                touchId = t.FingerId;
            }
            if (steeringWheelsteerAngle != 0f)
            {
                var d = steeringWheelResetPosspeed * Time.DeltaTime;
                steeringWheelsteerAngle = MathF.Abs(steeringWheelsteerAngle) < d ? 0f : steeringWheelsteerAngle - MathF.Sign(steeringWheelsteerAngle) * d;
            }
        }
        else
        {
            for (var i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (t.FingerId != touchId) continue;
                touchPos = t.Position;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) steeringWheelIsTouching = false;
            }
            var a = WheelAngle(touchPos);
            if (Vector2.Distance(touchPos, steeringWheelWheelCenter) > 20f)
            {
                var delta = a - steeringWheelOldAngle;
                steeringWheelsteerAngle += touchPos.X > steeringWheelWheelCenter.X ? -delta : delta;
            }
            steeringWheelsteerAngle = Math.Clamp(steeringWheelsteerAngle, -max, max);
            steeringWheelOldAngle = a;
        }
        steerInput = -steeringWheelsteerAngle / max;
    }

    /// <summary>Inside the wheel's square: left and top edges count, right and bottom do not.</summary>
    private bool InsideWheel(Vector2 p) => steeringWheelTextureRect.Contains(p);

    /// <summary>
    /// Shows the on-screen wheel where and when the player can use it, turned to its angle. It runs in
    /// the GUI pass, after every after-update step, so tilt's claim on the steering has the last word
    /// over the flow manager's per-frame wheel rule.
    /// </summary>
    private void DrawSteeringWheel()
    {
        if (_wheelView == null) return;
        KeepSteeringWheelLaidOut();
        var show = false;
        if (canControl && mobileController)
        {
            if (useAccelerometerForSteer) steeringWheelControl = false;
            var pm = PlayManager.instance;
            var blocked = pm != null && (Shown(pm.CompletePanel) || Shown(pm.LoadingScreen) || Shown(pm.TimeOutPanel) || Shown(pm.GoodsPanel) || Shown(pm.JobPanel));
            var arrowsShown = !useAccelerometerForSteer;
            if (steeringWheelControl && !blocked)
            {
                show = true;
                arrowsShown = false;
            }
            SetActive(leftArrowUI?.Owner, arrowsShown);
            SetActive(rightArrowUI?.Owner, arrowsShown);
        }
        // Turned clockwise by -A: a wheel turned right (A negative) turns clockwise, with the finger.
        _wheelView.Show(show, steeringWheelTextureRect, -steeringWheelsteerAngle);
    }

    private static bool Shown(Engine.Scene.SceneObject? panel) => panel != null && panel.ActiveInHierarchy;

    private static void SetActive(Engine.Scene.SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }

    // ---- immediate-mode GUI: the diagnostics overlay ----

    protected override void OnGUI()
    {
        Gui.FontSize = 12f;
        DrawSteeringWheel();
        if (canControl && demoGUI) DiagnosticsOverlay();
    }

    private void DiagnosticsOverlay()
    {
        var screen = Runtime.Screen;
        var x = screen.Width - 250f;
        var y = 20f;
        Gui.Box(new RectF(x - 10f, y - 10f, 250f, 390f), "");
        void Line(string label, string value)
        {
            Gui.Label(new RectF(x, y, 230f, 18f), label + value);
            y += 18f;
        }
        static string Up(float v) => MathF.Ceiling(v).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Line("Engine RPM : ", Up(engineRPM));
        Line("speed : ", Up(speed));
        Line("Horizontal Tilt : ", Input.Acceleration.X.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        Line("Vertical Tilt : ", Input.Acceleration.Y.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        var (left, right) = _wheelTypeChoise == WheelType.FWD
            ? (FrontLeftWheelCollider!, FrontRightWheelCollider!)
            : (RearLeftWheelCollider!, RearRightWheelCollider!);
        Line("Left Wheel RPM : ", Up(left.Rpm));
        Line("Right Wheel RPM : ", Up(right.Rpm));
        Line("Left Wheel Torque : ", Up(left.MotorTorque));
        Line("Right Wheel Torque : ", Up(right.MotorTorque));
        Line("Left Wheel brake : ", Up(left.BrakeTorque));
        Line("Right Wheel brake : ", Up(right.BrakeTorque));
        Line("Steer Angle : ", Up(FrontLeftWheelCollider!.SteerAngle));

        // Gas, brake and clutch bars, 100 pixels at full input.
        var baseY = y + 110f;
        Gui.DrawRect(new RectF(x + 10f, baseY - gasInput * 100f, 20f, gasInput * 100f), Color.Green);
        Gui.DrawRect(new RectF(x + 40f, baseY - brakeInput * 100f, 20f, brakeInput * 100f), Color.Red);
        Gui.DrawRect(new RectF(x + 70f, baseY - clutchInput * 100f, 20f, clutchInput * 100f), Color.Blue);
        if (!mobileController) return;
        if (Gui.Button(new RectF(x + 100f, y + 10f, 130f, 44f), "Use Accelerometer \n For Steer")) useAccelerometerForSteer = !useAccelerometerForSteer;
        if (Gui.Button(new RectF(x + 100f, y + 60f, 130f, 44f), "Use Steering Wheel")) steeringWheelControl = !steeringWheelControl;
    }

    // ---- dashboard ----

    internal void Dashboard()
    {
        if (UIInputs == null)
        {
            Log.Error("no TorvDashboardInputs for the " + _dashboardType + " dashboard: the dashboard stays off");
            dashBoard = false;
            return;
        }
        UIInputs.RPM = engineRPM;
        UIInputs.KMH = speed;
        UIInputs.Gear = FrontLeftWheelCollider!.Rpm > -10f ? currentGear : -1;
        RPMNeedleRotation = RPMNeedleAngleFor(engineRPM);
        KMHNeedleRotation = Mathf.Lerp(minimumKMHNeedleAngle, maximumKMHNeedleAngle, speed / maxspeed);
        smoothedNeedleRotation = Mathf.Lerp(smoothedNeedleRotation, RPMNeedleRotation, 5f * Time.DeltaTime);
        SetNeedle(RPMNeedle, -smoothedNeedleRotation);
        SetNeedle(KMHNeedle, -KMHNeedleRotation);
    }

    /// <summary>
    /// The RPM needle's angle: on its stop a little under idle, full deflection at the engine's top RPM,
    /// so it sweeps the whole dial whatever the engine's range.
    /// </summary>
    public float RPMNeedleAngleFor(float rpm)
    {
        var rest = minEngineRPM / 1.5f;
        return Mathf.Lerp(minimumRPMNeedleAngle, maximumRPMNeedleAngle, (rpm - rest) / (maxEngineRPM - rest));
    }

    private static void SetNeedle(UiElement? needle, float z)
    {
        var image = needle?.GetComponent<UiImage>();
        // A UI needle turns clockwise on screen for a growing value; z is counter-clockwise.
        if (image != null) image.RotationDegrees = -z;
    }
}

/// <summary>The picture of the on-screen steering wheel, placed and turned by the truck.</summary>
public sealed class TorvSteeringWheelView : Engine.Scene.Component
{
    public UiImage? Image;

    /// <summary>Shows or hides the wheel in its square (window pixels), turned clockwise by <paramref name="degrees"/>.</summary>
    public void Show(bool show, RectF rect, float degrees)
    {
        if (Image == null) return;
        if (Owner.ActiveSelf != show) Owner.SetActive(show);
        if (!show) return;
        var element = GetComponent<UiElement>();
        var canvas = element?.Canvas;
        if (element == null || canvas == null) return;
        // The wheel's square is in window pixels; the element lives in canvas units.
        var f = canvas.ScaleFactor;
        element.AnchorMin = element.AnchorMax = Vector2.Zero;
        element.Pivot = Vector2.Zero;
        element.AnchoredPosition = new Vector2(rect.X, rect.Y) / f;
        element.SizeDelta = new Vector2(rect.Width, rect.Height) / f;
        Image.RotationDegrees = degrees;
    }
}
