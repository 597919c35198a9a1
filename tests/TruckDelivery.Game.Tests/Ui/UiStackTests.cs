/*
 * Checks the arithmetic of UiStack, which places blocks one after another down or across a panel.
 * Board builds a real scene with a panel of known size, Block makes unplaced children on it, and
 * Rect reads back where the stack put them. Since the stack keeps a running position, the order of
 * Add, Space and Center calls decides the expected numbers.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Scenes;
using static TruckDelivery.Game.Scenes.UiKit;

namespace TruckDelivery.Game.Tests.Ui;

public class UiStackTests
{
    /// <summary>A 600×400 panel in the top left corner of a 1280×720 canvas: its children's rects are in canvas units.</summary>
    private static SceneObject Board()
    {
        var runtime = new GameRuntime(PrefStore.InMemory());
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        SceneObject? board = null;
        // The scene's build callback captures the panel; LoadNow runs it before returning, so
        // board is set by the time it is returned.
        runtime.Scenes.Register(new SceneDefinition("stack", -1, scene =>
            board = Panel(Canvas(scene, "Canvas"), "Board", TopLeft, new Vector2(600, 400))));
        runtime.Scenes.LoadNow("stack");
        return board!;
    }

    private static SceneObject Block(SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null) =>
        Panel(parent, "Block", anchor, size, offset, pivot: pivot);

    private static RectF Rect(SceneObject block) => block.GetComponent<UiElement>()!.LocalRect;

    [Fact]
    public void AColumnPutsEachBlockAGapBelowTheLastWhateverPointOfItItsOffsetMoves()
    {
        var board = Board();
        var column = UiStack.Down(from: 30, gap: 10);
        // Moved by their top edge, their middle and their bottom edge; the offset across stays as given.
        var byTop = column.Add(Block(board, Top, new Vector2(200, 50), new Vector2(-40, 999)));
        // The first block fills 30 to 80, so this one starts at 90 and ends at 110. The gap and
        // the extra 5 then put the third at 125. The 999 given as the first block's vertical
        // offset is overwritten.
        var byMiddle = column.Add(Block(board, Top, new Vector2(100, 20), pivot: Center));
        column.Space(5);
        var byBottom = column.Add(Block(board, Top, new Vector2(80, 40), pivot: Bottom));

        Assert.Equal(new RectF(160, 30, 200, 50), Rect(byTop));
        Assert.Equal(new RectF(250, 90, 100, 20), Rect(byMiddle));
        Assert.Equal(new RectF(260, 125, 80, 40), Rect(byBottom));
    }

    [Fact]
    public void BlocksAddedTogetherShareAStepEachCentredOnItAndTheNextStepClearsTheTallest()
    {
        var board = Board();
        var rows = UiStack.Down(from: 90, gap: 20);
        var label = Block(board, TopLeft, new Vector2(160, 40), new Vector2(40, 0));
        var slider = Block(board, TopLeft, new Vector2(360, 24), new Vector2(230, 0));
        // The label, 40 tall, sets the step from 90 to 130. The slider, 24 tall, is centred in it
        // at 90 + (40 - 24) / 2 = 98, and the next step starts at 130 + 20 = 150.
        rows.Add(label, slider);
        var next = rows.Add(Block(board, TopLeft, new Vector2(122, 50)));

        Assert.Equal(new RectF(40, 90, 160, 40), Rect(label));
        Assert.Equal(new RectF(230, 98, 360, 24), Rect(slider));
        Assert.Equal(150f, Rect(next).Y);
    }

    [Fact]
    public void ACentredRowSitsEvenlyAboutItsAnchorWhereverItStarted()
    {
        var board = Board();
        var row = UiStack.Across(from: 50, gap: 10);
        // ToArray matters: Select is lazy, and without it the blocks would be added only after
        // Center had run on an empty row. The offset of -2 lies across the row's direction and
        // survives as 2 units upward.
        var stars = Enumerable.Range(0, 3).Select(_ => row.Add(Block(board, Center, new Vector2(72, 72), new Vector2(0, -2)))).ToArray();
        row.Center();

        // 3 × 72 + 2 × 10 = 236 wide about the board's middle, 300.
        Assert.Equal([182f, 264f, 346f], stars.Select(s => Rect(s).X));
        Assert.All(stars, s => Assert.Equal(200f - 36f - 2f, Rect(s).Y));
    }
}
