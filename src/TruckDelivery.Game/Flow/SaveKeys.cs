namespace TruckDelivery.Game.Flow;

/// <summary>Every key the game keeps in the save store.</summary>
public static class SaveKeys
{
    // Game flow
    public const string ThisScene = "ThisScene";
    public const string SpawnPoint = "SpawnPoint";
    public const string ThisTruck = "ThisTruck";
    public const string Tutorial = "Tutorial";
    public const string FreeMode = "FreeMode";
    public const string Name = "name";

    // Economy and garage
    public const string MyMoney = "MyMoney";

    /// <summary>Remaining price of a truck: "Truck0".."Truck3", and the empty key for truck 4 and on.</summary>
    public static string TruckPrice(int truck) => truck is >= 0 and <= 3 ? "Truck" + truck : "";

    // Jobs and progress
    public const string MapSelected = "MapSelected";
    public const string XpPoints = "xpPoints";
    public const string CurLvl = "curLvl";

    // Achievements: a flag is 1 once its report has come back; the counters count deliveries.
    public const string DropCount = "DropCount";
    public const string DropCountCity = "DropCountCity";
    public const string SecuredDrop = "SecuredDrop";
    public const string FirstJobDone = "FirstJobDone";
    public const string Drop2 = "drop2";
    public const string DropCity4 = "dropcity4";
    public const string Drop5 = "drop5";
    public const string Twin = "twin";
    public const string Secured = "Secured";
    public const string Whizz = "whizz";
    public const string Expert = "expert";
    public const string Cash1 = "cash1";
    public const string Cash2 = "cash2";
    public const string FirstBuy = "FirstBuy";
    public const string DeliveryAgent = "DeliveryAgent";
    public const string TwinCargo = "TwinCargo";
    public const string CashInThePocket = "CashInThePocket";
    public const string TerrificTransporter = "TerrificTransporter";

    // Driver controls
    public const string Con = "con";

    // Desktop settings (the bindings live under "bind." + the action's id)
    public const string OnScreenControls = "hud.OnScreenControls";
    public const string ReversingGuide = "hud.ReversingGuide";
    public const string WindowMode = "gfx.WindowMode";
    public const string WindowWidth = "gfx.Width";
    public const string WindowHeight = "gfx.Height";
    public const string VSync = "gfx.VSync";
    public const string FrameCap = "gfx.FrameCap";
    public const string PictureScale = "gfx.PictureScale";
    public const string Shadows = "gfx.Shadows";
    public const string AntiAliasing = "gfx.AntiAliasing";
    public const string StreetDetail = "gfx.StreetDetail";
    public const string MasterVolume = "vol.Master";
    public const string VehicleVolume = "vol.Vehicle";
    public const string InterfaceVolume = "vol.Interface";

    // Cameras
    public const string Preview = "Preview";

    // Rating prompt
    public const string PauseRateUs = "PauseRateUs";
    public const string ShowRateusOnGarage = "ShowRateusOnGarage";
    public const string RateStar = "ratestar";
    public const string RatingDone = "ratingdone";

    // Advertising and consent
    public const string BtnIndex = "btnindex";
    public const string MyConcent = "myconcent";
    /// <summary>1 when the player switched the game's promotions off in the settings; absent or 0, they are on.</summary>
    public const string PromotionsOff = "PromotionsOff";
}
