using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Ui;

/// <summary>
/// The settings page's own pages (CONTROLS, GRAPHICS, SOUND): one open at a time over the settings,
/// each closed by its BACK or the back key, one level at a time (a key being chosen first).
/// </summary>
public sealed class SettingsPages : Component
{
    public SceneObject? Settings;
    public SceneObject? Controls;
    public SceneObject? Graphics;
    public SceneObject? Sound;
    public ControlsPage? ControlsLogic;

    public bool AnyOpen => Up(Controls) || Up(Graphics) || Up(Sound);

    public void Open(SceneObject? page)
    {
        if (page == null) return;
        foreach (var p in Pages()) if (p != page) Hide(p);
        page.SetActive(true);
    }

    public void Close(SceneObject? page)
    {
        if (page == Controls) ControlsLogic?.Cancel();
        Hide(page);
    }

    /// <summary>The back key: stops choosing a key, else closes the open page. False when no page of this set is open.</summary>
    public bool Back()
    {
        if (ControlsLogic is { Capturing: true })
        {
            ControlsLogic.Cancel();
            return true;
        }
        foreach (var p in Pages())
            if (Up(p))
            {
                Close(p);
                return true;
            }
        return false;
    }

    // The settings closed under a page (a scene's layout, the pause ended): the page goes with them.
    protected override void Update()
    {
        if (AnyOpen && !Up(Settings))
            foreach (var p in Pages()) Close(p);
    }

    private SceneObject?[]? _pages;
    private SceneObject?[] Pages() => _pages ??= [Controls, Graphics, Sound];

    private static void Hide(SceneObject? page)
    {
        if (page is { ActiveSelf: true }) page.SetActive(false);
    }

    private static bool Up(SceneObject? page) => page is { ActiveInHierarchy: true };
}

/// <summary>A row of choices with the ring that marks the chosen one.</summary>
public sealed class ChoiceRow : Component
{
    public List<SceneObject> Rings = new();

    public int Chosen { get; private set; } = -1;

    public void Select(int index)
    {
        Chosen = index;
        for (var i = 0; i < Rings.Count; i++)
            if (Rings[i].ActiveSelf != (i == index)) Rings[i].SetActive(i == index);
    }
}

/// <summary>
/// Scales a page down to fit the canvas it is on, whatever the window's shape: the menus' canvas
/// keeps its height and width only on average, and a page made for 16:9 would stick out of a narrow
/// or a very wide window.
/// </summary>
public sealed class FitToCanvas : Component
{
    public float Margin = 16f;

    // From the first frame it shows.
    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    private void Fit()
    {
        var element = GetComponent<UiElement>();
        var canvas = element?.Canvas;
        if (element == null || canvas == null) return;
        var room = canvas.CanvasSize;
        var size = element.SizeDelta;
        var scale = MathF.Min(1f, MathF.Min((room.X - 2f * Margin) / size.X, (room.Y - 2f * Margin) / size.Y));
        if (scale > 0f && MathF.Abs(Transform.LocalScale.X - scale) > 1e-3f) Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }
}
