using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Ads;
using TruckDelivery.Game.Flow;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The job board, the screens that stop a job and the job-complete page.
public static partial class FlowPanels
{
    private static void BuildJobScreens(PlayManager pm, SceneObject canvas)
    {
        JobPanels.BuildJobBoard(pm, canvas);

        pm.TimeOutPanel = StoppedScreen(pm, canvas, "TimeOutPanel", "TIME OUT", "The delivery ran out of time.", "MORE TIME", Reward(pm, RewardGrants.MoreTime));
        pm.GoodsPanel = StoppedScreen(pm, canvas, "GoodsPanel", "CARGO DESTROYED", "Too many hits: the goods are ruined.", "REPAIR CARGO", Reward(pm, RewardGrants.CargoRepair));

        JobPanels.BuildCompletePage(pm, canvas);
    }

    /// <summary>A screen that stops the job: its message, a way to carry on (a rewarded promotion), retry and home.</summary>
    private static SceneObject StoppedScreen(PlayManager pm, SceneObject canvas, string name, string title, string message, string carryOn, Action carryOnGrant)
    {
        var (screen, box) = Prompt(canvas, name, new Vector2(520, 360), title);
        Label(box, "Message", message, 24f, Top, new Vector2(500, 40), new Vector2(0, 90));
        Button(box, "CarryOn", carryOn, Top, new Vector2(300, 60), new Vector2(0, 160), carryOnGrant, Style.Good);
        Button(box, "Retry", "RETRY", BottomLeft, new Vector2(200, 56), new Vector2(50, -30), pm.Retry, Style.Secondary);
        Button(box, "Home", "HOME", BottomRight, new Vector2(200, 56), new Vector2(-50, -30), pm.RestartHome, Style.Secondary, "home");
        return screen;
    }
}
