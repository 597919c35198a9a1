using System.Globalization;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game.Flow;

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
        Gold += money;
        Prefs.SetInt(SaveKeys.MyMoney, Gold);
        GetGold();
    }

    public void CheckTruckPrefs(bool CheckOn)
    {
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
        var price = TruckPrice[CurrentTruck];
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
    }

    public void TruckPanelC()
    {
        if (TruckPanel!.ActiveSelf)
        {
            PanelSettings(1);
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

    /// <summary>The first-purchase achievement check; reports come with the game-services client.</summary>
    private void FirstPurchaseCheck() { }

    /// <summary>The gold achievement checks; reports come with the game-services client.</summary>
    private void GoldAchievementChecks() { }
}
