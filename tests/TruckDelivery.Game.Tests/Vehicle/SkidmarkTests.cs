/*
 * Checks the ring buffer of skid sections and the mesh drawn from it. Rig builds a runtime whose
 * one scene holds just the marks, and Lay adds sections to it. Each AddSkidMark call takes the
 * number of the section before it and returns its own; passing -1 begins a new mark. New sections
 * reach the mesh at the next runtime tick, so tests tick before they read DrawnSegments or
 * vertices. The last test instead loads the driving scenes and checks that their wheels are
 * connected to the marks.
 */
using System.Numerics;
using TruckDelivery.Engine;
using TruckDelivery.Engine.Persistence;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Game.Content;
using TruckDelivery.Game.Vehicle;
using TruckDelivery.Engine.Tests;

namespace TruckDelivery.Game.Tests.Vehicle;

public sealed class SkidmarkTests
{
    private static (GameRuntime Runtime, TorvSkidmarks Marks) Rig()
    {
        // Filled in by the scene's build callback, so it is null until the scene has been loaded.
        TorvSkidmarks marks = null!;
        var runtime = new GameRuntime(PrefStore.InMemory());
        runtime.Scenes.Register(new SceneDefinition("marks", -1, scene => marks = VehicleEffects.Skidmarks(scene)));
        runtime.Scenes.LoadNow("marks");
        runtime.Tick(GameHarness.Frame);
        return (runtime, marks);
    }

    /// <summary>Lays a straight mark along +Z, one section per call; returns the numbers handed out.</summary>
    private static int Lay(TorvSkidmarks marks, ref int last, float z, float x = 0f, float intensity = 0.8f) =>
        last = marks.AddSkidMark(new Vector3(x, 0f, z), Vector3.UnitY, intensity, last);

    /// <summary>
    /// Each segment owns four vertices, so k = 1 covers 4 to 7: first the left and right corner
    /// where it begins, then the two where it ends. The range makes a copy, so later rebuilds do
    /// not change it.
    /// </summary>
    private static Vector3[] Quad(TorvSkidmarks marks, int k) => marks.MarkMesh!.Vertices[(k * 4)..(k * 4 + 4)];

    [Fact]
    public void AMarkShowsFromItsThirdSectionItsSecondAddsASegmentOfNoLength()
    {
        var (runtime, marks) = Rig();
        // Calls are running totals, not calls per step; called carries over, so each round adds
        // one section, at z = 0, 0.5 and 1.
        var last = -1;
        (int Calls, int Segments)[] steps = [(1, 0), (2, 1), (3, 2)];
        var called = 0;
        foreach (var (calls, segments) in steps)
        {
            for (; called < calls; called++) Assert.Equal(called, Lay(marks, ref last, called * 0.5f));
            runtime.Tick(GameHarness.Frame);
            Assert.Equal(segments, marks.DrawnSegments);
        }
        // Slot order: the segment ending at section 1 has no length, the one ending at section 2 is the first quad.
        var first = Quad(marks, 0);
        Assert.Equal(first[0], first[2]);
        Assert.Equal(first[1], first[3]);
        var shown = Quad(marks, 1);
        Assert.Equal(0.5f, shown[0].Z, 4);
        Assert.Equal(1.0f, shown[2].Z, 4);
        // Lifted off the ground, as wide as a tyre, left edge on the left of the way it runs.
        Assert.All(shown, v => Assert.Equal(marks.groundOffset, v.Y, 5));
        Assert.Equal(marks.markWidth, Vector3.Distance(shown[0], shown[1]), 4);
        // The mark runs along +Z, so its left is the smaller X.
        Assert.True(shown[0].X < shown[1].X);
    }

    [Theory]
    // intensity given -> number returned (-1: refused), intensity kept
    [InlineData(1.7f, 0, 1f)]
    [InlineData(0.39f, 0, 0.39f)]
    [InlineData(0f, 0, 0f)]
    [InlineData(-0.1f, -1, -1f)]
    public void IntensitiesAboveOneAreKeptAsOneAndNegativeOnesAreRefused(float intensity, int returned, float kept)
    {
        var (_, marks) = Rig();
        Assert.Equal(returned, marks.AddSkidMark(Vector3.Zero, Vector3.UnitY, intensity, -1));
        // A refused call must leave no trace: no section counted and no rebuild requested. Zero is
        // still accepted.
        Assert.Equal(returned >= 0 ? 1 : 0, marks.numMarks);
        Assert.Equal(returned >= 0, marks.updated);
        if (returned >= 0) Assert.Equal(kept, marks.skidmarks[0].intensity);
    }

    [Fact]
    public void After1034SectionsOfOneMarkTheRingDrawsTheLast1022Segments()
    {
        var (runtime, marks) = Rig();
        var last = -1;
        for (var i = 0; i < 1034; i++) Lay(marks, ref last, i * 0.1f, intensity: 0.5f);
        runtime.Tick(GameHarness.Frame);

        // Numbers keep counting past the ring's 1024 slots; a section's slot is its number modulo
        // 1024, so 1033 lands in slot 9.
        Assert.Equal(1033, last);
        // Slots 0..9 were overwritten by sections 1024..1033.
        for (var slot = 0; slot < 10; slot++) Assert.Equal((1024 + slot) * 0.1f, marks.skidmarks[slot].pos.Z, 2);
        Assert.Equal(1022, marks.DrawnSegments);
        // Corner 2 lies at a segment's end and sections are 0.1 apart, so z times 10 gives back
        // the section number. Sorted, because slot order no longer follows laying order. The ends
        // run from 12 to 1033, which makes 1022: the two oldest sections left, 10 and 11, end no
        // segment.
        var ends = Enumerable.Range(0, marks.DrawnSegments).Select(k => MathF.Round(Quad(marks, k)[2].Z * 10f)).Order().ToArray();
        Assert.Equal(Enumerable.Range(12, 1022).Select(i => (float)i), ends);
    }

    [Fact]
    public void AWheelSlippingOnOneSpotLaysAMarkOfNoWidthNotOneOfUndefinedPoints()
    {
        var (runtime, marks) = Rig();
        var last = -1;
        // Sections on the same spot have no direction between them, and normalising a zero vector
        // gives NaN. The fifth section moves on, so the step out of the standstill is covered too.
        for (var i = 0; i < 4; i++) Lay(marks, ref last, 2f);
        Lay(marks, ref last, 2.5f);
        runtime.Tick(GameHarness.Frame);
        Assert.Equal(4, marks.DrawnSegments);
        // One NaN or infinite coordinate makes the sum non-finite, so a single check covers all
        // three.
        Assert.All(marks.MarkMesh!.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z), $"a mark vertex at {v}"));
        Assert.True(float.IsFinite(marks.MarkMesh.Bounds.Max.X));
    }

    [Fact]
    public void TwoWheelsLayingInTurnMakeTwoStripsThatNeverJoin()
    {
        var (runtime, marks) = Rig();
        // Each wheel keeps its own last number. Their sections alternate in the ring, left even
        // and right odd, so linking by neighbouring slot instead of by number would draw bridges
        // between the wheels.
        int left = -1, right = -1;
        for (var i = 0; i < 20; i++)
        {
            Lay(marks, ref left, i * 0.3f, x: -1f);
            Lay(marks, ref right, i * 0.3f, x: 1f);
        }
        runtime.Tick(GameHarness.Frame);
        Assert.Equal(2 * 19, marks.DrawnSegments);
        for (var k = 0; k < marks.DrawnSegments; k++)
        {
            var q = Quad(marks, k);
            Assert.True(q.All(v => v.X < 0f) || q.All(v => v.X > 0f), $"segment {k} bridges the wheels: {string.Join(" ", q)}");
        }
    }

    [Fact]
    public void TheMeshIsRebuiltOnceInAFrameWithNewSectionsIntoTheSameBuffersAndAllocatesNothing()
    {
        var (runtime, marks) = Rig();
        var mesh = marks.MarkMesh!;
        var vertices = mesh.Vertices;
        var last = -1;
        var z = 0f;
        for (var i = 0; i < 30; i++) Lay(marks, ref last, z += 0.2f);
        runtime.Tick(GameHarness.Frame);

        var version = mesh.Version;
        // Four sections in one frame raise the version by one, and the following frame, with
        // nothing new, leaves it alone.
        for (var i = 0; i < 4; i++) Lay(marks, ref last, z += 0.2f);
        runtime.Tick(GameHarness.Frame);
        Assert.Equal(version + 1, mesh.Version);
        runtime.Tick(GameHarness.Frame);
        Assert.Equal(version + 1, mesh.Version);

        // A long slide, ring overflowing: nothing fed to the collector. Counted in rounds: a one-time
        // cost of the runtime (a method compiled again mid-loop) lands in one round, a steady
        // allocation in every round.
        var perRound = AllocationRounds.Count(6, () =>
        {
            for (var frame = 0; frame < 100; frame++)
            {
                // 200 sections a round, so six rounds lay 1200 and run past the ring's 1024 slots.
                Lay(marks, ref last, z += 0.2f);
                Lay(marks, ref last, z += 0.2f);
                runtime.Tick(GameHarness.Frame);
            }
        });
        AllocationRounds.AssertSteadyNothing(perRound, "100 frames");
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(1022, marks.DrawnSegments);
    }

    [Theory]
    [InlineData("PlayOne")]
    [InlineData("TestTrack")]
    public void EveryWheelOfTheDrivingScenesFindsTheScenesMarks(string scene)
    {
        using var game = new GameHarness(scene);
        game.Tick(3);
        var wheels = game.Runtime.FindObjectsOfType<TorvWheelCollider>();
        // Assert.All passes on an empty list, so the wheels have to be shown to exist first.
        Assert.NotEmpty(wheels);
        Assert.All(wheels, w => Assert.NotNull(w.skidmarks));
        Assert.DoesNotContain(game.Capture.Lines, l => l.Contains("no skidmarks object"));
    }
}
