using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using TruckDelivery.Game.Ui;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// What a reward grants, by its kind (the number a reward button keeps under "btnindex"). The
/// buttons ask for a rewarded promotion first (<see cref="RewardedAdController"/>); this is what a
/// promotion watched to the end pays.
/// </summary>
public static class RewardGrants
{
    public const int Coins200 = 0;
    public const int Coins500 = 1;
    public const int CargoRepair = 2;
    public const int MoreTime = 3;
    public const int DoubleReward = 4;
    /// <summary>500 coins from the free-coin prompt, which closes.</summary>
    public const int FreeCoinPrompt = 5;
    public const int Coins1000 = 6;
    public const int FreeDrive = 7;
    /// <summary>The double reward from the prompt HOME raises, which then carries on home.</summary>
    public const int DoubleRewardPrompt = 8;

    /// <summary>The coins a kind pays; 0 for the kinds that pay in something else.</summary>
    public static int CoinsOf(int kind) => kind switch
    {
        Coins200 => 200,
        Coins500 or FreeCoinPrompt => 500,
        Coins1000 => 1000,
        _ => 0,
    };

    public static void Grant(int kind)
    {
        var pm = PlayManager.instance;
        if (pm == null) return;
        switch (kind)
        {
            case Coins200:
            case Coins500:
            case Coins1000:
                AddCoins(pm, CoinsOf(kind));
                break;
            case FreeCoinPrompt:
                AddCoins(pm, CoinsOf(kind));
                pm.FreeCoinPromptActive(false);
                break;
            case CargoRepair:
                if (pm.GoodsDamageSlider is not { } cargo) return;
                cargo.Value = cargo.MaxValue / 2f;
                pm.ExitToGame();
                break;
            case MoreTime:
                // A minute and sixty seconds: two more minutes on the clock, and it counts again.
                if (TImerScript.instance is not { } timer || pm.FuelSlider is not { } fuel) return;
                timer.minutes += 1f;
                timer.seconds += 60f;
                timer.startCounter = true;
                fuel.Value = fuel.MaxValue / 4f;
                pm.ExitToGame();
                break;
            case DoubleReward:
                NewDropPoint.instance?.DoubleReward();
                pm.DoublePrompt?.SetActive(false);
                break;
            case FreeDrive:
                StartFreeDrive();
                break;
            case DoubleRewardPrompt:
                NewDropPoint.instance?.DoubleReward();
                if (pm.DoublePrompt != null) pm.DoublePromptActive(false);
                break;
            default:
                Log.Warning($"reward kind {kind} does not exist: nothing granted");
                return;
        }
        // After any grant the gold shown is the stored gold.
        if (pm.GoldText != null) pm.GetGold();
    }

    /// <summary>Free drive in a random city: the mode page's choice, reached after its promotion.</summary>
    public static void StartFreeDrive()
    {
        if (UIAnimation.instance is { } pages) pages.FreeModeSelected();
        else Log.Warning("free drive: no mode page in this scene");
    }

    private static void AddCoins(PlayManager pm, int coins)
    {
        var prefs = pm.Runtime.Prefs;
        pm.Gold = Saturating.Add(prefs.GetInt(SaveKeys.MyMoney), coins);
        prefs.SetInt(SaveKeys.MyMoney, pm.Gold);
    }
}
