using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Game.Jobs;

/// <summary>One delivery job of a city's list.</summary>
public sealed class Missions
{
    public float _timers;
}

/// <summary>The jobs of one city.</summary>
public sealed class GameLevels
{
    public Missions[] _missions = [];
}

/// <summary>The mission catalogue: every city's jobs and the job being played.</summary>
public sealed class NewGameManager : Component
{
    public static NewGameManager? instance;

    public GameLevels[] _gmMissionsLevels = [];
    public int _currentCityNo;
    public int _currMissionIndex;

    public Missions CurrentMission => _gmMissionsLevels[_currentCityNo]._missions[_currMissionIndex];

    protected override void Awake() => instance = this;

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
