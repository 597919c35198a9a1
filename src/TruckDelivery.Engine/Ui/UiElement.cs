using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Ui;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Coordinates are canvas units with
/// the origin at the top left and y down: anchors (0,0) are the parent's top-left corner and (1,1)
/// its bottom-right; the pivot is the point of this rectangle that sits at the anchored position.
/// When the anchors are apart the rectangle stretches with the parent, so pages follow the window.
/// </summary>
public sealed class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size beyond the anchors' span, canvas units (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public UiElement Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Fixed size at an anchor of the parent (0..1 each way), offset from it.</summary>
    public UiElement Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>This rectangle in canvas units, before any scale of the transform.</summary>
    public RectF LocalRect
    {
        get
        {
            // A root canvas' own element is sized by the window, whatever its anchors say.
            var ownCanvas = GetComponent<Canvas>();
            if (ownCanvas != null && Transform.Parent?.Owner.GetComponent<UiElement>() == null)
            {
                var canvasSize = ownCanvas.CanvasSize;
                return new RectF(0, 0, canvasSize.X, canvasSize.Y);
            }
            var parent = ParentRect();
            var size = new Vector2(parent.Width, parent.Height);
            var origin = new Vector2(parent.X, parent.Y);
            var anchorMin = origin + size * AnchorMin;
            var anchorMax = origin + size * AnchorMax;
            var mySize = anchorMax - anchorMin + SizeDelta;
            var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
            var min = pivotPoint - mySize * Pivot;
            return new RectF(min.X, min.Y, mySize.X, mySize.Y);
        }
    }

    /// <summary>The rectangle in window pixels, with the scales of this object and its UI ancestors applied about their pivots.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var factor = canvas?.ScaleFactor ?? 1f;
            var r = LocalRect;
            var min = new Vector2(r.X, r.Y);
            var max = new Vector2(r.XMax, r.YMax);
            // Transform scales (tweens) shrink or grow a rectangle about each scaled element's pivot.
            for (var t = Transform; t != null; t = t.Parent)
            {
                var element = t.Owner.GetComponent<UiElement>();
                if (element == null) break;
                var s = t.LocalScale;
                if (s.X == 1f && s.Y == 1f) continue;
                var er = element.LocalRect;
                var pivot = new Vector2(er.X + er.Width * element.Pivot.X, er.Y + er.Height * element.Pivot.Y);
                min = pivot + (min - pivot) * new Vector2(s.X, s.Y);
                max = pivot + (max - pivot) * new Vector2(s.X, s.Y);
            }
            var x0 = MathF.Min(min.X, max.X) * factor;
            var y0 = MathF.Min(min.Y, max.Y) * factor;
            return new RectF(x0, y0, MathF.Abs(max.X - min.X) * factor, MathF.Abs(max.Y - min.Y) * factor);
        }
    }

    /// <summary>Product of the alphas of the canvas groups above and on this object.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = 1f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var group = t.Owner.GetComponent<CanvasGroup>();
                if (group != null) alpha *= group.Alpha;
            }
            return alpha;
        }
    }

    private RectF ParentRect()
    {
        var parent = Transform.Parent?.Owner.GetComponent<UiElement>();
        if (parent != null) return parent.LocalRect;
        var canvas = GetComponent<Canvas>();
        if (canvas != null) return new RectF(0, 0, canvas.CanvasSize.X, canvas.CanvasSize.Y);
        var reference = Canvas?.CanvasSize ?? new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        return new RectF(0, 0, reference.X, reference.Y);
    }
}

/// <summary>How a canvas fits its reference resolution to a window of another shape.</summary>
public enum CanvasScaleMode
{
    /// <summary>Follows the width, the height or a blend of both (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>Follows whichever side is shorter for its shape, so the whole reference area always fits the window.</summary>
    Expand,
}

/// <summary>
/// The root of a UI tree. It scales its reference resolution to the window so the layout keeps its
/// proportions at any size; higher sort orders draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    public CanvasScaleMode ScaleMode { get; set; }
    /// <summary>0 follows the window's width, 1 its height, 0.5 between.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Owner?.Runtime.Ui.CanvasSortOrderChanged();
        }
    }

    private int _sortOrder;

    public float ScaleFactor
    {
        get
        {
            var w = Math.Max(1, Runtime.Screen.Width) / ReferenceResolution.X;
            var h = Math.Max(1, Runtime.Screen.Height) / ReferenceResolution.Y;
            if (ScaleMode == CanvasScaleMode.Expand) return MathF.Min(w, h);
            return MathF.Pow(w, 1f - MatchWidthOrHeight) * MathF.Pow(h, MatchWidthOrHeight);
        }
    }

    /// <summary>The canvas' size in its own units (the window divided by the scale).</summary>
    public Vector2 CanvasSize => new Vector2(Runtime.Screen.Width, Runtime.Screen.Height) / ScaleFactor;
}

/// <summary>Fades and gates a UI subtree: alpha for tweens, and whether it takes the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}
