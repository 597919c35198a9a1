/*
 * Checks the live views returned by GameRuntime.ComponentsOfType against a slow walk over the
 * loaded scenes. Fixture builds a small hierarchy, Walked computes the reference answer from it,
 * and Names reduces a view to object names for comparison. The main test asks for its views first,
 * applies one change from Changes and then compares, so a view has to follow the change by itself.
 * The remaining tests cover what handlers see in the middle of an activation or a frame, and that
 * repeated reads do not allocate.
 */
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Scene;

/// <summary>
/// The live components of a type, as per-frame code reads them: after every kind of change the view
/// must hold exactly what a walk over the whole scene finds, in creation order.
/// </summary>
public sealed class ComponentBucketTests
{
    /// <summary>
    /// An interface rather than a component type, so the tests also cover views whose type argument
    /// is not derived from Component. Marker and Flag both carry it.
    /// </summary>
    public interface IMarked { }
    public class Marker : Component, IMarked { }
    public sealed class SpecialMarker : Marker { }
    public sealed class Flag : Component, IMarked { }

    /// <summary>A (Marker), Parent with Child (Marker) and Flagged (Flag), B (SpecialMarker), Spare (no marker).</summary>
    public sealed class Fixture
    {
        public readonly GameRuntime Runtime;
        public SceneObject A = null!, Parent = null!, Child = null!, B = null!, Spare = null!;

        /// <summary>
        /// Registering only stores the build callbacks; LoadNow runs the first one at once, which
        /// fills the object fields. The second scene is built only when a case loads it.
        /// </summary>
        public Fixture()
        {
            Runtime = new GameRuntime();
            Runtime.Scenes.Register(new SceneDefinition("first", 0, scene =>
            {
                A = scene.CreateObject("A");
                A.AddComponent<Marker>();
                Parent = scene.CreateObject("Parent");
                Child = scene.CreateObject("Child", Parent);
                Child.AddComponent<Marker>();
                scene.CreateObject("Flagged", Parent).AddComponent<Flag>();
                B = scene.CreateObject("B");
                B.AddComponent<SpecialMarker>();
                Spare = scene.CreateObject("Spare");
            }));
            Runtime.Scenes.Register(new SceneDefinition("second", 1, scene => scene.CreateObject("Fresh").AddComponent<Marker>()));
            Runtime.Scenes.LoadNow("first");
        }

        /// <summary>What a walk over every loaded object finds, in creation order.</summary>
        public List<string> Walked<T>() where T : class
        {
            // The serial is kept beside the name because the walk goes scene by scene and parent
            // by parent, which need not be creation order; sorting by it restores that order.
            var found = new List<(long Order, string Name)>();
            foreach (var scene in Runtime.LoadedScenes)
                foreach (var obj in scene.Objects)
                    if (obj.ActiveInHierarchy)
                        foreach (var c in obj.Components)
                            if (c is T && !c.IsDestroyed) found.Add((c.Serial, obj.Name));
            return found.OrderBy(f => f.Order).Select(f => f.Name).ToList();
        }
    }

    /// <summary>
    /// The cast goes through object because T may be an interface, for which the compiler cannot
    /// assume a conversion to Component.
    /// </summary>
    private static List<string> Names<T>(LiveComponents<T> view) where T : class => view.Select(c => ((Component)(object)c).Name).ToList();

    /// <summary>
    /// Each row holds a label, the change and the names expected in the Marker view, so
    /// SpecialMarker's object B counts and Flagged does not. Order follows creation, not
    /// activation: after Parent goes off and on, Child returns between A and B. Rows that destroy
    /// or load through LoadScene also step the runtime, as those changes take effect during a
    /// frame.
    /// </summary>
    public static TheoryData<string, Action<Fixture>, string[]> Changes => new()
    {
        { "as built", _ => { }, ["A", "Child", "B"] },
        { "a parent switched off takes its child out", f => f.Parent.SetActive(false), ["A", "B"] },
        { "and back on puts it back in its place", f => { f.Parent.SetActive(false); f.Parent.SetActive(true); }, ["A", "Child", "B"] },
        { "the first object off and on keeps its place", f => { f.A.SetActive(false); f.A.SetActive(true); }, ["A", "Child", "B"] },
        { "a disabled component stays: its object is active", f => f.A.GetComponent<Marker>()!.Enabled = false, ["A", "Child", "B"] },
        { "a destroyed component leaves at the frame's end", f => { Component.Destroy(f.B.GetComponent<Marker>()); f.Runtime.Step(); }, ["A", "Child"] },
        { "a destroyed object takes its subtree", f => { Component.Destroy(f.Parent); f.Runtime.Step(); }, ["A", "B"] },
        { "moved under a hidden object", f => { f.Spare.SetActive(false); f.Child.Transform.SetParent(f.Spare.Transform); }, ["A", "B"] },
        { "moved out from under a hidden parent", f => { f.Parent.SetActive(false); f.Child.Transform.SetParent(null); }, ["A", "Child", "B"] },
        { "added later comes last", f => f.Spare.AddComponent<Marker>(), ["A", "Child", "B", "Spare"] },
        { "added to a hidden object waits for it", f => { f.Spare.SetActive(false); f.Spare.AddComponent<Marker>(); }, ["A", "Child", "B"] },
        { "added to a hidden object, then shown", f => { f.Spare.SetActive(false); f.Spare.AddComponent<Marker>(); f.Spare.SetActive(true); }, ["A", "Child", "B", "Spare"] },
        { "a new scene: the old one's are gone", f => { f.Runtime.Scenes.LoadScene("second"); f.Runtime.Step(); }, ["Fresh"] },
        { "a new scene keeps the kept ones", f => { f.Runtime.KeepAcrossLoads(f.B); f.Runtime.Scenes.LoadScene("second"); f.Runtime.Step(); }, ["B", "Fresh"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void TheViewAskedForBeforeAChangeMatchesAWalkOfTheSceneAfterIt(string change, Action<Fixture> act, string[] expected)
    {
        var f = new Fixture();
        // Asked for before the change on purpose: a view first requested afterwards could be
        // filled from the current state and would hide a missed update.
        var markers = f.Runtime.ComponentsOfType<Marker>();
        var marked = f.Runtime.ComponentsOfType<IMarked>();
        var special = f.Runtime.ComponentsOfType<SpecialMarker>();

        act(f);

        // Compared with the written list as well as the walk, so a mistake shared by the view and
        // the walk still shows.
        Assert.True(expected.SequenceEqual(Names(markers)), $"{change}: {string.Join(", ", Names(markers))}");
        Assert.Equal(f.Walked<Marker>(), Names(markers));
        // The base-type and interface views follow the same changes.
        Assert.Equal(f.Walked<IMarked>(), Names(marked));
        Assert.Equal(f.Walked<SpecialMarker>(), Names(special));
        // A view asked for only now is filled from the same state.
        Assert.Equal(f.Walked<Flag>(), Names(f.Runtime.ComponentsOfType<Flag>()));
        // The same instance must come back, so callers may hold on to a view or ask again each
        // frame.
        Assert.Same(markers, f.Runtime.ComponentsOfType<Marker>());
    }

    /// <summary>
    /// All components of an object must enter their views before the first Awake runs on it. Were
    /// they added one by one as each woke, the probe would look for a flag not yet listed.
    /// </summary>
    [Fact]
    public void AHandlerSwitchedOnWithItsObjectFindsEveryComponentOfThatObject()
    {
        var f = new Fixture();
        var flags = f.Runtime.ComponentsOfType<Flag>();
        f.Spare.SetActive(false);
        var flagSeen = false;
        // The probe wakes first, as the object comes on; the flag after it is already live.
        f.Spare.AddComponent(new Probe { OnAwake = p => flagSeen = flags.Contains(p.Owner.GetComponent<Flag>()!) });
        f.Spare.AddComponent<Flag>();

        f.Spare.SetActive(true);
        Assert.True(flagSeen);
    }

    [Fact]
    public void ComponentsAddedWhileTheFrameRunsAreLiveAtOnceAndTheCopyCanBeWalkedWhileSwitching()
    {
        var f = new Fixture();
        var markers = f.Runtime.ComponentsOfType<Marker>();
        // -1 means the update has not run yet; it also keeps the probe from adding another marker
        // in a later update.
        var countInUpdate = -1;
        f.Spare.AddComponent(new Probe
        {
            OnUpdate = p =>
            {
                if (countInUpdate >= 0) return;
                p.Owner.AddComponent<Marker>();
                countInUpdate = markers.Count;
            },
        });
        f.Runtime.Step();
        // A, Child and B plus the marker just added to Spare, counted inside the same update.
        Assert.Equal(4, countInUpdate);

        // Switching markers' objects off while walking the copy changes the view, not the copy.
        var copy = f.Runtime.FindObjectsOfType<Marker>();
        foreach (var marker in copy) marker.Owner.SetActive(false);
        Assert.Equal(4, copy.Count);
        Assert.Empty(markers);
    }

    [Fact]
    public void ReadingAViewAllocatesNothing()
    {
        var f = new Fixture();
        // Summing name lengths uses what is read. One pass adds 1 + 5 + 1 for A, Child and B and 1
        // more for the special marker, so 200 passes add 1600.
        var letters = 0;
        void Read()
        {
            for (var i = 0; i < 200; i++)
            {
                foreach (var marker in f.Runtime.ComponentsOfType<Marker>()) letters += marker.Name.Length;
                letters += f.Runtime.FindObjectOfType<SpecialMarker>()!.Name.Length;
            }
        }
        // A first run outside the measurement lets one-time work, such as creating the views and
        // compiling the code, happen before counting.
        Read();
        AllocationRounds.AssertSteadyNothing(AllocationRounds.Count(5, Read), "200 reads");
        Assert.True(letters > 0);
    }
}
