/*
 * Pins the arithmetic that turns anchors, pivots, sizes and canvas scale into screen rectangles.
 * Tests build canvases and elements in an otherwise empty scene, set the window size and read
 * ScreenRect or ScaleFactor directly. No frame is stepped, so these values must follow a change of
 * window or element as soon as they are read. Screen y grows downward, and the canvas reference
 * size is 1280×720, which is also the window size the tests start with.
 */
using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Ui;

public sealed class UiLayoutTests
{
    private readonly GameRuntime _runtime = TestKit.Build(_ => { });

    /// <summary>A 1280×720 canvas; pages give their canvas object an element of its own, as the game's kit does.</summary>
    private SceneObject Canvas(bool withElement = true, float match = 0.5f)
    {
        var obj = _runtime.ActiveScene!.CreateObject("Canvas");
        if (withElement) obj.AddComponent<UiElement>();
        obj.AddComponent(new Canvas { MatchWidthOrHeight = match });
        return obj;
    }

    private static UiElement Element(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<UiElement>();
    }

    private void Window(int width, int height)
    {
        _runtime.Screen.Width = width;
        _runtime.Screen.Height = height;
    }

    /// <summary>
    /// Compares within a tolerance, since scales such as 1.2247 leave rounding errors in the edges.
    /// </summary>
    private static void Near(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        var ok = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                 MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Width, height, and whether the canvas object has its own element. The false rows check that
    /// children still lay out against the window when it has none.
    /// </summary>
    public static TheoryData<int, int, bool> Windows => new()
    {
        { 1280, 720, true }, { 1920, 1080, true }, { 1920, 720, true }, { 800, 1000, true }, { 640, 360, true },
        { 1920, 1080, false }, { 1920, 720, false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void ACornerPanelKeepsItsMarginAndAStretchedPageFillsTheWindow(int width, int height, bool canvasHasElement)
    {
        var canvas = Canvas(canvasHasElement);
        var corner = Element(canvas, "Minimap").Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        var page = Element(canvas, "Page").Stretch(left: 20, top: 10, right: 30, bottom: 40);
        Window(width, height);

        var f = canvas.GetComponent<Canvas>()!.ScaleFactor;
        // The margin and the size both scale: the left edge is the window width less (10 + 200) *
        // f, and the top is the height less (10 + 100) * f.
        Near(new RectF(width - 210 * f, height - 110 * f, 200 * f, 100 * f), corner.ScreenRect);
        // The insets add up to 20 + 30 across and 10 + 40 down, hence 50 * f off both dimensions.
        Near(new RectF(20 * f, 10 * f, width - 50 * f, height - 50 * f), page.ScreenRect);
        if (canvasHasElement) Near(new RectF(0, 0, width, height), canvas.GetComponent<UiElement>()!.ScreenRect);
    }

    [Fact]
    public void TheBottomRightPanelOfA1280x720LayoutLandsInTheCornerOfA1920x1080Window()
    {
        var canvas = Canvas();
        var panel = Element(canvas, "Panel").Place(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-10, -10));
        // Place was given no pivot, and the result shows that it matches the anchor: 1280 - 10 -
        // 200 = 1070 and 720 - 10 - 100 = 610.
        Near(new RectF(1070, 610, 200, 100), panel.ScreenRect);
        Window(1920, 1080);
        // At scale 1.5 the size becomes 300×150 and the margin 15, so x is 1920 - 15 - 300 = 1605.
        Near(new RectF(1605, 915, 300, 150), panel.ScreenRect);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1920, 720, 0f, 1.5f)]
    [InlineData(1920, 720, 1f, 1f)]
    [InlineData(1920, 720, 0.5f, 1.2247449f)]
    [InlineData(640, 720, 0.5f, 0.70710677f)]
    public void TheCanvasScaleBlendsWidthAndHeightGeometrically(int width, int height, float match, float expected)
    {
        var canvas = Canvas(match: match).GetComponent<Canvas>()!;
        Window(width, height);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(width / expected, canvas.CanvasSize.X, 2);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 600, 0.8333333f)]
    [InlineData(2560, 720, 1f)]
    [InlineData(960, 720, 0.75f)]
    [InlineData(1920, 1080, 1.5f)]
    public void AnExpandingCanvasAlwaysHoldsItsWholeReferenceArea(int width, int height, float expected)
    {
        var canvas = Canvas().GetComponent<Canvas>()!;
        canvas.ScaleMode = CanvasScaleMode.Expand;
        Window(width, height);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The bounds sit just under 1280 and 720 to allow for float rounding.
        Assert.True(canvas.CanvasSize.X >= 1279.99f && canvas.CanvasSize.Y >= 719.99f, $"canvas {canvas.CanvasSize}");
    }

    /// <summary>
    /// The pivot point lands at anchor plus position, and the rectangle hangs off it. In the second
    /// row it is (640 + 10, 360 - 20) = (650, 340); pivot (0, 1) is the bottom left corner, so the
    /// top is 340 - 50 = 290.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, RectF> Pivots => new()
    {
        // anchor, pivot, anchored position -> rect of a 100×50 element on the 1280×720 canvas
        { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new RectF(590, 335, 100, 50) },
        { new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(10, -20), new RectF(650, 290, 100, 50) },
        { new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 40), new RectF(30, 40, 100, 50) },
        { new Vector2(1, 0), new Vector2(1, 0), new Vector2(-5, 5), new RectF(1175, 5, 100, 50) },
        { new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new RectF(590, 662, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void PivotAndAnchoredPositionPlaceTheRectangle(Vector2 anchor, Vector2 pivot, Vector2 position, RectF expected)
    {
        var e = Element(Canvas(), "E");
        // With both anchors at one point the parent adds nothing to the size, so SizeDelta is the
        // full width and height.
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = pivot;
        e.AnchoredPosition = position;
        e.SizeDelta = new Vector2(100, 50);
        Near(expected, e.ScreenRect);
    }

    [Fact]
    public void NestedElementsLayOutInsideTheirParentAndScaleAboutItsPivot()
    {
        Window(1920, 1080);
        var canvas = Canvas();
        var panel = Element(canvas, "Panel").Place(new Vector2(0, 0), new Vector2(400, 300), new Vector2(100, 50));
        var body = Element(panel.Owner, "Body").Stretch(left: 10, top: 60, right: 10, bottom: 10);
        var close = Element(panel.Owner, "Close").Place(new Vector2(1, 0), new Vector2(40, 40), new Vector2(-8, 8));
        var row = Element(body.Owner, "Row");
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's width, so a SizeDelta of 0 across means exactly as wide as
        // the body, while 30 is the real height.
        row.SizeDelta = new Vector2(0, 30);

        // The scale here is 1.5. The body, for instance, starts at canvas (100 + 10, 50 + 60) =
        // (110, 110), which is 165 on screen, and its width is (400 - 20) * 1.5 = 570.
        Near(new RectF(150, 75, 600, 450), panel.ScreenRect);
        Near(new RectF(165, 165, 570, 345), body.ScreenRect);
        Near(new RectF(678, 87, 60, 60), close.ScreenRect);
        Near(new RectF(165, 165, 570, 45), row.ScreenRect);

        // A tween shrinking the panel to half shrinks what is inside it toward the panel's pivot (its top left).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Near(new RectF(150, 75, 300, 225), panel.ScreenRect);
        // Distances from the pivot at (150, 75) halve: 150 + (678 - 150) / 2 = 414 and 75 + (87 -
        // 75) / 2 = 81.
        Near(new RectF(414, 81, 30, 30), close.ScreenRect);
    }
}
