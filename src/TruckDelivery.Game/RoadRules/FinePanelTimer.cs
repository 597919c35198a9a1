using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.RoadRules;

/// <summary>Closes the fine notice by itself once it has been read: a few seconds of game time after it comes up.</summary>
public sealed class FinePanelTimer : Component
{
    public float seconds = 4f;
    private float _shownFor;

    protected override void OnEnable() => _shownFor = 0f;

    protected override void Update()
    {
        _shownFor += Time.DeltaTime;
        if (_shownFor >= seconds) PlayManager.instance?.CloseFinePanel();
    }
}
