namespace TruckDelivery.Game.Flow;

/// <summary>
/// Sums of gold, experience and counters: they stop at the limits of a stored whole number
/// instead of wrapping round to the other end (a rich player must not go broke by earning more).
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
