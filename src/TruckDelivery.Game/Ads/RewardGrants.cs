using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;

namespace TruckDelivery.Game.Ads;

/// <summary>
/// What a reward grants, by its kind (the number a reward button keeps under "btnindex"). The
/// job screens' buttons grant at once: no video service stands in front of them on the desktop.
/// </summary>
public static class RewardGrants
{
    public const int CargoRepair = 2;
    public const int MoreTime = 3;
    public const int DoubleReward = 4;

    public static void Grant(int kind)
    {
        var pm = PlayManager.instance!;
        switch (kind)
        {
            case CargoRepair:
                var cargo = pm.GoodsDamageSlider!;
                cargo.Value = cargo.MaxValue / 2f;
                pm.ExitToGame();
                break;
            case MoreTime:
                // A minute and sixty seconds: two more minutes on the clock, and it counts again.
                var timer = TImerScript.instance!;
                timer.minutes += 1f;
                timer.seconds += 60f;
                timer.startCounter = true;
                var fuel = pm.FuelSlider!;
                fuel.Value = fuel.MaxValue / 4f;
                pm.ExitToGame();
                break;
            case DoubleReward:
                NewDropPoint.instance?.DoubleReward();
                pm.DoublePrompt?.SetActive(false);
                break;
        }
    }
}
