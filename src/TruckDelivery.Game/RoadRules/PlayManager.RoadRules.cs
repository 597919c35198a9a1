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
        if (MissionActive && playerIns != null && Jobs.NewGameManager.instance?.CurrentMission._dropPoint is { } drop)
        {
            var n = (int)System.Numerics.Vector3.Distance(playerIns.Transform.Position, drop.Position);
            SetDistanceText(n);
        }
        SetSpeedText(speed);
    }

    private int _shownDistanceUnits = int.MinValue;

    /// <summary>Straight-line distance to the drop point: km from 250 units on, else a quarter of the units as m.</summary>
    public static string DistanceText(int units, out float shown)
    {
        if (units >= 250)
        {
            shown = units / 250f;
            return Whole(shown, KmTexts, " km");
        }
        shown = units * 0.25f;
        return Whole(shown, MetreTexts, " m");
    }

    // Made once: the readout moves every few metres while the truck drives to the drop point.
    private static readonly string[] KmTexts = Enumerable.Range(0, 1000).Select(v => v.ToString(CultureInfo.InvariantCulture) + " km").ToArray();
    private static readonly string[] MetreTexts = Enumerable.Range(0, 100).Select(v => v.ToString(CultureInfo.InvariantCulture) + " m").ToArray();

    /// <summary>Nearest whole number, halves to the even neighbour, with its unit.</summary>
    private static string Whole(float value, string[] made, string unit)
    {
        var whole = (int)Math.Round(value, MidpointRounding.ToEven);
        return (uint)whole < made.Length ? made[whole] : whole.ToString(CultureInfo.InvariantCulture) + unit;
    }

    private void SetDistanceText(int units)
    {
        if (units == _shownDistanceUnits) return;
        _shownDistanceUnits = units;
        var text = DistanceText(units, out NewDistace);
        if (DistaceText != null) DistaceText.Text = text;
    }

    /// <summary>Whole km/h, halves to the even neighbour; formatted only when the number changes.</summary>
    private void SetSpeedText(float value)
    {
        var whole = (int)Math.Round(value, MidpointRounding.ToEven);
        if (whole == _shownSpeed || SpeedText == null) return;
        _shownSpeed = whole;
        SpeedText.Text = (uint)whole < SpeedTexts.Length ? SpeedTexts[whole] : whole.ToString(CultureInfo.InvariantCulture) + " Km/h";
    }

    // Made once: the readout moves every few frames while the truck speeds up.
    private static readonly string[] SpeedTexts = Enumerable.Range(0, 400).Select(v => v.ToString(CultureInfo.InvariantCulture) + " Km/h").ToArray();

    public const float LowerBandFine = 100f;
    public const float UpperBandFine = 500f;

    /// <summary>
    /// The speed check while a job runs: one fine per speeding episode, 100 above 60 km/h and 500
    /// above 80, taken from the coins at once; the fine panel says the limit and the amount.
    /// </summary>
    public void GetSpeedFine()
    {
        if (MissionActive)
        {
            var v = speed;
            if (v > 60f && v < 80f) SpeedingIn(lowerBand: true, LowerBandFine, InCityLimit);
            else if (v > 80f) SpeedingIn(lowerBand: false, UpperBandFine, OutCityLimit);
            else
            {
                SpeedLimitFifty = SpeedLimitEighty = false;
                _fineClosedBand = 0;
                FinePanel!.SetActive(false);
                SpeedFineText!.Text = "No Mission Active Now";
            }
        }
        TopSpeedAchievementCheck();
    }

    private void SpeedingIn(bool lowerBand, float fine, float limit)
    {
        if (FinePanel!.ActiveSelf) return;
        // Closed by the player or by its own timer: it stays away while the band stays the same.
        if (_fineClosedBand == (lowerBand ? 1 : 2)) return;
        if (!SpeedLimitFifty && !SpeedLimitEighty)
        {
            ChargeFine(fine);
            if (lowerBand && speed > 70f) LowerBandSpeedAchievementCheck();
        }
        SpeedLimitFifty = lowerBand;
        SpeedLimitEighty = !lowerBand;
        FinePanel.SetActive(true);
        SpeedFineText!.Text = "Regular speed limit = " + Shortest(limit) + " KMPH\nTotal Fine = " + Shortest(CurruntFine) + " $";
    }

    /// <summary>The band whose fine notice was closed in this episode: 1 lower, 2 upper, 0 none.</summary>
    private int _fineClosedBand;

    /// <summary>The fine panel's close control, also pressed by the panel's own timer.</summary>
    public void CloseFinePanel()
    {
        FinePanel!.SetActive(false);
        _fineClosedBand = SpeedLimitEighty ? 2 : SpeedLimitFifty ? 1 : 0;
    }

    /// <summary>
    /// Coins never go below zero through a fine; a player already in debt (a job can pay less than
    /// nothing) is charged nothing more, and never lifted back to zero by being fined.
    /// </summary>
    private void ChargeFine(float fine)
    {
        CurruntFine = fine;
        Gold = Gold >= fine ? Gold - (int)fine : Math.Min(Gold, 0);
        Prefs.SetInt(SaveKeys.MyMoney, Gold);
    }

    private static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    private Engine.Ui.MiniMap? MiniMapView => FindObjectOfType<Engine.Ui.MiniMap>();

    /// <summary>The minimap follows the object tagged "Player".</summary>
    public void GetMapTartget()
    {
        if (InPlayOne) PointMiniMapAt(Runtime.FindWithTag("Player"));
    }

    private void PointMiniMapAtPlayer() => GetMapTartget();

    private void PointMiniMapAt(Engine.Scene.SceneObject? target)
    {
        if (MiniMapView is { } map) map.Target = target?.Transform;
    }

    /// <summary>Switches the minimap between its corner and full-screen layouts.</summary>
    public void MapClick()
    {
        if (MiniMapView is { } map) map.FullScreen = !map.FullScreen;
        MiniMapCall();
    }

    // The corner layout as authored, kept while the map is full screen.
    private (System.Numerics.Vector2 Pivot, System.Numerics.Vector2 Position, System.Numerics.Vector2 Size, float View)? _cornerMap;

    public void MiniMapCall()
    {
        var element = MiniMap!.GetComponent<Engine.Ui.UiElement>()!;
        var map = MiniMapView;
        if (map is { FullScreen: true })
        {
            _cornerMap ??= (element.Pivot, element.AnchoredPosition, element.SizeDelta, map.ViewSize);
            // Centred on the screen, the size of most of it, showing much more of the world.
            element.AnchorMin = element.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            element.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            element.AnchoredPosition = System.Numerics.Vector2.Zero;
            element.SizeDelta = new System.Numerics.Vector2(560f, 560f);
            map.ViewSize = _cornerMap.Value.View * 3.3f;
        }
        else
        {
            element.AnchorMin = MapMin;
            element.AnchorMax = MapMax;
            if (_cornerMap is not { } corner) return;
            element.Pivot = corner.Pivot;
            element.AnchoredPosition = corner.Position;
            element.SizeDelta = corner.Size;
            if (map != null) map.ViewSize = corner.View;
        }
    }

    /// <summary>The cargo charge of the current job: zero or minus the lost share of its pay.</summary>
    public void GetDamageFine()
    {
        var job = Jobs.NewGameManager.instance!.CurrentMission;
        GoodsDamage = Jobs.JobSettlement.DamageFine(job._cashPoints, GoodsDamageSlider!.Value);
    }

    /// <summary>One contact point of a collision during a job: a point of cargo quality, or the goods screen once none is left.</summary>
    public void CargoHit()
    {
        if (!MissionActive) return;
        var quality = GoodsDamageSlider!;
        if (quality.Value > 0f) quality.Value -= 1f;
        else
        {
            quality.Value = 0f;
            PanelSettings(PanelLayout.CargoDestroyedOverHud);
        }
    }
}
