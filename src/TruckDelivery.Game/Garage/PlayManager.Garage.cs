using System.Globalization;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Flow;

// Gold and the truck catalogue.
public sealed partial class PlayManager
{
    public void GetGold()
    {
        if (!Prefs.HasKey(SaveKeys.MyMoney))
        {
            Gold = 200;
            Prefs.SetInt(SaveKeys.MyMoney, 200);
        }
        Gold = Prefs.GetInt(SaveKeys.MyMoney);
        GoldText!.Text = Gold.ToString(CultureInfo.InvariantCulture);
        if (debugOn) Log.Info("Save Gold = " + Gold);
    }

    public void SetGold()
    {
        Prefs.SetInt(SaveKeys.MyMoney, Gold);
        GoldText!.Text = Gold.ToString(CultureInfo.InvariantCulture);
    }

    public void GetMoreGold(int money)
    {
        Gold = Saturating.Add(Gold, money);
        Prefs.SetInt(SaveKeys.MyMoney, Gold);
        GetGold();
    }

    public void CheckTruckPrefs(bool CheckOn)
    {
        RememberAuthoredPrices();
        for (var i = 0; i < TruckPrice.Length; i++)
        {
            var key = SaveKeys.TruckPrice(i);
            if (CheckOn)
            {
                if (debugOn) Log.Info("New key is set");
                Prefs.SetInt(key, TruckPrice[i]);
            }
            else if (Prefs.HasKey(key)) TruckPrice[i] = Prefs.GetInt(key);
            else Prefs.SetInt(key, TruckPrice[i]);
        }
        FirstPurchaseCheck();
    }

    public void CheckTruckPrice()
    {
        if (!TruckPanel!.ActiveSelf) return;
        GetGold();
        CheckTruckPrefs(false);
        NameText!.Text = TruckName[CurrentTruck];
        var price = TruckPrice[CurrentTruck];
        PriceText!.Text = price.ToString(CultureInfo.InvariantCulture);
        BuyInGarage!.SetActive(price != 0);
        PriceTextButton!.SetActive(price != 0);
        DriveButton!.Interactable = price == 0;
    }

    public void BuyTruck()
    {
        RememberAuthoredPrices();
        var price = TruckPrice[CurrentTruck];
        // A damaged save can hold a price below zero: buying must never pay the player.
        if (price < 0)
        {
            Log.Warning($"truck {CurrentTruck} has the price {price}; it cannot be bought until the price is sound");
            return;
        }
        if (Gold < price)
        {
            NoCoinPromptPanel!.SetActive(true);
            return;
        }
        Gold -= price;
        TruckPrice[CurrentTruck] = 0;
        SetGold();
        CheckTruckPrefs(true);
    }

    public void TruckNext()
    {
        if (CurrentTruck >= playerTruck.Length - 1) CurrentTruck = -1;
        CurrentTruck++;
        CurrentSelectTruck();
    }

    public void TruckPrev()
    {
        if (CurrentTruck <= 0) CurrentTruck = playerTruck.Length;
        CurrentTruck--;
        CurrentSelectTruck();
    }

    public void CurrentSelectTruck()
    {
        foreach (var truck in playerTruck) truck.SetActive(false);
        Prefs.SetInt(SaveKeys.ThisTruck, CurrentTruck);
        playerTruck[CurrentTruck].SetActive(true);
        if (InDrivingScene)
        {
            CheckReference();
            TManager!.GetTrailer(CurrentTrailer);
        }
        else if (playerTruck[CurrentTruck].GetComponent<TrailerManager>() is { } shownTrailer)
        {
            // The showroom's trucks carry their trailers: the trailer panel works on the one on show.
            TManager = shownTrailer;
            TManager.GetTrailer(Math.Clamp(CurrentTrailer, 0, TManager.PlayerLoader.Length - 1));
        }
    }

    public void TruckPanelC()
    {
        if (TruckPanel!.ActiveSelf)
        {
            PanelSettings(PanelLayout.Driving);
            return;
        }
        TruckPanel.SetActive(true);
        if (SceneName != SceneNames.Home) SpawnOnStart();
    }

    public void TruckPanelDone()
    {
        TruckPanel!.SetActive(false);
        PlayPanel!.SetActive(true);
        MiniMap!.SetActive(true);
        MiniButton!.SetActive(true);
        TrailerPanel!.SetActive(false);
        PlayerUpdate();
    }

    public void TrailerPanelC() => TrailerPanel!.SetActive(true);

    public void TrailerNext()
    {
        if (CurrentTrailer >= TManager!.PlayerLoader.Length - 1) CurrentTrailer = -1;
        CurrentTrailer++;
        TManager.GetTrailer(CurrentTrailer);
    }

    public void TrailerPre()
    {
        if (CurrentTrailer <= 0) CurrentTrailer = TManager!.PlayerLoader.Length;
        CurrentTrailer--;
        TManager!.GetTrailer(CurrentTrailer);
    }

    /// <summary>
    /// Reports the first-purchase achievement to the game service, with the completion to call once
    /// the report went through; null while no game service is signed in.
    /// </summary>
    public Action<Action>? ReportFirstPurchase;

    private int[]? _authoredPrices;
    private bool _firstPurchaseReported;

    /// <summary>Keeps the catalogue prices as authored with the scene, before a stored price or a purchase changes them.</summary>
    private void RememberAuthoredPrices() => _authoredPrices ??= (int[])TruckPrice.Clone();

    /// <summary>
    /// A first purchase has happened when a truck that is not free in the catalogue has a stored
    /// remaining price of 0: it can only have got there through a purchase.
    /// </summary>
    public static bool HasFirstPurchase(Engine.Persistence.PrefStore prefs, IReadOnlyList<int> authoredPrices)
    {
        for (var i = 0; i < authoredPrices.Count; i++)
        {
            var key = SaveKeys.TruckPrice(i);
            if (authoredPrices[i] > 0 && prefs.HasKey(key) && prefs.GetInt(key) == 0) return true;
        }
        return false;
    }

    private void FirstPurchaseCheck()
    {
        var report = ReportFirstPurchase ?? SignedInFirstPurchaseReport();
        if (report == null || _firstPurchaseReported || Prefs.GetInt(SaveKeys.FirstBuy) != 0) return;
        RememberAuthoredPrices();
        if (!HasFirstPurchase(Prefs, _authoredPrices!)) return;
        // One report per scene; the stored flag stops it for good once the service confirms.
        _firstPurchaseReported = true;
        report(() => Prefs.SetInt(SaveKeys.FirstBuy, 1));
    }
}
