using System.Numerics;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;

namespace TruckDelivery.Game.Scenes;

/// <summary>
/// Lays blocks out one after another, down a column or across a row, each a gap from the last, so
/// a panel gives its blocks their sizes and lets the stack find their offsets. It sets the offset
/// along the stack from each block's own size and pivot, measured from the blocks' anchor line,
/// and leaves the offset across the stack as the block was given it.
/// </summary>
public sealed class UiStack
{
    private readonly bool _across;
    private readonly float _from, _gap;
    private float _next;
    private readonly List<UiElement> _placed = new();

    private UiStack(bool across, float from, float gap)
    {
        _across = across;
        _from = _next = from;
        _gap = gap;
    }

    /// <summary>A column whose first block's top edge is <paramref name="from"/> below the anchor line.</summary>
    public static UiStack Down(float from, float gap) => new(across: false, from, gap);

    /// <summary>A row whose first block's left edge is <paramref name="from"/> right of the anchor line.</summary>
    public static UiStack Across(float from, float gap) => new(across: true, from, gap);

    public T Add<T>(T block) where T : Component
    {
        Add(block.Owner);
        return block;
    }

    public SceneObject Add(SceneObject block)
    {
        Add(new[] { block });
        return block;
    }

    /// <summary>
    /// The next step of the stack. Blocks given together share it, each centred on it: a label and
    /// its slider side by side in a column, a segment and its slot in a row.
    /// </summary>
    public void Add(params SceneObject[] blocks)
    {
        var step = 0f;
        foreach (var block in blocks) step = MathF.Max(step, Along(Element(block).SizeDelta));
        foreach (var block in blocks)
        {
            var element = Element(block);
            var size = Along(element.SizeDelta);
            var offset = _next + (step - size) / 2f + size * Along(element.Pivot);
            var position = element.AnchoredPosition;
            element.AnchoredPosition = _across ? new Vector2(offset, position.Y) : new Vector2(position.X, offset);
            _placed.Add(element);
        }
        _next += step + _gap;
    }

    /// <summary>A wider gap before the next step: <paramref name="extra"/> more than the stack's own.</summary>
    public void Space(float extra) => _next += extra;

    /// <summary>Moves everything stacked so far so that the run is centred on the anchor line.</summary>
    public void Center()
    {
        var length = _next - _gap - _from;
        var shift = -length / 2f - _from;
        foreach (var element in _placed)
            element.AnchoredPosition += _across ? new Vector2(shift, 0f) : new Vector2(0f, shift);
        _next += shift;
    }

    private float Along(Vector2 v) => _across ? v.X : v.Y;

    private static UiElement Element(SceneObject block) =>
        block.GetComponent<UiElement>() ?? throw new ArgumentException($"'{block.Name}' has no rectangle to stack", nameof(block));
}
