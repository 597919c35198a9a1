/*
 * Builds the prompts, the mode page, the tutorial lines and, in the garage, the splash, and leaves
 * their objects in the play manager's fields for other code to show and hide. Button presses go
 * back to the play manager, to UIAnimation or, for rewards, through Reward to the rewarded ad
 * controller. BuildPrompts has to run before BuildPromotions, which adds a picture to the exit
 * panel and looks up the splash prompt made here. The splash is built last so that it lies over
 * the rest.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The prompts over a page (exit, rate, reset, coins, ads), the mode page, the tutorial overlays and the splash.
public static partial class FlowPanels
{
    /// <summary>
    /// Each prompt comes back as a pair: the whole prompt, which goes into a field of the play
    /// manager, and its box, which the texts and buttons are placed in.
    /// </summary>
    private static void BuildPrompts(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        (pm.ExitPanel, var eBox) = Prompt(canvas, "ExitPanel", new Vector2(480, 260), "LEAVE THE GAME?");
        Button(eBox, "Yes", "EXIT", BottomLeft, new Vector2(180, 60), new Vector2(40, -36), pm.QuitGame, Style.Danger);
        Button(eBox, "No", "STAY", BottomRight, new Vector2(180, 60), new Vector2(-40, -36), pm.ExitToGame, Style.Good);

        var mode = Backdrop(canvas, "ModeSelectPanel", Color.FromHex("#0e1420e6"));
        pm.ModeSelectPanel = mode;
        Title(mode, "SELECT MODE");
        var modes = UiStack.Across(from: 0, gap: 60);
        // UIAnimation.instance is read when the button is pressed, not while the page is built, so
        // it need not exist yet at this point. The same holds for the other handlers that use it.
        ModeCard(modes.Add(Button(mode, "JobMode", "DELIVERY JOBS", Center, new Vector2(320, 160), default, () => UIAnimation.instance!.ModeSelectNum(1))),
            "truck", AccentDark);
        // Free drive comes after a promotion, watched or not.
        var freeDrive = Reward(pm, Ads.RewardGrants.FreeDrive);
        ModeCard(modes.Add(Button(mode, "FreeMode", "FREE DRIVE", Center, new Vector2(320, 160), default, () =>
        {
            // The mode is chosen before the promotion is asked for, so the choice does not wait on
            // how the promotion ends.
            UIAnimation.instance!.ModeSelectNum(2);
            freeDrive();
        }, Style.Secondary)), "star", Text);
        // Centring needs the full row, so it comes after both cards: 320 + 60 + 320 = 700 units,
        // 350 to each side of the middle.
        modes.Center();
        Button(mode, "Back", "BACK", Bottom, new Vector2(200, 60), new Vector2(0, -40), () => UIAnimation.instance!.ModeSelectActive(false), Style.Secondary, "arrow-left");

        var (rate, rBox) = Prompt(canvas, "RateUsPanel", new Vector2(520, 330), "ENJOYING THE DRIVE?");
        pm.RateUsPanel = rate;
        Label(rBox, "Ask", "Tap the stars to rate Truck Delivery", 22f, Top, new Vector2(480, 32), new Vector2(0, 74), color: MutedText);
        var stars = rate.AddComponent<RateUs>();
        var starRow = UiStack.Across(from: 0, gap: 10);
        // ToArray makes the buttons at once. Left lazy, the row would still be empty when
        // starRow.Center runs. Five stars of 72 with gaps of 10 make 400 units, which leaves 60 on
        // each side of the 520 wide box.
        stars.stars = Enumerable.Range(0, 5).Select(i =>
        {
            // Each run of the lambda has its own i, so every star reports its own number, from 1
            // for the first to 5 for the last.
            var star = starRow.Add(Button(rBox, "Star" + (i + 1), "", Center, new Vector2(72, 72), new Vector2(0, -2), () => pm.EnableStars(i + 1), Style.Secondary));
            // The button face is the star itself.
            var image = star.Owner.GetComponent<UiImage>()!;
            image.Icon = "star";
            // Each star starts in the blank star's colour, so the row begins with no rating shown.
            // The component's blankStar has to be usable as soon as it is added.
            image.Color = stars.blankStar.Color;
            // Factors above 1 brighten the star while it is pressed.
            star.PressedTint = new Color(1.25f, 1.25f, 1.25f);
            return star.Owner;
        }).ToArray();
        starRow.Center();
        Button(rBox, "Later", "LATER", BottomLeft, new Vector2(200, 56), new Vector2(50, -28), () => pm.RateUsPanel!.SetActive(false), Style.Secondary);
        Button(rBox, "Send", "RATE", BottomRight, new Vector2(200, 56), new Vector2(-50, -28), () => pm.RatePrompt(false), Style.Primary, "check");

        (pm.ResetPrompt, var resetBox) = Prompt(canvas, "ResetPrompt", new Vector2(480, 270), "RESET PROGRESS?");
        Label(resetBox, "Message", "Coins, trucks and unlocked jobs are lost for good.", 21f, Top, new Vector2(440, 60), new Vector2(0, 76), color: MutedText);
        Button(resetBox, "Reset", "RESET", BottomLeft, new Vector2(180, 60), new Vector2(40, -30), pm.ResetConfirmed, Style.Danger);
        Button(resetBox, "Cancel", "CANCEL", BottomRight, new Vector2(180, 60), new Vector2(-40, -30), () => pm.ResetPromptActive(false), Style.Good);

        (pm.NoCoinPromptPanel, var nBox) = Prompt(canvas, "NoCoinPromptPanel", new Vector2(500, 270), "NOT ENOUGH COINS");
        Icon(nBox, "Coin", "coin", Top, new Vector2(54, 54), new Vector2(0, 74), Gold);
        Label(nBox, "Message", "Deliver cargo or visit the store to earn more.", 21f, Top, new Vector2(460, 30), new Vector2(0, 136), color: MutedText);
        Button(nBox, "Store", "STORE", BottomLeft, new Vector2(180, 56), new Vector2(50, -26), () =>
        {
            // The prompt hides itself before the store is asked for, so it is not left standing
            // over the store page.
            pm.NoCoinPromptPanel!.SetActive(false);
            pm.PanelSettings(PanelLayout.Store);
        }, Style.Good, "coin");
        Button(nBox, "Ok", "OK", BottomRight, new Vector2(180, 56), new Vector2(-50, -26), () => pm.NoCoinPromptPanel!.SetActive(false), Style.Secondary);

        (pm.DoublePrompt, var doublePrompt) = Prompt(canvas, "DoublePrompt", new Vector2(480, 240), "DOUBLE YOUR PAY?");
        Label(doublePrompt, "Message", "Watch a short promotion to be paid this delivery once more.", 21f, Top, new Vector2(440, 60), new Vector2(0, 76), color: MutedText);
        Button(doublePrompt, "No", "NO THANKS", BottomLeft, new Vector2(190, 56), new Vector2(40, -26), () => pm.DoublePromptActive(false), Style.Secondary);
        // The press only starts the promotion for this reward kind; unlike NO THANKS it does not
        // close the prompt here.
        Button(doublePrompt, "Watch", "WATCH", BottomRight, new Vector2(190, 56), new Vector2(-40, -26), Reward(pm, Ads.RewardGrants.DoubleRewardPrompt), Style.Good, "play");

        (pm.FreeCoinPrompt, var freeCoin) = Prompt(canvas, "FreeCoinPrompt", new Vector2(480, 240), "FREE COINS");
        // The 500 is plain text and is not read from the grant, so it has to be changed together
        // with what FreeCoinPrompt pays.
        Label(freeCoin, "Message", "Watch a short promotion for 500 coins.", 21f, Top, new Vector2(440, 40), new Vector2(0, 80), color: MutedText);
        Button(freeCoin, "Close", "CLOSE", BottomLeft, new Vector2(170, 56), new Vector2(40, -26), () => pm.FreeCoinPromptActive(false), Style.Secondary);
        Button(freeCoin, "Watch", "WATCH", BottomRight, new Vector2(190, 56), new Vector2(-40, -26), Reward(pm, Ads.RewardGrants.FreeCoinPrompt), Style.Good, "play");

        (pm.NoAdNotification, var noAd) = Prompt(canvas, "NoAdNotification", new Vector2(480, 220), "NO VIDEO AVAILABLE");
        Label(noAd, "Message", "Try again later.", 21f, Top, new Vector2(440, 30), new Vector2(0, 80), color: MutedText);
        Button(noAd, "Close", "OK", Bottom, new Vector2(160, 56), new Vector2(0, -26), () => pm.NoAdNotificationActive(false));

        // Tutorial overlays: shown by the scene's first state, hidden once the player gets going.
        var tutorial = Group(canvas, "TutorialPanel");
        pm.TutorialPanel = tutorial;
        // One line under the other, from a little above the middle of the screen.
        var lines = UiStack.Down(from: -140, gap: 0);
        // At 40 units a line without gaps, the five lines start at -140, -100, -60, -20 and 20.
        // Each field gets the line's own object, so one hint can be shown or hidden without the
        // others.
        pm.StartTut = lines.Add(Label(tutorial, "StartTut", "Press I to start the engine", 26f, Center, new Vector2(600, 40))).Owner;
        pm.AcceleratorTut = lines.Add(Label(tutorial, "AcceleratorTut", "Hold W to drive", 26f, Center, new Vector2(600, 40))).Owner;
        pm.TrailerTut = lines.Add(Label(tutorial, "TrailerTut", "Back into the trailer to couple it", 26f, Center, new Vector2(600, 40))).Owner;
        pm.MapTut = lines.Add(Label(tutorial, "MapTut", "Follow the route on the map", 26f, Center, new Vector2(600, 40))).Owner;
        pm.NewTut = lines.Add(Label(tutorial, "NewTut", "Find a job depot to take a job", 26f, Center, new Vector2(600, 40))).Owner;

        // The splash greets the first scene of a run, over everything else of the page.
        if (scene.Name == SceneNames.Garage)
        {
            var splash = Backdrop(canvas, "SplashScreen", Color.FromHex("#070a12d8"));
            var card = Panel(splash, "Card", Center, new Vector2(620, 330), Vector2.Zero);
            Icon(card, "Truck", "truck", Top, new Vector2(150, 90), new Vector2(0, 28), Accent);
            Label(card, "Title", "TRUCK DELIVERY", 52f, Top, new Vector2(580, 64), new Vector2(0, 124), color: Accent, bold: true);
            Label(card, "Tagline", "Haul cargo across four cities", 22f, Top, new Vector2(580, 30), new Vector2(0, 190), color: MutedText);
            var bar = Slider(card, "Progress", Bottom, new Vector2(440, 10), new Vector2(0, -84), 0f, 1f, 0f, handle: false);
            // Added to the manager's object and not to the splash, because BuildPromotions looks
            // for it there to connect the consent prompt. It has to exist before the progress bar
            // and the SKIP button, which both refer to it.
            var prompt = pm.Owner.AddComponent(new SpleshPrompt { splashScreen = splash });
            bar.Owner.AddComponent(new SplashProgress { prompt = prompt });
            Button(card, "Skip", "SKIP", Bottom, new Vector2(150, 46), new Vector2(0, -22), prompt.Nothanks, Style.Secondary, "arrow-right");
        }
    }

    /// <summary>A mode button as a card: its picture above its caption.</summary>
    private static void ModeCard(UiButton button, string icon, Color color)
    {
        // The icon takes y 18 to 94 of the card. The caption is then moved to clear it; a button
        // without a "Caption" child just gets the icon.
        Icon(button.Owner, "Icon", icon, Top, new Vector2(76, 76), new Vector2(0, 18), color);
        if (button.Owner.Transform.Find("Caption")?.Owner.GetComponent<UiElement>() is { } caption)
            caption.AnchoredPosition = new Vector2(0, 40);
    }
}
