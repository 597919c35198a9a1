using System.Numerics;
using TruckDelivery.Engine.Navigation;
using TruckDelivery.Engine.Tests.Mathematics;

namespace TruckDelivery.Engine.Tests.Navigation;

public sealed class LoopPathTests
{
    /// <summary>A 100 m square driven anticlockwise seen from above: east, north, west, south.</summary>
    private static LoopPath Square(float cornerRadius = 0f) => new([V(0, 0), V(100, 0), V(100, 100), V(0, 100)], cornerRadius);

    public static TheoryData<float, Vector3, Vector3> Points => new()
    {
        // distance round the loop, the point there, the heading there
        { 50f, V(50, 0), Vector3.UnitX },
        { 150f, V(100, 50), Vector3.UnitZ },
        { 397f, V(0, 3), -Vector3.UnitZ },
        // past the end and before the start it goes round again
        { 450f, V(50, 0), Vector3.UnitX },
        { -50f, V(0, 50), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ADistanceRoundTheLoopGivesItsPointAndHeadingWhateverTheHint(float distance, Vector3 point, Vector3 heading)
    {
        var loop = Square();
        Assert.Equal(400f, loop.Length, 3);
        foreach (var hint in new[] { 0, 2, 3 })
        {
            var segment = hint;
            Near.Equal(point, loop.PointAt(distance, ref segment), 1e-3f, $"hint {hint}");
            segment = hint;
            Near.Equal(heading, loop.HeadingAt(distance, ref segment), 1e-3f, $"hint {hint}");
        }
    }

    [Fact]
    public void TheNearestPointIsFoundOnTheWholeLoopOrWithinAWindowOfAGuess()
    {
        // Out along z = 0 and back along z = 2: a hairpin whose two legs pass the same spots.
        var hairpin = new LoopPath([V(0, 0), V(100, 0), V(100, 2), V(0, 2)]);
        var between = V(40, 0.9f);

        var anywhere = hairpin.Project(between, 0f, float.PositiveInfinity, out var offset);
        Assert.Equal(40f, anywhere, 2);
        Assert.Equal(0.9f, offset, 3);
        // Near the way back, the way back wins although the way out lies nearer.
        var back = hairpin.Project(between, 150f, 30f, out offset);
        Assert.Equal(162f, back, 2);
        Assert.Equal(1.1f, offset, 3);
        // A window across the loop's start wraps round it.
        Assert.Equal(203f, hairpin.Project(V(0.5f, 1f), 2f, 10f, out _), 2);
        Assert.Equal(8f, hairpin.Ahead(200f, 4f), 3);
    }

    [Fact]
    public void RoundedCornersTurnTheHeadingALittleAtATimeAndCutTheCornerInsideTheStraights()
    {
        var sharp = Square();
        var rounded = Square(cornerRadius: 10f);

        float WorstTurn(LoopPath loop)
        {
            var worst = 0f;
            var segment = 0;
            var last = loop.HeadingAt(0f, ref segment, smoothing: 0.25f);
            for (var d = 1f; d <= loop.Length; d += 1f)
            {
                var heading = loop.HeadingAt(d, ref segment, smoothing: 0.25f);
                worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(last, heading), -1f, 1f)) * 180f / MathF.PI);
                last = heading;
            }
            return worst;
        }

        Assert.True(WorstTurn(sharp) > 40f);
        Assert.True(WorstTurn(rounded) < 10f, $"turns {WorstTurn(rounded):F0} degrees in a metre");
        // The curve leaves each straight 10 m before the corner and stays inside the square.
        var s = 0;
        Near.Equal(V(90, 0), rounded.PointAt(rounded.Project(V(90, 0), 0f, float.PositiveInfinity, out var off), ref s), 0.05f);
        Assert.True(off < 0.01f);
        Assert.True(rounded.Length < sharp.Length - 10f && rounded.Length > sharp.Length - 20f, $"length {rounded.Length:F1}");
        for (var i = 0; i < rounded.Count; i++)
            Assert.True(rounded[i].X is >= -0.01f and <= 100.01f && rounded[i].Z is >= -0.01f and <= 100.01f, $"{rounded[i]} outside");
    }

    [Fact]
    public void ALoopThroughStopsOnRightHandLanesRunsRoundTheBlockInItsLane()
    {
        // A 100 m block of four streets; lanes 3 m right of their centre lines.
        var lanes = RoadGraph.RightHandLanes(
        [
            new LaneRoad([V(0, 0), V(100, 0)], 3f), new LaneRoad([V(100, 0), V(100, 100)], 3f),
            new LaneRoad([V(100, 100), V(0, 100)], 3f), new LaneRoad([V(0, 100), V(0, 0)], 3f),
        ], joinDistance: 1f);
        // Anticlockwise, so its right-hand lane is the outer one: one stop mid-way along each side.
        Vector3[] stops = [V(50, -3), V(103, 50), V(50, 103), V(-3, 50)];
        Vector3[] headings = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];

        var loop = lanes.LoopThrough(stops, headings, cornerRadius: 5f);

        Assert.NotNull(loop);
        // The outer lane is a 106 m square with its corners rounded off.
        Assert.InRange(loop.Length, 410f, 424f);
        var segment = 0;
        for (var d = 0f; d < loop.Length; d += 5f)
        {
            var p = loop.PointAt(d, ref segment);
            var alongSide = MathF.Abs(p.X - 50f) < 40f || MathF.Abs(p.Z - 50f) < 40f;
            if (alongSide) Assert.True(MathF.Abs(MathF.Max(MathF.Abs(p.X - 50f), MathF.Abs(p.Z - 50f)) - 53f) < 0.05f, $"{p} off the outer lane");
        }
        foreach (var stop in stops)
        {
            loop.Project(stop, 0f, float.PositiveInfinity, out var offset);
            Assert.True(offset < 0.05f, $"the loop misses the stop {stop}");
        }
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);
}
