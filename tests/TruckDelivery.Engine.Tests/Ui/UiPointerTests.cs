/*
 * Checks which UI element the pointer reaches and how buttons and sliders react to it. Canvases,
 * images, buttons and sliders are built in an empty scene at the default window size, where canvas
 * units equal pixels. Hit tests are asked directly of the runtime's UI and need no frame, while
 * presses, moves and releases are set on the input and then stepped. A press binds the pointer to
 * the element it began on until release, and most expectations here follow from that.
 */
using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Tests.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Engine.Tests.Ui;

public sealed class UiPointerTests
{
    private readonly GameRuntime _runtime = TestKit.Build(_ => { });

    /// <summary>
    /// Every canvas gets its own root object, so drawing order between canvases rests on SortOrder
    /// first and then on creation order.
    /// </summary>
    private SceneObject Canvas(string name, int sortOrder = 0)
    {
        var obj = _runtime.ActiveScene!.CreateObject(name);
        obj.AddComponent<UiElement>();
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An image at canvas rect (x, y, w, h) from the top left.</summary>
    private static SceneObject Image(SceneObject parent, string name, float x, float y, float w, float h, bool raycastTarget = true)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y));
        obj.AddComponent(new UiImage { RaycastTarget = raycastTarget });
        return obj;
    }

    private UiButton Button(SceneObject parent, string name, float x, float y, float w = 200, float h = 80)
    {
        var obj = Image(parent, name, x, y, w, h);
        var button = obj.AddComponent<UiButton>();
        // A caption on top, as every button has: it must not swallow the press.
        var caption = obj.CreateChild("Caption");
        caption.AddComponent<UiElement>().Stretch();
        caption.AddComponent(new UiText { Text = name });
        return button;
    }

    /// <summary>
    /// The pointer is placed before the button goes down, so that the press is seen at this point
    /// and not at the previous one.
    /// </summary>
    private void Press(Vector2 at)
    {
        _runtime.Input.SetPointer(at);
        _runtime.Input.SetMouseButton(0, true);
        _runtime.Step();
    }

    private void MoveTo(Vector2 at)
    {
        _runtime.Input.SetPointer(at);
        _runtime.Step();
    }

    /// <summary>
    /// The move and the release share one step, so the UI first learns of the new position in the
    /// same frame as the release.
    /// </summary>
    private void Release(Vector2 at)
    {
        _runtime.Input.SetPointer(at);
        _runtime.Input.SetMouseButton(0, false);
        _runtime.Step();
    }

    private void ClickAt(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    /// <summary>
    /// The setup to build and the name of the object expected at (60, 60), or null when nothing
    /// should catch the pointer.
    /// </summary>
    public static TheoryData<string, string?> HitCases => new()
    {
        { "plain", "Front" },
        { "later sibling hidden", "Back" },
        { "front lets the pointer through", "Back" },
        { "front group does not block", "Back" },
        { "higher canvas made first", "Overlay" },
        { "overlay inactive", "Front" },
        { "child of front", "Badge" },
        { "everything see-through", null },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void ThePointerGoesToTheTopmostElementThatCatchesIt(string setup, string? expected)
    {
        // Made before the Hud canvas, so it can win only through its higher SortOrder and not by
        // being created last.
        if (setup == "higher canvas made first") Image(Canvas("Top", sortOrder: 10), "Overlay", 0, 0, 400, 400);
        var hud = Canvas("Hud");
        var back = Image(hud, "Back", 0, 0, 400, 400);
        var front = Image(hud, "Front", 50, 50, 200, 200);
        if (setup == "overlay inactive")
        {
            Image(Canvas("Top", sortOrder: 10), "Overlay", 0, 0, 400, 400).SetActive(false);
        }
        // A lower canvas made later must stay underneath.
        Image(Canvas("Below", sortOrder: -1), "Under", 0, 0, 400, 400);

        switch (setup)
        {
            case "later sibling hidden": front.SetActive(false); break;
            case "front lets the pointer through": front.GetComponent<UiImage>()!.RaycastTarget = false; break;
            case "front group does not block":
                front.AddComponent(new CanvasGroup { BlocksRaycasts = false });
                // The badge lies under the pointer inside the group, so expecting "Back" shows
                // that the group's setting covers its children too.
                Image(front, "Badge", 0, 0, 50, 50);
                break;
            // The badge covers 50 to 100 on both axes, since its position is relative to Front. A
            // child is drawn over its parent, so it is hit first.
            case "child of front": Image(front, "Badge", 0, 0, 50, 50); break;
            case "everything see-through":
                foreach (var image in _runtime.FindObjectsOfType<UiImage>()) image.RaycastTarget = false;
                break;
        }

        // (60, 60) lies inside Back, Front, Under and, where present, Overlay and Badge, so the
        // result depends on order and blocking alone.
        Assert.Equal(expected, _runtime.Ui.HitTest(new Vector2(60, 60))?.Name);
        _runtime.Input.SetPointer(new Vector2(60, 60));
        Assert.Equal(expected != null, _runtime.Ui.IsPointerOverUi());
    }

    [Fact]
    public void APressThatBeganOnTheUiCountsAsOverItUntilReleasedAndOneOnTheWorldNeverDoes()
    {
        var hud = Canvas("Hud");
        Button(hud, "Horn", 100, 100);
        Image(hud, "Backdrop", 600, 100, 200, 200);

        // Both points on this drag are clear of the button and the backdrop.
        Press(new Vector2(900, 600));
        Assert.False(_runtime.Ui.IsPointerOverUi());
        MoveTo(new Vector2(950, 650));
        Assert.False(_runtime.Ui.IsPointerOverUi());
        Release(new Vector2(950, 650));

        // One start is on the button and the other on the plain image, so a press is held by the
        // UI even where nothing is clickable.
        foreach (var start in new[] { new Vector2(150, 120), new Vector2(650, 150) })
        {
            Press(start);
            // Dragged off onto the world, it still belongs to the UI: the truck must not steer.
            MoveTo(new Vector2(950, 650));
            Assert.True(_runtime.Ui.IsPointerOverUi(), $"pressed at {start}");
            Release(new Vector2(950, 650));
            // After the release the pointer is judged by its position again, and that is over the
            // world.
            _runtime.Step();
            Assert.False(_runtime.Ui.IsPointerOverUi());
        }
    }

    [Fact]
    public void TheCanvasOrderKeptBetweenHitTestsFollowsEveryChangeOfCanvases()
    {
        var a = Canvas("A");
        Image(a, "InA", 0, 0, 400, 400);
        var b = Canvas("B");
        Image(b, "InB", 0, 0, 400, 400);
        // Runs a new hit test at each call, with no step between the changes, so a stored canvas
        // order must be refreshed as soon as a canvas is added, hidden or reordered.
        string? Top() => _runtime.Ui.HitTest(new Vector2(60, 60))?.Name;

        // Both canvases have order 0, and the one made later is on top.
        Assert.Equal("InB", Top());
        a.GetComponent<Canvas>()!.SortOrder = 5;
        Assert.Equal("InA", Top());
        a.SetActive(false);
        Assert.Equal("InB", Top());
        a.SetActive(true);
        Assert.Equal("InA", Top());
        Image(Canvas("C", sortOrder: 9), "InC", 0, 0, 400, 400);
        Assert.Equal("InC", Top());
        // The list runs from bottom to top: B at 0, A at 5, C at 9.
        Assert.Equal(new[] { "B", "A", "C" }, _runtime.Ui.CanvasesInDrawOrder().Select(c => c.Name));
    }

    [Fact]
    public void HitTestingFollowsTheCanvasScale()
    {
        _runtime.Screen.Width = 1920;
        _runtime.Screen.Height = 1080;
        var hud = Canvas("Hud");
        Image(hud, "Horn", 100, 100, 200, 80);
        // At scale 1.5 the image covers x 150 to 450 and y 150 to 270 on screen. (120, 120) would
        // hit only if the unscaled rectangle were used, and 445 and 455 lie on either side of the
        // right edge.
        Assert.Null(_runtime.Ui.HitTest(new Vector2(120, 120)));
        Assert.Equal("Horn", _runtime.Ui.HitTest(new Vector2(160, 160))?.Name);
        Assert.Equal("Horn", _runtime.Ui.HitTest(new Vector2(445, 265))?.Name);
        Assert.Null(_runtime.Ui.HitTest(new Vector2(455, 265)));
    }

    [Fact]
    public void AButtonClicksWhenReleasedOverItselfWithDownAndUpOnTheWay()
    {
        var hud = Canvas("Hud");
        var horn = Button(hud, "Horn", 100, 100);
        var events = new List<string>();
        horn.AddListener(() => events.Add("click"));
        horn.PointerDown += e => events.Add($"down {e.Position} id {e.PointerId}");
        horn.PointerUp += e => events.Add($"up {e.Position}");

        Press(new Vector2(150, 120));
        Assert.True(horn.IsPressed);
        Assert.Equal(new[] { "down <150, 120> id 0" }, events);
        // Wandering inside the button and back still counts.
        MoveTo(new Vector2(290, 170));
        Release(new Vector2(280, 175));
        // The up event comes before the click, and moving within the button adds no events.
        Assert.Equal(new[] { "down <150, 120> id 0", "up <280, 175>", "click" }, events);
        Assert.False(horn.IsPressed);

        _runtime.Step(3);
        // Further steps with the button up must not raise the click again.
        Assert.Single(events, "click");
    }

    [Fact]
    public void DraggingOffAButtonBeforeReleaseCancelsTheClickButNotTheUp()
    {
        var hud = Canvas("Hud");
        var horn = Button(hud, "Horn", 100, 100);
        var brake = Button(hud, "Brake", 400, 100);
        var clicks = new List<string>();
        horn.AddListener(() => clicks.Add("horn"));
        brake.AddListener(() => clicks.Add("brake"));
        var ups = 0;
        horn.PointerUp += _ => ups++;

        Press(new Vector2(150, 120));
        MoveTo(new Vector2(600, 400));
        // The button hears the up although the pointer is far outside it, because the press began
        // there.
        Release(new Vector2(600, 400));
        Assert.Empty(clicks);
        Assert.Equal(1, ups);

        // Pressed on one button, let go over another: neither clicks.
        Press(new Vector2(150, 120));
        // Brake covers x 400 to 600, so this release is over it, but its own press never happened.
        Release(new Vector2(450, 120));
        Assert.Empty(clicks);

        // Off and back on before letting go is a click.
        Press(new Vector2(150, 120));
        MoveTo(new Vector2(600, 400));
        Release(new Vector2(150, 120));
        // Only where the press began and where it ended count, not the path between them.
        Assert.Equal(new[] { "horn" }, clicks);
    }

    [Fact]
    public void AButtonThatIsNotInteractableNeitherPressesNorClicks()
    {
        var hud = Canvas("Hud");
        var horn = Button(hud, "Horn", 100, 100);
        var events = new List<string>();
        horn.AddListener(() => events.Add("click"));
        horn.PointerDown += _ => events.Add("down");
        horn.Interactable = false;

        ClickAt(new Vector2(150, 120));
        Assert.Empty(events);
        Assert.False(horn.IsPressed);
        // A click made from code respects the same switch as one made with the pointer.
        horn.Click();
        Assert.Empty(events);

        // A group above can switch a whole page off the same way.
        horn.Interactable = true;
        // The button's own flag is on here, so the group alone must block it.
        hud.AddComponent(new CanvasGroup { Interactable = false });
        ClickAt(new Vector2(150, 120));
        Assert.Empty(events);

        hud.GetComponent<CanvasGroup>()!.Interactable = true;
        ClickAt(new Vector2(150, 120));
        // A single down and click also shows that the earlier blocked presses were not saved up
        // and delivered later.
        Assert.Equal(new[] { "down", "click" }, events);
    }

    [Fact]
    public void AClickInsideOneFrameStillClicks()
    {
        var horn = Button(Canvas("Hud"), "Horn", 100, 100);
        var clicks = 0;
        horn.AddListener(() => clicks++);
        _runtime.Input.SetPointer(new Vector2(150, 120));
        _runtime.Input.SetMouseButton(0, true);
        // Down and up are both set before a step, so the input has to remember the press even
        // though the button already reads as up when the frame runs.
        _runtime.Input.SetMouseButton(0, false);
        _runtime.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonHiddenWhileHeldDoesNotClick()
    {
        var horn = Button(Canvas("Hud"), "Horn", 100, 100);
        var clicks = 0;
        horn.AddListener(() => clicks++);
        Press(new Vector2(150, 120));
        horn.Owner.SetActive(false);
        // The release falls where the button used to be, so only its being hidden prevents the
        // click. The pressed state must be cleared too, or it would look held when shown again.
        Release(new Vector2(150, 120));
        Assert.Equal(0, clicks);
        Assert.False(horn.IsPressed);
    }

    private UiSlider Slider(float min, float max, bool whole = false)
    {
        // 200 canvas units wide from x = 100.
        var obj = Image(Canvas("Hud"), "Volume", 100, 300, 200, 20);
        return obj.AddComponent(new UiSlider { MinValue = min, MaxValue = max, WholeNumbers = whole });
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointerAcrossItsWidthClampedAtTheEnds()
    {
        var slider = Slider(0f, 10f);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;

        Press(new Vector2(150, 310));
        Assert.Equal(2.5f, slider.Value, 4);
        // The value is min + (x - 100) / 200 * (max - min), so x = 250 gives 7.5. At y = 330 the
        // pointer is already below the slider, which ends at 320, and the drag goes on.
        MoveTo(new Vector2(250, 330));
        Assert.Equal(7.5f, slider.Value, 4);
        // Dragging past the ends keeps hold of the slider and pins the value.
        MoveTo(new Vector2(900, 600));
        Assert.Equal(10f, slider.Value);
        MoveTo(new Vector2(-40, 310));
        Assert.Equal(0f, slider.Value);
        Release(new Vector2(-40, 310));
        // Four changes for four distinct positions: the release at an unchanged position raises no
        // extra event. Rounding removes float noise before the comparison.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f, 0f }, changes.Select(v => MathF.Round(v, 3)));

        // Once released, moving over the slider must not change it.
        MoveTo(new Vector2(250, 310));
        Assert.Equal(0f, slider.Value);
    }

    [Theory]
    [InlineData(0f, 10f, false, 299f, 9.95f)]
    [InlineData(10f, 20f, false, 120f, 11f)]
    [InlineData(0f, 10f, true, 155f, 3f)]
    [InlineData(0f, 10f, true, 112f, 1f)]
    [InlineData(1f, 5f, true, 299f, 5f)]
    public void ASliderPressMapsXBetweenMinAndMax(float min, float max, bool whole, float x, float expected)
    {
        var slider = Slider(min, max, whole);
        Press(new Vector2(x, 310));
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void ASliderThatIsNotInteractableIgnoresThePointer()
    {
        var slider = Slider(0f, 10f);
        slider.Interactable = false;
        // An active slider would read 7.5 here and 9 after the move, so staying at 0 shows that
        // both the press and the drag were ignored.
        Press(new Vector2(250, 310));
        MoveTo(new Vector2(280, 310));
        Assert.Equal(0f, slider.Value);
    }
}
