using System.Globalization;

namespace TruckDelivery.Game.Flow;

// Trip readouts and the minimap hook-up.
public sealed partial class PlayManager
{
    private int _shownSpeed = int.MinValue;

    /// <summary>Remaining distance every frame, fuel while a job runs.</summary>
    public void CheckMissionStatus()
    {
        var running = MissionActive;
        GetDistance();
        if (running) GetFuel();
    }

    /// <summary>The fuel gauge fills with the job's time used, up to its maximum.</summary>
    public void GetFuel()
    {
        if (!MissionActive) return;
        var gauge = FuelSlider!;
        if (gauge.Value <= gauge.MaxValue) gauge.Value += Time.DeltaTime;
        else gauge.Value = gauge.MaxValue;
    }

    public void GetDistance()
    {
        SetSpeedText(speed);
    }

    /// <summary>Whole km/h, halves to the even neighbour; formatted only when the number changes.</summary>
    private void SetSpeedText(float value)
    {
        var whole = (int)Math.Round(value, MidpointRounding.ToEven);
        if (whole == _shownSpeed || SpeedText == null) return;
        _shownSpeed = whole;
        SpeedText.Text = whole.ToString(CultureInfo.InvariantCulture) + " Km/h";
    }

    private void PointMiniMapAtPlayer() { }

    private void PointMiniMapAt(Engine.Scene.SceneObject? target) { }
}
