/*
 * Assembles the widgets of the game service and hands them to the components that drive them.
 * BuildAchievements is the entry: it puts the service manager on the flow manager's owner, builds
 * the unlock notice, and outside a drive goes on to the two menu pages. Those pages live as
 * components on that same owner, while their panels hang under the menu canvas. The code here sets
 * layout and starting texts; later changes go through the references stored in the toast, the rows
 * and the profile component.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Services;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Ui;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

// The game service in every scene: sign-in, the unlock notice; in the menus also the achievement
// list, the profile page of the settings and the player's picture in the profile bar.
public static partial class FlowPanels
{
    /// <summary>In a drive: under the top row of buttons, right of the fine notice, clear of every part of the HUD.</summary>
    public const float ToastYInDrive = 92f;
    /// <summary>In the menus: in the middle, under the profile bar.</summary>
    public const float ToastYInMenus = 76f;

    /// <summary>
    /// The splash prompt, PlayerImage and PlayerNameText must be in place before this runs, because
    /// a missing one is skipped silently and not wired later.
    /// </summary>
    private static void BuildAchievements(PlayManager pm, SceneObject canvas, GameScene scene)
    {
        pm.Owner.AddComponent<GameServicesManager>();
        // The manager is looked up when the callback runs, not captured now, so with no instance
        // at that moment the call does nothing.
        if (pm.Owner.GetComponent<SpleshPrompt>() is { } splash) splash.signIn = () => GameServicesManager.instance?.CallSign();
        BuildAchievementToast(scene);
        // In a drive the method ends here, leaving the guest image and both panel references on
        // the flow manager untouched.
        if (InDrive(canvas)) return;

        // One sprite serves the flow manager, the profile bar and the profile page, so the guest
        // looks the same in all three.
        var guest = new Sprite(AvatarPainter.Paint(null), "guest picture");
        pm.PlayerGuestImage = guest;
        if (pm.PlayerImage is { } picture)
        {
            picture.Sprite = guest;
            picture.Color = Color.White;
            // The picture is a way in too: it signs in, or opens the list.
            picture.Owner.AddComponent<UiButton>().AddListener(() => GameServicesManager.instance?.showAchivement());
        }
        if (pm.PlayerNameText != null) pm.PlayerNameText.BestFit = true;
        BuildAchievementsPage(pm, canvas);
        BuildProfilePage(pm, canvas, guest);
    }

    /// <summary>The garage menu's way to the achievement list.</summary>
    private static UiButton AchievementsMenuButton(PlayManager pm, SceneObject menu) =>
        Button(menu, "AchievementsButton", "ACHIEVEMENTS", Top, new Vector2(260, 60), default, pm.showMyAchievement, Style.Secondary);

    /// <summary>The settings' way to the profile page (in the menus: a drive has no profile to change).</summary>
    private static UiButton? ProfileSettingsButton(PlayManager pm, SceneObject settings)
    {
        if (InDrive(settings)) return null;
        // The page is searched for on the click, so this button may be made before
        // BuildProfilePage has added the component; without one, the click does nothing.
        return Button(settings, "ProfileButton", "PROFILE", BottomLeft, new Vector2(150, 50), new Vector2(0, -92),
            () => pm.Owner.GetComponent<ProfileSettings>()?.Open(), Style.Secondary);
    }

    private static void BuildAchievementToast(GameScene scene)
    {
        var canvas = Canvas(scene, "AchievementToastCanvas", sortOrder: 110);
        var drive = scene.Name is SceneNames.PlayOne or SceneNames.TestTrack;
        // In a drive it scales as the HUD does, so it keeps its place below the clock in any window.
        if (drive) canvas.GetComponent<Canvas>()!.ScaleMode = CanvasScaleMode.Expand;
        var width = drive ? 380f : 440f;
        // Offsets grow downwards from the top edge, so the box starts hidden: at -90 and 76 high,
        // its lower edge is at -14. ShownY, 92 or 76, is the resting place on screen.
        var box = Panel(canvas, "AchievementToast", drive ? TopRight : Top, new Vector2(width, 76), new Vector2(drive ? -16f : 0f, -90f),
            PanelColor.WithAlpha(0.97f), 16f);
        var image = box.GetComponent<UiImage>()!;
        // The notice lies over other controls, so its background must not take the clicks meant
        // for them.
        image.RaycastTarget = false;
        image.BorderWidth = 2f;
        image.BorderColor = Gold.WithAlpha(0.9f);
        var badge = Icon(box, "Badge", "star", Left, new Vector2(44, 44), new Vector2(18, 0), Gold).GetComponent<UiImage>();
        // Text starts at 76 and is 90 narrower than the box, which leaves 14 at the right: 76 +
        // 290 = 366 of 380 in a drive.
        var title = Label(box, "Title", AchievementToast.UnlockedTitle, 15f, TopLeft, new Vector2(width - 90, 22), new Vector2(76, 10), TextAnchor.MiddleLeft, Accent, bold: true);
        var line = Label(box, "Line", "", 22f, TopLeft, new Vector2(width - 90, 32), new Vector2(76, 34), TextAnchor.MiddleLeft, bold: true);
        line.BestFit = true;
        line.Wrap = false;
        // The component sits on the canvas, not on the box, because the box is switched off below
        // and the notice must still be able to bring it up.
        canvas.AddComponent(new AchievementToast
        {
            Box = box.GetComponent<UiElement>(), Badge = badge, Title = title, Line = line, ShownY = drive ? ToastYInDrive : ToastYInMenus,
        });
        box.SetActive(false);
    }

    private static void BuildAchievementsPage(PlayManager pm, SceneObject canvas)
    {
        var panel = Backdrop(canvas, "AchievementsPanel", Color.FromHex("#0e1420f5"));
        pm.AchievementsPanel = panel;
        Title(panel, "ACHIEVEMENTS");
        var summary = Label(panel, "Summary", "", 20f, Top, new Vector2(500, 28), new Vector2(0, 68), color: MutedText);
        var page = pm.Owner.AddComponent(new AchievementsPage { Panel = panel, Summary = summary });

        // Two columns, down the left one first.
        var count = AchievementIds.Catalogue.Count;
        // Rounded up, so an odd count puts the extra card on the left: 7 entries give 4 per
        // column, indexes 0 to 3 and then 4 to 6, where Math.Min stops the second loop.
        var perColumn = (count + 1) / 2;
        var rows = new AchievementsPage.Row[count];
        for (var column = 0; column < 2; column++)
        {
            // A new stack for each column makes both start at the same height.
            var stack = UiStack.Down(from: 108, gap: 10);
            for (var i = column * perColumn; i < Math.Min(count, (column + 1) * perColumn); i++)
                rows[i] = AchievementCard(panel, stack, i, column == 0 ? -295f : 295f);
        }
        // Set after both columns are done; rows[i] belongs to catalogue position i whichever
        // column it stands in.
        page.Rows = rows;
        Button(panel, "Back", "BACK", Bottom, new Vector2(200, 56), new Vector2(0, -24), page.Close, Style.Secondary, "arrow-left");
    }

    private static AchievementsPage.Row AchievementCard(SceneObject panel, UiStack stack, int index, float x)
    {
        // The height offset of 0 is left to the stack. Centred at 295 either side and 570 wide,
        // the columns span -580 to -10 and 10 to 580, a gap of 20.
        var card = stack.Add(Panel(panel, "Achievement" + index, Top, new Vector2(570, 78), new Vector2(x, 0), Secondary.WithAlpha(0.55f), 14f));
        var image = card.GetComponent<UiImage>()!;
        image.BorderWidth = 2f;
        image.RaycastTarget = false;
        var badge = Icon(card, "Badge", "lock", Left, new Vector2(40, 40), new Vector2(16, 0), MutedText).GetComponent<UiImage>()!;
        var name = Label(card, "Name", "", 22f, TopLeft, new Vector2(300, 30), new Vector2(70, 8), TextAnchor.MiddleLeft, bold: true);
        var status = Label(card, "Status", AchievementsPage.LockedText, 16f, TopRight, new Vector2(190, 30), new Vector2(-16, 8), TextAnchor.MiddleRight, MutedText);
        var description = Label(card, "Description", "", 16f, TopLeft, new Vector2(486, 28), new Vector2(70, 42), TextAnchor.MiddleLeft, MutedText);
        name.BestFit = description.BestFit = true;
        name.Wrap = description.Wrap = false;
        // Name and description are still empty and the card reads as locked; the row carries the
        // references needed to fill them in.
        return new AchievementsPage.Row { Card = image, Badge = badge, Name = name, Description = description, Status = status };
    }

    private static void BuildProfilePage(PlayManager pm, SceneObject canvas, Sprite guest)
    {
        var (panel, box) = Prompt(canvas, "ProfilePanel", new Vector2(600, 430), "PROFILE");
        pm.ProfilePanel = panel;
        // It must sit on the flow manager's owner, since that is where the settings' profile
        // button looks for it.
        var profile = pm.Owner.AddComponent(new ProfileSettings { Panel = panel, GuestPicture = guest });

        var picture = box.CreateChild("Picture");
        picture.AddComponent<UiElement>().Place(TopLeft, new Vector2(64, 64), new Vector2(40, 78));
        profile.Picture = picture.AddComponent(new UiImage { Sprite = guest, RaycastTarget = false });
        profile.Status = Label(box, "Status", "", 20f, TopLeft, new Vector2(440, 64), new Vector2(120, 78), TextAnchor.MiddleLeft, MutedText);
        profile.Status.BestFit = true;

        // Starts below the picture, which ends at 78 + 64 = 142.
        var rows = UiStack.Down(from: 170, gap: 22);
        var nameLabel = Label(box, "NameLabel", "Name", 24f, TopLeft, new Vector2(140, 48), new Vector2(40, 0), TextAnchor.MiddleLeft);
        var field = box.CreateChild("NameField");
        field.AddComponent<UiElement>().Place(TopLeft, new Vector2(360, 48), new Vector2(190, 0));
        field.AddComponent(new UiImage { Color = Color.FromHex("#0b1019"), CornerRadius = 10f, BorderWidth = 2f, BorderColor = Accent.WithAlpha(0.6f) });
        var typed = Label(field, "Text", "", 22f, Left, new Vector2(336, 40), new Vector2(12, 0), TextAnchor.MiddleLeft);
        typed.Wrap = false;
        typed.BestFit = true;
        profile.NameField = field.AddComponent(new UiTextField
        {
            Display = typed, MaxLength = ProfileNames.MaxLength, Placeholder = "Your name", TextColor = Text, PlaceholderColor = MutedText,
        });
        profile.NameField.Submitted += profile.NameSubmitted;
        // Label and field go in as one row, so they share a height; their own vertical offsets are
        // 0 until then.
        rows.Add(nameLabel.Owner, field);

        var signInLabel = Label(box, "SignInLabel", "Sign in", 24f, TopLeft, new Vector2(140, 50), new Vector2(40, 0), TextAnchor.MiddleLeft);
        var toggle = Button(box, "SignInToggle", "ON", TopLeft, new Vector2(122, 50), new Vector2(190, 0), profile.ToggleSignIn, Style.Secondary);
        // Relies on the button's text child being named "Caption"; under another name this stays
        // null.
        profile.SignInCaption = toggle.Owner.Transform.Find("Caption")?.Owner.GetComponent<UiText>();
        profile.SignInFace = toggle.Owner.GetComponent<UiImage>();
        rows.Add(signInLabel.Owner, toggle.Owner);
        // Placed by hand, outside the stack: it ends at 336, just above the Done button, whose top
        // is at 430 - 28 - 56 = 346. Another row would need both moved or the box made taller.
        Label(box, "SignInHint", "Signed in, your achievements are kept; off, you play as a guest.", 16f, TopLeft,
            new Vector2(520, 26), new Vector2(40, 310), TextAnchor.MiddleLeft, MutedText);
        Button(box, "Done", "DONE", BottomRight, new Vector2(180, 56), new Vector2(-40, -28), profile.Close, Style.Good, "check");
    }
}
