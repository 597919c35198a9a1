using System.Numerics;
using TruckDelivery.Engine.Input;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

/// <summary>
/// Gives each pointer to the topmost UI element under it and sends it the pointer events:
/// down and up to the element pressed, a click when released over the same element, drags
/// while it moves. The mouse is pointer 0; each finger is its own pointer.
/// </summary>
public sealed class UiEventSystem
{
    private sealed class Press
    {
        public SceneObject? DownTarget;
        public SceneObject? ClickTarget;
        public SceneObject? DragTarget;
        public bool BeganOnUi;
        public readonly PointerEvent Event = new();
    }

    private readonly GameRuntime _runtime;
    private readonly Dictionary<int, Press> _presses = new();
    private readonly List<Canvas> _canvases = new();
    private int _sortedVersion = -1;
    private int _sortOrderChanges;
    private int _sortedChanges = -1;

    internal UiEventSystem(GameRuntime runtime) => _runtime = runtime;

    internal void CanvasSortOrderChanged() => _sortOrderChanges++;

    /// <summary>The pointer ids currently pressed on a UI element.</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        // A press that began on the UI keeps the pointer there until it lets go; one that began on the world does not.
        if (_presses.TryGetValue(pointerId, out var press)) return press.BeganOnUi;
        var input = _runtime.Input;
        foreach (var touch in input.Touches)
            if (touch.FingerId == pointerId) return HitTest(touch.Position) != null;
        return pointerId == 0 && HitTest(input.PointerPosition) != null;
    }

    internal void Process()
    {
        foreach (var touch in _runtime.Input.Touches)
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began: Begin(touch); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch); break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled: End(touch); break;
            }
        }
    }

    private void Begin(Touch touch)
    {
        var hit = HitTest(touch.Position);
        var press = new Press();
        var e = press.Event;
        e.PointerId = touch.FingerId;
        e.Position = touch.Position;
        e.PressPosition = touch.Position;
        e.Delta = Vector2.Zero;
        _presses[touch.FingerId] = press;
        if (hit == null) return;
        press.BeganOnUi = true;
        press.DownTarget = FindHandler<IPointerDownHandler>(hit);
        press.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        press.DragTarget = FindHandler<IDragHandler>(hit);
        if (press.DownTarget != null)
            Send<IPointerDownHandler>(press.DownTarget, h => h.OnPointerDown(e));
    }

    private void Move(Touch touch)
    {
        if (!_presses.TryGetValue(touch.FingerId, out var press)) return;
        var e = MovedTo(press, touch);
        if (press.DragTarget == null || e.Delta == Vector2.Zero) return;
        if (!e.Dragging)
        {
            e.Dragging = true;
            Send<IBeginDragHandler>(press.DragTarget, h => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(press.DragTarget, h => h.OnDrag(e));
    }

    private void End(Touch touch)
    {
        if (!_presses.Remove(touch.FingerId, out var press)) return;
        var e = MovedTo(press, touch);
        var upTarget = press.DownTarget ?? press.ClickTarget;
        if (upTarget != null) Send<IPointerUpHandler>(upTarget, h => h.OnPointerUp(e));
        if (press.ClickTarget != null)
        {
            var hit = HitTest(touch.Position);
            if (hit != null && FindHandler<IPointerClickHandler>(hit) == press.ClickTarget)
                Send<IPointerClickHandler>(press.ClickTarget, h => h.OnPointerClick(e));
        }
        if (e.Dragging && press.DragTarget != null) Send<IEndDragHandler>(press.DragTarget, h => h.OnEndDrag(e));
    }

    /// <summary>The press's event, brought to where the finger is now.</summary>
    private static PointerEvent MovedTo(Press press, Touch touch)
    {
        var e = press.Event;
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        return e;
    }

    private static SceneObject? FindHandler<T>(SceneObject hit) where T : class
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].Enabled) return t.Owner;
        }
        return null;
    }

    private static void Send<T>(SceneObject target, Action<T> send) where T : class
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T handler || !c.Enabled) continue;
            try
            {
                send(handler);
            }
            catch (Exception ex)
            {
                Diagnostics.Log.Exception($"exception in {c.GetType().Name} pointer event on '{target.Name}'", ex);
            }
        }
    }

    /// <summary>
    /// The buttons a click can reach now, in creation order, with their window rectangles: shown,
    /// interactable, and on top at their middle (a hidden page or a prompt over them keeps them out).
    /// </summary>
    public void ReachableButtons(List<(UiButton Button, RectF Rect)> into)
    {
        into.Clear();
        foreach (var button in _runtime.ComponentsOfType<UiButton>())
        {
            if (!button.IsActiveAndEnabled || !button.IsInteractableInHierarchy) continue;
            var element = button.GetComponent<UiElement>();
            if (element == null) continue;
            var rect = element.ScreenRect;
            var hit = HitTest(rect.Center);
            if (hit != null && (hit == button.Owner || hit.Transform.IsChildOf(button.Transform))) into.Add((button, rect));
        }
    }

    /// <summary>The topmost element under a window pixel that catches the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 position)
    {
        var canvases = CanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(canvases[i].Owner, position);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Active canvases bottom first: by sort order, then by creation (later on top). Sorted again
    /// only after a canvas came, went or changed its sort order.
    /// </summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        var live = _runtime.ComponentsOfType<Canvas>();
        if (live.Version == _sortedVersion && _sortOrderChanges == _sortedChanges) return _canvases;
        _sortedVersion = live.Version;
        _sortedChanges = _sortOrderChanges;
        _canvases.Clear();
        foreach (var canvas in live) _canvases.Add(canvas);
        // Insertion sort keeps creation order among equal sort orders (List.Sort is not stable).
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        return _canvases;
    }

    private static SceneObject? HitInSubtree(SceneObject obj, Vector2 position)
    {
        if (!obj.ActiveInHierarchy) return null;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { BlocksRaycasts: false }) return null;
        // Later children draw over earlier ones, so they are tested first.
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitInSubtree(children[i].Owner, position);
            if (hit != null) return hit;
        }
        if (!CatchesPointer(obj)) return null;
        var element = obj.GetComponent<UiElement>();
        return element != null && element.ScreenRect.Contains(position) ? obj : null;
    }

    private static bool CatchesPointer(SceneObject obj)
    {
        // By index: hit tests walk many objects, and an enumerator over the read-only list is allocated.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is UiImage { RaycastTarget: true } || c is UiText { RaycastTarget: true }) return true;
        }
        return false;
    }
}
