using System.Collections;

namespace TruckDelivery.Engine.Scene;

/// <summary>What the lifecycle keeps in step in every bucket a component belongs to.</summary>
internal interface IComponentBucket
{
    void Insert(Component component);
    void Remove(Component component);
}

/// <summary>
/// The live components of one type (on active objects, not destroyed), in creation order, kept in
/// step by the lifecycle as objects switch on and off and components come and go. The runtime hands
/// out the same view every time: reading it allocates nothing. It changes at once, so code that
/// switches objects of this type on or off while walking it walks a copy instead
/// (<see cref="GameRuntime.FindObjectsOfType{T}()"/>).
/// </summary>
public sealed class LiveComponents<T> : IReadOnlyList<T>, IComponentBucket where T : class
{
    private readonly List<T> _items = new();
    // Creation serials beside the items: a component that comes back goes back to its place.
    private readonly List<long> _serials = new();

    internal LiveComponents() { }

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    /// <summary>Counts every change, so a reader can keep what it worked out until the next one.</summary>
    public int Version { get; private set; }

    public T? FirstOrNull => _items.Count > 0 ? _items[0] : null;

    /// <summary>A struct enumerator: a foreach over the view allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    void IComponentBucket.Insert(Component component)
    {
        var serial = component.Serial;
        var last = _serials.Count - 1;
        var at = _serials.Count;
        // New components arrive last; only one switched back on lands in the middle.
        if (last >= 0 && _serials[last] >= serial)
        {
            at = _serials.BinarySearch(serial);
            if (at >= 0) return;
            at = ~at;
        }
        _items.Insert(at, (T)(object)component);
        _serials.Insert(at, serial);
        Version++;
    }

    void IComponentBucket.Remove(Component component)
    {
        var at = _serials.BinarySearch(component.Serial);
        if (at < 0) return;
        _items.RemoveAt(at);
        _serials.RemoveAt(at);
        Version++;
    }
}
