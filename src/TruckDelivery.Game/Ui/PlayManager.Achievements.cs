using System.Collections;
using System.Runtime.CompilerServices;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Game.Ui;
using TruckDelivery.Game.Vehicle;
using static TruckDelivery.Game.Ui.AchievementIds;

namespace TruckDelivery.Game.Flow;

// Achievements: the report sites the other subsystems call, the sign-in of the profile bar and
// the player's picture.
public sealed partial class PlayManager
{
    public const string SignedInGuestName = "Guest_2";
    public const string SignedOutGuestName = "Guest_3";

    // Our own marks, for the achievements no site of the game reported.
    public const int DeliveryAgentDrops = 10;
    public const int TwinCargoDropsInOneDrive = 2;
    public const int PocketPayout = 5000;
    public const int TerrificLevel = 5;
    public const int SecuredDropsWanted = 3;

    /// <summary>The achievements page, in the menus.</summary>
    public SceneObject? AchievementsPanel;
    /// <summary>The profile page of the settings, in the menus.</summary>
    public SceneObject? ProfilePanel;

    private IGameServices Services => Runtime.GameServices;
    private bool SignedIn => Services.LocalUser.IsAuthenticated;
    private bool FlagSet(string key) => Prefs.GetInt(key) != 0;

    /// <summary>Deliveries made since this drive started.</summary>
    private int _deliveriesThisDrive;
    private Action<Action>? _firstBuyReport;

    /// <summary>
    /// Reports <paramref name="id"/> unlocked; when the service answers, success or not, the flag
    /// <paramref name="flag"/> is stored and the site stays silent from then on. A report on its
    /// way is not sent again, even from the next scene.
    /// </summary>
    public void ReportAchievement(string id, string flag) => ReportAchievement(id, flag, null);

    private void ReportAchievement(string id, string flag, Action? done)
    {
        var inFlight = ReportsOnTheirWay.GetValue(Runtime, _ => new HashSet<string>(StringComparer.Ordinal));
        if (!inFlight.Add(flag)) return;
        var prefs = Prefs;
        var debug = debugOn;
        Services.ReportProgress(id, 100, success =>
        {
            inFlight.Remove(flag);
            if (done != null) done();
            else prefs.SetInt(flag, 1);
            if (debug) Log.Info($"achievement {id} reported ({(success ? "taken" : "refused")}); {flag} = 1");
        });
    }

    private static readonly ConditionalWeakTable<GameRuntime, HashSet<string>> ReportsOnTheirWay = new();

    // ---- the sites ----

    /// <summary>The job board has just opened.</summary>
    private void BoardOpenedAchievementCheck()
    {
        if (!FlagSet(SaveKeys.FirstJobDone) && SignedIn) ReportAchievement(achievement_big_shot, SaveKeys.FirstJobDone);
    }

    /// <summary>A delivery has just been counted.</summary>
    private void DeliveryAchievementChecks()
    {
        _deliveriesThisDrive++;
        if (!SignedIn) return;
        var drops = Prefs.GetInt(SaveKeys.DropCount);
        var cityDrops = Prefs.GetInt(SaveKeys.DropCountCity);
        // The first-job flag comes back with its report: it leads to the second mark at the next delivery.
        if (!FlagSet(SaveKeys.FirstJobDone)) ReportAchievement(achievement_big_shot, SaveKeys.FirstJobDone);
        else if (!FlagSet(SaveKeys.Drop2)) ReportAchievement(achievement_dropship, SaveKeys.Drop2);
        // The counters start at 0 with the first delivery; a mark passed while signed out is reported at the next.
        if (cityDrops >= 4 && !FlagSet(SaveKeys.DropCity4)) ReportAchievement(achievement_cargo_carrier, SaveKeys.DropCity4);
        if (drops >= 5 && !FlagSet(SaveKeys.Drop5)) ReportAchievement(achievement_dropship, SaveKeys.Drop5);
        if (drops >= 3 && !FlagSet(SaveKeys.Twin)) ReportAchievement(achievement_secured, SaveKeys.Twin);
        if (drops >= DeliveryAgentDrops - 1 && !FlagSet(SaveKeys.DeliveryAgent)) ReportAchievement(achievement_delivery_agent, SaveKeys.DeliveryAgent);
        if (_deliveriesThisDrive >= TwinCargoDropsInOneDrive && !FlagSet(SaveKeys.TwinCargo)) ReportAchievement(achievement_twin_cargo, SaveKeys.TwinCargo);
    }

    /// <summary>
    /// The settlement has credited <paramref name="total"/>: this delivery's own cargo charge is in
    /// <see cref="GoodsDamage"/> by now. Each delivery without damage counts toward the secured mark.
    /// </summary>
    public void SettlementAchievementChecks(int total)
    {
        if (!Prefs.HasKey(SaveKeys.SecuredDrop)) Prefs.SetInt(SaveKeys.SecuredDrop, 0);
        if (MathF.Abs(GoodsDamage) < 0.5f) Prefs.SetInt(SaveKeys.SecuredDrop, Saturating.Add(Prefs.GetInt(SaveKeys.SecuredDrop), 1));
        if (!SignedIn) return;
        if (Prefs.GetInt(SaveKeys.SecuredDrop) >= SecuredDropsWanted && !FlagSet(SaveKeys.Secured)) ReportAchievement(achievement_secured, SaveKeys.Secured);
        if (total >= PocketPayout && !FlagSet(SaveKeys.CashInThePocket)) ReportAchievement(achievement_cash_in_the_pocket, SaveKeys.CashInThePocket);
        if (Prefs.GetInt(SaveKeys.CurLvl) >= TerrificLevel && !FlagSet(SaveKeys.TerrificTransporter))
            ReportAchievement(achievement_terrific_transporter, SaveKeys.TerrificTransporter);
    }

    /// <summary>A lower-band fine was charged above 70 km/h.</summary>
    private void LowerBandSpeedAchievementCheck()
    {
        if (!FlagSet(SaveKeys.Whizz) && SignedIn) ReportAchievement(achievement_whizz, SaveKeys.Whizz);
    }

    /// <summary>Every speed check.</summary>
    private void TopSpeedAchievementCheck()
    {
        if (speed >= 100f && !FlagSet(SaveKeys.Expert) && SignedIn) ReportAchievement(achievement_expert_trucker, SaveKeys.Expert);
    }

    /// <summary>Every player refresh; the savings marks report signed in or not.</summary>
    private void GoldAchievementChecks()
    {
        if (!FlagSet(SaveKeys.Cash1) && Gold >= 5000) ReportAchievement(achievement_big_shot, SaveKeys.Cash1);
        if (!FlagSet(SaveKeys.Cash2) && Gold >= 10000) ReportAchievement(achievement_cash_in_the_bank, SaveKeys.Cash2);
    }

    /// <summary>The first-purchase report while someone is signed in; its completion stores the flag.</summary>
    private Action<Action>? SignedInFirstPurchaseReport() =>
        SignedIn ? _firstBuyReport ??= done => ReportAchievement(achievement_big_shot, SaveKeys.FirstBuy, done) : null;

    // ---- sign-in and the profile bar ----

    public void AchivementCheck()
    {
        var services = Services;
        services.Initialize(GameServicesManager.DefaultConfiguration() with
        {
            EnableSavedGames = true, RequestEmail = true, RequestIdToken = true, RequestServerAuthCode = true, ForceRefreshToken = false,
        });
        services.DebugLogEnabled = true;
        services.Activate();
        if (services.LocalUser.IsAuthenticated)
        {
            ShowPlayerName(Prefs.GetString(SaveKeys.Name), SignedInGuestName);
        }
        else
        {
            Prefs.SetString(SaveKeys.Name, services.LocalUser.UserName);
            ShowPlayerName(Prefs.GetString(SaveKeys.Name), SignedOutGuestName);
        }
        ApplyVolumes();
    }

    private void ShowPlayerName(string name, string guest)
    {
        if (name.Length == 0) PlayerName = name = guest;
        if (PlayerNameText != null) PlayerNameText.Text = name;
    }

    /// <summary>The horn and the music at the sliders' values: the truck's sounds when there is a truck, else the scene's.</summary>
    private void ApplyVolumes()
    {
        var sounds = playerIns?.GetComponent<SoundManager>() ?? FindObjectOfType<SoundManager>();
        if (sounds == null) return;
        if (sounds.Horn != null && EffectSlider != null) sounds.Horn.Volume = EffectSlider.Value;
        if (sounds.BGMusic != null && MusicSlider != null) sounds.BGMusic.Volume = MusicSlider.Value;
    }

    /// <summary>The achievements button: the list, after a sign-in if nobody is signed in.</summary>
    public void showMyAchievement()
    {
        var services = Services;
        if (services.LocalUser.IsAuthenticated)
        {
            services.ShowAchievementsUI();
            Prefs.SetString(SaveKeys.Name, services.LocalUser.UserName);
            if (PlayerNameText != null) PlayerNameText.Text = Prefs.GetString(SaveKeys.Name);
            return;
        }
        services.Authenticate(_ =>
        {
            if (IsDestroyed) return;
            string name;
            if (services.LocalUser.IsAuthenticated)
            {
                showMyAchievement();
                Prefs.SetString(SaveKeys.Name, services.LocalUser.UserName);
                name = Prefs.GetString(SaveKeys.Name);
            }
            else
            {
                name = GuestName;
                AchievementToast.instance?.Tell(AchievementToast.SignedOutTitle, AchievementToast.SignedOutLine);
            }
            PlayerName = name;
            if (PlayerNameText != null) PlayerNameText.Text = name;
            downloadImg();
        });
    }

    // ---- the picture ----

    public void downloadImg() => StartSequence(DownloadImageSequence());

    private IEnumerator DownloadImageSequence()
    {
        var services = Services;
        if (!services.LocalUser.IsAuthenticated)
        {
            ShowPicture(PlayerGuestImage);
            yield break;
        }
        var texture = new Texture2D(1, 1, "player picture");
        Texture2D? download = null;
        var done = false;
        services.LoadImage(services.LocalUser.ImageUrl, picture =>
        {
            download = picture;
            done = true;
        });
        while (!done) yield return null;
        if (download != null && services.LocalUser.IsAuthenticated)
        {
            texture = download;
            Log.Info("Downloading12345...");
        }
        else Log.Info("Downloading5555555...");
        _myImage = new Sprite(texture, "player picture");
        ShowPicture(services.LocalUser.IsAuthenticated ? _myImage : PlayerGuestImage);
    }

    private void ShowPicture(Sprite? picture)
    {
        if (PlayerImage == null) return;
        PlayerImage.Sprite = picture;
        // A picture is shown as painted; without one the disc keeps its colour.
        PlayerImage.Color = picture != null ? Color.White : Scenes.UiKit.Accent;
    }
}
