using TruckDelivery.Engine;
using TruckDelivery.Engine.Physics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Jobs;

/// <summary>One delivery job of a city's list. Authored; the game only reads it.</summary>
public sealed class Missions
{
    public Transform? _pickUpPoint;
    public Transform? _dropPoint;
    public float _timers;
    public int _trailerIndex;
    public int _keyIndex;
    public float _expPoints;
    public float _cashPoints;
    public int _cityNo;
    public string _shipMentTitle = "";
    public string _destination = "";
    public string _product = "";
    public string _time = "";
    public string _distance = "";
    public string CouriorCompany = "";
    public string CityName = "";
    public string CouriorType = "";
    public string CouriorCity = "";
    public string ShowDistance = "";
    public string ShowTime = "";
}

/// <summary>The jobs of one city.</summary>
public sealed class GameLevels
{
    public float _cityNo;
    public Missions[] _missions = [];
}

/// <summary>The mission catalogue: every city's jobs, the depot entered last and the job selected.</summary>
public sealed class NewGameManager : Component
{
    public static NewGameManager? instance { get => RuntimeSlot<NewGameManager>.Value; set => RuntimeSlot<NewGameManager>.Value = value; }

    /// <summary>The jobs open from the first run: the first two of every city.</summary>
    public static readonly string[] InitialKeys = ["3", "5", "17", "23", "41", "43", "61", "67"];

    public GameLevels[] _gmMissionsLevels = [];
    public SceneObject? _dropPoint;
    public int _currMissionIndex;
    public float _trafficTickets;
    public float _goodsDamage;
    public float _xpPoints;
    public int _currentCityNo;
    public Collider[] _trailersTriggersandColliders = [];

    public Missions CurrentMission => _gmMissionsLevels[_currentCityNo]._missions[_currMissionIndex];

    protected override void Awake()
    {
        instance = this;
        SeedKeys(Runtime.Prefs);
    }

    /// <summary>Writes only missing keys, so progress survives restarts.</summary>
    public static void SeedKeys(Engine.Persistence.PrefStore prefs)
    {
        if (!prefs.HasKey(SaveKeys.XpPoints)) prefs.SetInt(SaveKeys.XpPoints, 0);
        foreach (var key in InitialKeys)
            if (!prefs.HasKey(key)) prefs.SetInt(key, 1);
    }

    /// <summary>The store key of a job: its number as plain digits.</summary>
    public static string KeyName(float keyIndex) => ((long)keyIndex).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsUnlocked(int city, int mission) =>
        Runtime.Prefs.HasKey(KeyName(_gmMissionsLevels[city]._missions[mission]._keyIndex));

    // A scene change must not leave the slot pointing into the unloaded scene.
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
