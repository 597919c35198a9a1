using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;

namespace TruckDelivery.Game.Jobs;

/// <summary>
/// The city map's choice of start city: the player marks a map point, and the scene that starts
/// next turns the stored point into the start point of its city.
/// </summary>
public sealed class MapSelection : Component
{
    public Sprite? Selected;
    public Sprite? UnSelected;
    public UiImage[] MapPoint = [];
    public int MapSelected = DefaultPoint;

    /// <summary>The point marked on a fresh save.</summary>
    public const int DefaultPoint = 2;

    /// <summary>The stored "FreeMode" of a free drive.</summary>
    public const int FreeDriveMode = 2;

    /// <summary>City number of each map point; other points select nothing.</summary>
    public static int? CityOf(int point) => point switch { 0 => 1, 1 => 3, 2 => 0, 3 => 2, _ => null };

    private bool InPlayOne => Runtime.ActiveScene?.Name == SceneNames.PlayOne;

    protected override void Start()
    {
        var prefs = Runtime.Prefs;
        if (!InPlayOne)
        {
            if (prefs.HasKey(SaveKeys.MapSelected)) MapSelected = prefs.GetInt(SaveKeys.MapSelected);
            else
            {
                MapSelected = DefaultPoint;
                prefs.SetInt(SaveKeys.MapSelected, DefaultPoint);
            }
            if (MapSelected >= 0 && MapSelected < MapPoint.Length) MapPoint[MapSelected].Sprite = Selected;
        }
        else
        {
            foreach (var image in MapPoint) image.Sprite = UnSelected;
            // A save that never saw the city map keeps the start point it has: a drive opened
            // straight into the world must not jump to another city.
            if (!prefs.HasKey(SaveKeys.MapSelected)) return;
            // Free drive starts where its own draw put it; the map point is for job drives.
            if (prefs.GetInt(SaveKeys.FreeMode) == FreeDriveMode) return;
        }
        var pm = PlayManager.instance;
        var point = prefs.GetInt(SaveKeys.MapSelected);
        if (pm == null || CityOf(point) is not { } city || city >= pm.SpawnPoints.Length) return;
        pm.CitySelected(city);
        if (InPlayOne) Log.Info($"map point {point}: the drive starts in city {city}");
    }

    public void SelectPoint(int Num)
    {
        foreach (var image in MapPoint) image.Sprite = UnSelected;
        Runtime.Prefs.SetInt(SaveKeys.MapSelected, Num);
        MapSelected = Num;
        if (Num < 0 || Num >= MapPoint.Length) return;
        MapPoint[Num].Sprite = Selected;
        if (InPlayOne) MapPoint[Num].Enabled = true;
    }
}
