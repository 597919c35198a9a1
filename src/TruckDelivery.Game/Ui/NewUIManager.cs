using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Vehicle;

namespace TruckDelivery.Game.Ui;

/// <summary>The in-drive UI manager: engine button and the steering-mode hooks of pause and resume.</summary>
public sealed class NewUIManager : Component
{
    public static NewUIManager? instance;

    public SceneObject? _currTruck;
    public Sprite[] _swipeInages = [];
    public SceneObject? _steeringButtons;
    public SceneObject? _buttonsCOntrols;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The engine button: the engine runs at once, without the start sequence.</summary>
    public void StartEngine()
    {
        var truck = FindObjectOfType<TorvCarControllerV2>();
        if (truck == null) return;
        _currTruck = truck.Owner;
        truck.engineRunning = true;
        // Started at idle: an engine switched on at zero revs would stall on the next step.
        truck.engineRPM = MathF.Max(truck.engineRPM, truck.minEngineRPM);
        truck.fuelInput = 1f;
    }

    public void DisableSteeringCOntrols() => SetWheel(false);
    public void EnableSteeringControls() => SetWheel(true);

    private void SetWheel(bool on)
    {
        var truck = FindObjectOfType<TorvCarControllerV2>();
        if (truck != null) truck.steeringWheelControl = on;
    }

    public void SteeringOrButtons()
    {
        switch (Runtime.Prefs.GetInt(SaveKeys.Con))
        {
            case 0: DisableSteeringCOntrols(); break;
            case 1: EnableSteeringControls(); break;
        }
    }

    public void SteeringSelect()
    {
        Runtime.Prefs.SetInt(SaveKeys.Con, 1);
        ShowSprites(1, 2);
    }

    public void ButtonControl()
    {
        Runtime.Prefs.SetInt(SaveKeys.Con, 0);
        ShowSprites(0, 3);
    }

    private void ShowSprites(int steering, int buttons)
    {
        if (_steeringButtons?.GetComponent<UiImage>() is { } a && _swipeInages.Length > steering) a.Sprite = _swipeInages[steering];
        if (_buttonsCOntrols?.GetComponent<UiImage>() is { } b && _swipeInages.Length > buttons) b.Sprite = _swipeInages[buttons];
    }
}
