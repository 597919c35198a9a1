namespace TruckDelivery.Game.Flow;

// Trip readouts and the minimap hook-up.
public sealed partial class PlayManager
{
    /// <summary>Remaining distance every frame, fuel while a job runs.</summary>
    public void CheckMissionStatus() { }

    private void PointMiniMapAtPlayer() { }

    private void PointMiniMapAt(Engine.Scene.SceneObject? target) { }
}
