/*
 * Turns presses of the driving HUD's buttons into changes on the player's truck, and keeps the
 * HUD's images matching. Gear and parking brake take their current state from what the HUD shows,
 * while the head lights take it from the truck. The indicator methods only set shared flags and
 * start a blink sequence, which polls those flags to learn when to end.
 */
using System.Collections;
using TruckDelivery.Engine.Time;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Flow;

// The driving buttons of the HUD.
public sealed partial class PlayManager
{
    /// <summary>Switches the single pedal between gas (forward) and brake/reverse (backward).</summary>
    public void GearChange()
    {
        // GFI's own active flag decides the direction, not GearUp, so hiding or showing GFI
        // elsewhere changes what the next press does.
        if (GFI!.ActiveSelf)
        {
            GBI!.SetActive(true);
            GFI.SetActive(false);
            GearUp = false;
        }
        else
        {
            GBI!.SetActive(false);
            GFI.SetActive(true);
            GearUp = true;
        }
    }

    /// <summary>The parking brake: pins the truck in place whatever the wheels do.</summary>
    public void HandBreackButton()
    {
        // The lamp image is the brake's only stored state here: unlit means this press freezes all
        // three position axes, lit means it frees them.
        var lamp = HandBrake_UI!.GetComponent<UiImage>()!;
        var frozen = !lamp.Enabled;
        lamp.Enabled = frozen;
        PlayerRB!.FreezePositionX = PlayerRB.FreezePositionY = PlayerRB.FreezePositionZ = frozen;
    }

    public void HeadLightON()
    {
        PlayerControle!.headLightsOn = !PlayerControle.headLightsOn;
        HeadLight_On_UI!.GetComponent<UiImage>()!.Enabled = PlayerControle.headLightsOn;
    }

    /// <summary>Keeps the HUD's head light lamp in step when the player's truck switched its lights itself (the L key).</summary>
    public void ShowHeadLightLamp(TorvCarControllerV2 truck)
    {
        // Other trucks may call this too; only the player's may change the lamp.
        if (truck == PlayerControle && HeadLight_On_UI?.GetComponent<UiImage>() is { } lamp) lamp.Enabled = truck.headLightsOn;
    }

    public void TurnLeft()
    {
        // Pressed during hazards, this turns the left flag from true to false and clears the rest,
        // so all blinking ends.
        turnLeftOn = !turnLeftOn;
        turnRightOn = false;
        turnBothOn = false;
        StartSequence(IndecatorOn());
    }

    public void TurnRight()
    {
        turnRightOn = !turnRightOn;
        turnLeftOn = false;
        turnBothOn = false;
        StartSequence(IndecatorOn());
    }

    public void TurnBothOn()
    {
        turnBothOn = !turnBothOn;
        turnLeftOn = turnRightOn = turnBothOn;
        StartSequence(IndecatorOn());
    }

    /// <summary>Blinks the indicator lamps every half second while their flag stays on.</summary>
    public IEnumerator IndecatorOn()
    {
        var wait = new WaitSeconds(0.5f);
        if (turnLeftOn && turnRightOn)
        {
            yield return wait;
            while (true)
            {
                SetLamps(left: true, right: true, on: true);
                yield return wait;
                SetLamps(left: true, right: true, on: false);
                // Tested only after the lamps go dark, so a cancelled blink never leaves them lit.
                // The left flag suffices: any indicator button pressed during hazards clears it.
                if (!turnLeftOn) yield break;
                yield return wait;
            }
        }
        // The side is fixed at the start; later flag changes can end this sequence but not move it
        // across.
        var leftSide = turnLeftOn;
        // A press that switched the indicator off ends here.
        if (!turnLeftOn && !turnRightOn) yield break;
        yield return wait;
        while (true)
        {
            SetLamps(left: leftSide, right: !leftSide, on: true);
            yield return wait;
            SetLamps(left: leftSide, right: !leftSide, on: false);
            if (leftSide ? !turnLeftOn : !turnRightOn) yield break;
            yield return wait;
        }
    }

    private void SetLamps(bool left, bool right, bool on)
    {
        var lights = playerIns?.GetComponent<LightManager>();
        // False leaves a side untouched rather than dark.
        if (left)
        {
            if (lights != null) foreach (var l in lights.LightLeft) l.Enabled = on;
            if (LeftIn?.GetComponent<UiImage>() is { } image) image.Enabled = on;
        }
        if (right)
        {
            if (lights != null) foreach (var l in lights.LightRight) l.Enabled = on;
            if (RightIn?.GetComponent<UiImage>() is { } image) image.Enabled = on;
        }
    }

    public void HornPlay() => playerIns!.GetComponent<SoundManager>()!.PlayHorn();

    public void HideSteer() => PlayerControle!.steeringWheelControl = false;

    public void SetControlsFoucus()
    {
        var c = PlayerControle!;
        // The steering wheel wins over the accelerometer when both are set; touch is the fallback.
        var mode = c.steeringWheelControl ? SteerOn : c.useAccelerometerForSteer ? AccelerometerOn : TouchOn;
        SteerOn!.SetActive(mode == SteerOn);
        TouchOn!.SetActive(mode == TouchOn);
        AccelerometerOn!.SetActive(mode == AccelerometerOn);
    }
}
