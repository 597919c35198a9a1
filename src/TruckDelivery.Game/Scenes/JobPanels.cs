/*
 * Builds three job panels under a canvas and stores the references the job flow needs in the
 * shared PlayManager. Each public method creates its panel, assigns it to the matching PlayManager
 * field and returns the same object. The board also fills PlayManager's arrays of per-row labels,
 * while the complete page wires its figures into a NewDropPoint component on PlayManager's own
 * object. The private helpers at the end fix the sizes, fonts and anchors, so the builders pass
 * little more than names and positions. UiStack hands out the running positions of rows and
 * columns.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Jobs;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Scenes;

/// <summary>The job board, the job-complete page and the goods-info panel.</summary>
public static class JobPanels
{
    /// <summary>
    /// Sizes every per-row array and the build loop. JobSites lays out its destinations with a
    /// literal 5 jobs per city, so the two numbers have to change together.
    /// </summary>
    public const int Rows = 5;

    /// <summary>Board trailer picture colours, by cargo variant.</summary>
    private static readonly Color[] VariantColors =
    [
        Color.FromHex("#c9a36b"), Color.FromHex("#c8ccd2"), Color.FromHex("#d65a31"), Color.FromHex("#7d8794"), Color.FromHex("#8a5a32"),
    ];

    /// <summary>
    /// Builds the header line, five clickable entries, one shared detail strip and the accept and
    /// decline buttons. The row labels start empty; they are collected in arrays and handed to
    /// PlayManager once the loop has filled them.
    /// </summary>
    public static SceneObject BuildJobBoard(PlayManager pm, SceneObject canvas)
    {
        var board = Panel(canvas, "JobPanel", Center, new Vector2(920, 580));
        pm.JobPanel = board;
        board.Tag = "contractsPage";
        Title(board, "JOB BOARD");
        pm.CityNameText = Label(board, "CityNameText", "Selected City", 22f, Top, new Vector2(600, 30), new Vector2(0, 64), color: MutedText);
        pm.CurCityName = WorldLayout.Cities.Select(c => c.Name).ToArray();
        // Sprite i pairs colour i with cargo kind i, so CargoKinds needs at least as many entries
        // as VariantColors; a shorter list would fail here with an index error.
        pm.TrailerSprite = VariantColors.Select((c, i) => Swatch(c, "trailer " + TruckModels.CargoKinds[i])).ToArray();
        var lockSprite = Swatch(Danger, "lock");
        var unlockSprite = Swatch(Good, "unlock");

        // Header positions are measured on the 920-wide board, cell positions on the 880-wide rows
        // centred in it. A row therefore starts 20 in, and the cargo cells at row x 360 sit under
        // the header at board x 380.
        Header(board, "JOB", 90); Header(board, "CARGO / TO", 380); Header(board, "DISTANCE", 540); Header(board, "TIME", 650); Header(board, "PAY", 790);

        var company = new UiText[Rows]; var courier = new UiText[Rows]; var type = new UiText[Rows]; var to = new UiText[Rows];
        var dest = new UiText[Rows]; var time = new UiText[Rows]; var cost = new UiText[Rows]; var pictures = new UiImage[Rows];
        var entries = new MissionButtonScript[Rows];

        // Detail view of the clicked job.
        var detail = Panel(board, "Details", Top, new Vector2(880, 40), default, Secondary.WithAlpha(0.6f), 10f);
        // Four 210-wide labels with gaps of 8 start at 12, 230, 448 and 666 and end at 876, just
        // inside the 880-wide strip. A fifth label or a wider one would not fit.
        var detailColumns = UiStack.Across(from: 12, gap: 8);
        var dDest = detailColumns.Add(Detail(detail, "Destination", "Pick a job"));
        var dProduct = detailColumns.Add(Detail(detail, "Product", ""));
        var dDistance = detailColumns.Add(Detail(detail, "distance", ""));
        var dTime = detailColumns.Add(Detail(detail, "timetex", ""));

        // The five entries down the board, the detail view a little apart under them.
        var rows = UiStack.Down(from: 130, gap: 6);

        // Entries are 56 high with gaps of 6, so they start 62 apart: 130, 192, 254, 316 and 378.
        // Index j names the same job row in each array and in the entry's _missionIndex.
        for (var j = 0; j < Rows; j++)
        {
            var row = rows.Add(Panel(board, "Entry" + j, Top, new Vector2(880, 56), default, Secondary.WithAlpha(0.85f), 10f));
            var button = row.AddComponent<UiButton>();
            // Children 0..3 in this order: the lock overlay must be child 3.
            var columns = Group(row, "Columns");
            var picture = columns.CreateChild("TrailerImage");
            picture.AddComponent<UiElement>().Place(Left, new Vector2(56, 30), new Vector2(10, 0), new Vector2(0, 0.5f));
            pictures[j] = picture.AddComponent(new UiImage { RaycastTarget = false, CornerRadius = 4 });
            company[j] = Cell(columns, "CourierCompany", 76, 30, 270, 16f, MutedText);
            courier[j] = Cell(columns, "CourierName", 76 + 175, 30, 100, 16f, MutedText);
            type[j] = Cell(columns, "CourierType", 360, 4, 160, 18f, Text);
            to[j] = Cell(columns, "TypeName", 360, 30, 160, 16f, MutedText);
            dest[j] = Cell(columns, "CourierDest", 530, 14, 100, 18f, Text);
            time[j] = Cell(columns, "CourierTime", 640, 14, 130, 18f, Text);
            var title = Cell(row, "Title", 76, 4, 280, 20f, Text, bold: true);
            cost[j] = Cell(row, "CostText", 780, 14, 90, 20f, UiKit.Gold, bold: true);
            // Columns, Title and CostText were created before it, which makes this child 3. The
            // lock badge follows as child 4, so anything new on the row belongs after the overlay
            // or inside Columns.
            var overlay = row.CreateChild("LockOverlay");
            overlay.AddComponent<UiElement>().Stretch();
            // The overlay covers the whole row, so it must not be a raycast target, or it would
            // take the pointer from the button underneath. The note and the badge are switched off
            // for the same reason.
            overlay.AddComponent(new UiImage { Color = Dim, CornerRadius = 10, RaycastTarget = false });
            // A solid pill over the distance and time columns, so the lock note never mixes with their figures.
            var note = Panel(overlay, "LockNote", Left, new Vector2(250, 40), new Vector2(522, 0), AccentDark, 8f);
            note.GetComponent<UiImage>()!.RaycastTarget = false;
            Label(note, "Locked", "LOCKED - deliver the job above", 16f, Center, new Vector2(240, 36), Vector2.Zero, TextAnchor.MiddleCenter, MutedText);
            var badge = row.CreateChild("LockImage");
            badge.AddComponent<UiElement>().Place(Right, new Vector2(26, 26), new Vector2(-22, 0), new Vector2(1, 0.5f));
            var lockImage = badge.AddComponent(new UiImage { Icon = "lock", Color = MutedText, RaycastTarget = false });

            // All entries get the same four detail labels and the same two lock sprites, so the
            // strip shows one job at a time. The title, cost, lock image and button belong to the
            // single row.
            entries[j] = row.AddComponent(new MissionButtonScript
            {
                _shipmentTitles = title,
                _costs = cost[j],
                _destination = dDest,
                _product = dProduct,
                _distance = dDistance,
                _timetext = dTime,
                LockImage = lockImage,
                Lock = lockSprite,
                UnLock = unlockSprite,
                _missionIndex = j,
                _thisbutton = button,
            });
        }
        // The detail strip was created before the rows but is placed only now, because its
        // position depends on where the last entry ended.
        rows.Space(6);
        rows.Add(detail);
        pm.CourierCompany = company; pm.CourierName = courier; pm.CourierType = type; pm.TypeName = to;
        pm.CourierDest = dest; pm.CourierTime = time; pm.CostText = cost; pm.TrailerImage = pictures;
        board.AddComponent(new MissionBoard { Entries = entries });

        var accept = Button(board, "Accept", "ACCEPT", BottomRight, new Vector2(200, 56), new Vector2(-30, -20), null, Style.Good);
        // Starts disabled and is built without a click handler; the button is handed to
        // NewAcceptButtonScript instead. Decline calls PlayManager directly.
        accept.Interactable = false;
        accept.Owner.AddComponent(new NewAcceptButtonScript { ThisButton = accept });
        Button(board, "Decline", "DECLINE", BottomLeft, new Vector2(200, 56), new Vector2(30, -20), pm.DeclineMission, Style.Secondary);
        return board;
    }

    /// <summary>
    /// Builds the settlement page inside a full backdrop. The content sits in a child named "Box",
    /// which PageTweens looks up by that name to slide it separately from the fading backdrop.
    /// </summary>
    public static SceneObject BuildCompletePage(PlayManager pm, SceneObject canvas)
    {
        var complete = Backdrop(canvas, "CompletePanel", Dim);
        pm.CompletePanel = complete;
        var box = Panel(complete, "Box", Center, new Vector2(640, 560));
        Title(box, "JOB COMPLETE");
        // Reuses a NewDropPoint already on PlayManager's object, so there are not two settlements.
        // JobSites.Build looks for this component to link the game manager and does not create it,
        // so this page has to be built first.
        var settlement = pm.Owner.GetComponent<NewDropPoint>() ?? pm.Owner.AddComponent<NewDropPoint>();
        // Six lines of height 34 with gaps of 4 start at 80, 118, 156, 194, 232 and 270. The last
        // ends at 304, just above the trip captions at 310.
        var figures = UiStack.Down(from: 80, gap: 4);
        settlement._toytymBonus = Figure<TotalTImeBonus>(box, figures, "Time Bonus");
        settlement._dstb = Figure<DistanceBonus>(box, figures, "Distance Bonus");
        settlement._jbInst = Figure<JobMoneyBonus>(box, figures, "Job Money");
        settlement._gdch = Figure<GoodDamageCharges>(box, figures, "Goods Damage", Danger);
        settlement._traffcVic = Figure<TrafficViolationCharges>(box, figures, "Traffic Violation", Danger);
        settlement._totalrvnInst = Figure<TotalRevenueBonus>(box, figures, "Total", UiKit.Gold);
        // Both fields refer to the one total component, so a change made through either shows in
        // the same label.
        settlement._toRb = settlement._totalrvnInst;
        // Three 180-wide figures with gaps of 10 start at 40, 230 and 420 and end at 600, leaving
        // 40 on both sides of the 640-wide box.
        var trip = UiStack.Across(from: 40, gap: 10);
        settlement._timetakentextminutes = Info(box, trip, "TimeTaken", "Time");
        settlement._distancetakentext = Info(box, trip, "DistanceTaken", "Distance");
        settlement._exPointsTextRty = Info(box, trip, "XpPoints", "XP");
        settlement._experInts = settlement._exPointsTextRty.Owner.AddComponent<ExperiencePts>();
        settlement._levelText = Label(box, "LevelText", "Level 0", 22f, Top, new Vector2(560, 30), new Vector2(0, 358), color: Accent, bold: true);

        Button(box, "Continue", "CONTINUE", Bottom, new Vector2(240, 60), new Vector2(0, -30), pm.MissionContinue, Style.Good);
        pm.DoubleClaim = Button(box, "DoubleClaim", "DOUBLE REWARD", Bottom, new Vector2(260, 56), new Vector2(0, -104), FlowPanels.Reward(pm, Ads.RewardGrants.DoubleReward));
        Button(box, "Home", "", BottomLeft, new Vector2(64, 64), new Vector2(30, -30), pm.RestartHome, Style.Secondary, "home");
        return complete;
    }

    /// <summary>
    /// Builds the cargo text panel with an empty body, kept in PlayManager for later filling. The
    /// button that toggles it is added only if QualityPanel already exists, so that panel must be
    /// built before this call.
    /// </summary>
    public static SceneObject BuildGoodsInfo(PlayManager pm, SceneObject canvas)
    {
        var goodsInfo = Panel(canvas, "GoodsInfoPanel", Top, new Vector2(520, 200), new Vector2(0, 140));
        pm.GoodsInfoPanel = goodsInfo;
        Label(goodsInfo, "Title", "CARGO LOADED", 26f, Top, new Vector2(500, 36), new Vector2(0, 8), color: Accent, bold: true);
        pm.GoodsInfoText = Label(goodsInfo, "GoodsInfoText", "", 18f, Top, new Vector2(480, 150), new Vector2(0, 44), TextAnchor.UpperLeft);
        // The cargo strip opens it while a job runs; a second press closes it.
        if (pm.QualityPanel != null)
            Button(pm.QualityPanel, "GoodsInfoButton", "", Right, new Vector2(40, 40), new Vector2(46, 0), pm.GetGoodsInfo, Style.Secondary, "star");
        return goodsInfo;
    }

    private static Sprite Swatch(Color color, string name) => SolidSprite(color, name, 8, 4);

    private static void Header(SceneObject board, string text, float x) =>
        Label(board, "Header " + text, text, 15f, TopLeft, new Vector2(160, 22), new Vector2(x, 102), TextAnchor.MiddleLeft, MutedText, bold: true);

    /// <summary>
    /// Makes an empty label 24 high. Two lines fit a 56-high row: y 4 reaches 28 and y 30 reaches
    /// 54.
    /// </summary>
    private static UiText Cell(SceneObject parent, string name, float x, float y, float width, float size, Color color, bool bold = false) =>
        Label(parent, name, "", size, TopLeft, new Vector2(width, 24), new Vector2(x, y), TextAnchor.MiddleLeft, color, bold);

    /// <summary>
    /// The tag string serves as both object name and scene tag, so renaming one of these labels
    /// also changes what a tag lookup finds.
    /// </summary>
    private static UiText Detail(SceneObject parent, string tag, string text)
    {
        var label = Label(parent, tag, text, 17f, Left, new Vector2(210, 32), default, TextAnchor.MiddleLeft);
        label.Owner.Tag = tag;
        return label;
    }

    /// <summary>One line of the settlement, next down its lines: the caption left, the figure right.</summary>
    private static T Figure<T>(SceneObject box, UiStack lines, string caption, Color? color = null) where T : SettlementDisplay, new()
    {
        var name = Label(box, caption, caption, 22f, TopLeft, new Vector2(300, 34), new Vector2(60, 0), TextAnchor.MiddleLeft);
        var value = Label(box, caption + " Value", "0", 24f, TopRight, new Vector2(220, 34), new Vector2(-60, 0), TextAnchor.MiddleRight, color, bold: true);
        lines.Add(name.Owner, value.Owner);
        return value.Owner.AddComponent<T>();
    }

    /// <summary>One figure of the trip, next across its row: a caption over the figure.</summary>
    private static UiText Info(SceneObject box, UiStack row, string name, string caption)
    {
        var over = Label(box, name + " Caption", caption, 16f, TopLeft, new Vector2(180, 24), new Vector2(0, 310), TextAnchor.MiddleCenter, MutedText);
        var figure = Label(box, name, "", 20f, TopLeft, new Vector2(180, 28), new Vector2(0, 332), TextAnchor.MiddleCenter, Text, bold: true);
        row.Add(over.Owner, figure.Owner);
        return figure;
    }
}
