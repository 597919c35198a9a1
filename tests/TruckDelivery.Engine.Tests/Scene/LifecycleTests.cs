/*
 * Pins down the order in which the engine calls component steps, from scene build to destruction.
 * Most tests attach Probe components that write "Name.Step" entries to a shared journal, advance
 * the runtime with Tick or Step, and compare the journal with the expected sequence. Awake and
 * OnEnable come as soon as an object is built or activated, Start waits for a frame, and
 * destruction waits for the end of one. The journal is often cleared between phases, so an
 * assertion then covers only what happened since.
 */
using System.Collections;
using TruckDelivery.Engine.Diagnostics;
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    /// <summary>
    /// A's Awake looks up B, which is created last. It can succeed only if no Awake runs until the
    /// whole build callback has finished.
    /// </summary>
    [Fact]
    public void BuildingASceneCreatesEveryObjectBeforeTheFirstAwake()
    {
        var journal = new List<string>();
        Probe? seenFromA = null;
        TestKit.Build(scene =>
        {
            var a = scene.CreateObject("A");
            a.AddComponent(new Probe { Journal = journal, OnAwake = p => seenFromA = p.Runtime.Find("B")?.GetComponent<Probe>() });
            journal.Add("made A");
            // Shown and hidden while building: still waits for the build to finish.
            var hidden = scene.CreateObject("H");
            hidden.SetActive(false);
            hidden.AddComponent(new Probe { Journal = journal });
            hidden.SetActive(true);
            journal.Add("made H");
            scene.CreateObject("B").AddComponent(new Probe { Journal = journal });
            journal.Add("made B");
        });

        // After the three "made" entries, each component gets Awake directly followed by its own
        // OnEnable, in creation order. H appears once although it was switched off and on during
        // the build.
        Assert.Equal(new[] { "made A", "made H", "made B", "A.Awake", "A.OnEnable", "H.Awake", "H.OnEnable", "B.Awake", "B.OnEnable" }, journal);
        Assert.NotNull(seenFromA);
    }

    /// <summary>
    /// Two ticks are needed: the first shows Start ahead of the other steps, the second shows where
    /// a resumed sequence, a due delayed call and a destruction fall within a frame.
    /// </summary>
    [Fact]
    public void OneFrameRunsStartsFixedStepsUpdatesSequencesDelayedCallsLateUpdatesThenDestruction()
    {
        var journal = new List<string>();
        SceneObject? c = null;
        // FrameCount is 0 during the first tick, so the check for 1 destroys C in the second. The
        // sequence and the 0.02 s call are both started in frame one and come due in frame two.
        var runtime = TestKit.Build(scene =>
        {
            scene.CreateObject("A").AddComponent(new Probe
            {
                Journal = journal,
                OnStart = p =>
                {
                    p.StartSequence(Resume(journal));
                    p.Invoke(() => journal.Add("delayed call"), 0.02f);
                },
                OnUpdate = p => { if (p.Time.FrameCount == 1) Component.Destroy(c); },
            });
            c = scene.CreateObject("C");
            c.AddComponent(new Probe { Journal = journal });
        });

        // A 0.02 s frame holds exactly one physics step.
        runtime.Tick(0.02f);
        // The first four entries are Awake and OnEnable of A and C, written during the build.
        Assert.Equal(new[] { "A.Start", "C.Start", "A.FixedUpdate", "C.FixedUpdate", "A.Update", "C.Update", "A.LateUpdate", "C.LateUpdate" },
            journal.Skip(4));

        journal.Clear();
        runtime.Tick(0.02f);
        // C was destroyed in A's Update, yet still gets the rest of the frame.
        Assert.Equal(new[]
        {
            "A.FixedUpdate", "C.FixedUpdate", "A.Update", "C.Update", "sequence", "delayed call",
            "A.LateUpdate", "C.LateUpdate", "C.OnDisable", "C.OnDestroy",
        }, journal);

        // Runs up to the yield when started and goes on in the next frame, so its entry marks the
        // point at which sequences resume.
        static IEnumerator Resume(List<string> journal)
        {
            yield return null;
            journal.Add("sequence");
        }
    }

    /// <summary>
    /// The number is the frame in which Start must run. Something added in FixedUpdate of frame 2
    /// still starts in frame 2, before that frame's Update; added in Update or LateUpdate it waits
    /// for frame 3.
    /// </summary>
    public static TheoryData<string, int> LateAdditions => new()
    {
        { "between frames", 2 },
        { "in another's Start", 1 },
        { "in FixedUpdate", 2 },
        { "in Update", 3 },
        { "in LateUpdate", 3 },
    };

    [Theory]
    [MemberData(nameof(LateAdditions))]
    public void AComponentAddedLaterStartsOnceBeforeItsFirstFrameSteps(string when, int startFrame)
    {
        var journal = new List<string>();
        // Shared with the handlers below, which read it to act only in frame 2; the loop further
        // down advances it.
        var frame = 0;
        GameScene? scene = null;
        void AddLate()
        {
            // Keeps the addition to one even if a handler fires again, for example when a frame
            // holds several physics steps.
            if (journal.Contains("L.Awake")) return;
            scene!.CreateObject("L").AddComponent(new Probe { Journal = journal });
        }
        var runtime = TestKit.Build(s =>
        {
            scene = s;
            s.CreateObject("Host").AddComponent(new Probe
            {
                OnStart = _ => { if (when == "in another's Start") AddLate(); },
                OnFixedUpdate = _ => { if (when == "in FixedUpdate" && frame == 2) AddLate(); },
                OnUpdate = _ => { if (when == "in Update" && frame == 2) AddLate(); },
                OnLateUpdate = _ => { if (when == "in LateUpdate" && frame == 2) AddLate(); },
            });
        });

        for (frame = 1; frame <= 5; frame++)
        {
            // These marks split the journal into frames, so the position of L.Start tells which
            // frame it ran in.
            journal.Add($"frame {frame}");
            if (when == "between frames" && frame == 2) AddLate();
            runtime.Tick(0.02f);
        }

        Assert.Equal(1, journal.Count(l => l == "L.Start"));
        var start = journal.IndexOf("L.Start");
        // For a start frame of 2, L.Start must lie after "frame 2" and before "frame 3".
        Assert.True(start > journal.IndexOf($"frame {startFrame}") &&
                    (startFrame == 5 || start < journal.IndexOf($"frame {startFrame + 1}")), string.Join(", ", journal));
        // IndexOf gives the first occurrence, so no earlier call can slip through; a step that
        // never ran gives -1 and fails as well.
        foreach (var step in new[] { "L.Update", "L.LateUpdate", "L.FixedUpdate" })
            Assert.True(journal.IndexOf(step) > start, $"{step} before Start: {string.Join(", ", journal)}");
    }

    [Fact]
    public void ADisabledComponentSkipsItsFrameStepsAndHearsEnableAndDisableOnce()
    {
        var journal = new List<string>();
        Probe? p = null;
        var runtime = TestKit.Build(scene => p = scene.CreateObject("P").AddComponent(new Probe { Journal = journal }));
        // Gets Start out of the way, so that its absence after re-enabling below shows it is not
        // repeated.
        runtime.Tick(0.02f);

        journal.Clear();
        p!.Enabled = false;
        // Setting the same value again must not raise a second OnDisable.
        p.Enabled = false;
        Assert.Equal(new[] { "P.OnDisable" }, journal);
        Assert.False(p.IsActiveAndEnabled);
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);
        // Two frames have passed and OnDisable is still the only entry, so no frame step reached
        // the disabled component.
        Assert.Single(journal);

        journal.Clear();
        // OnEnable comes straight from the setter, ahead of the tick's own steps.
        p.Enabled = true;
        runtime.Tick(0.02f);
        Assert.Equal(new[] { "P.OnEnable", "P.FixedUpdate", "P.Update", "P.LateUpdate" }, journal);
    }

    /// <summary>
    /// The component is awake from the build but is disabled before any frame, so its Start is
    /// still pending. It must stay pending while disabled and run once when a frame finds the
    /// component enabled.
    /// </summary>
    [Fact]
    public void AComponentDisabledBeforeItsStartStartsWhenEnabledBeforeItsFirstUpdate()
    {
        var journal = new List<string>();
        Probe? p = null;
        var runtime = TestKit.Build(scene =>
        {
            p = scene.CreateObject("P").AddComponent(new Probe { Journal = journal });
        });
        p!.Enabled = false;
        runtime.Step(3);
        Assert.Equal(0, p.CountOf("Start"));
        // Switching on, off and on again before the next frame must not queue Start twice.
        p.Enabled = true;
        p.Enabled = false;
        p.Enabled = true;
        runtime.Step(3);
        Assert.Equal(1, p.CountOf("Start"));
        Assert.True(journal.IndexOf("P.Start") < journal.IndexOf("P.Update"));
    }

    /// <summary>
    /// Separates an object's own flag from its effective state: hiding Parent silences Child
    /// without touching Child's flag, and showing Parent again must not wake Late, whose own flag
    /// is off.
    /// </summary>
    [Fact]
    public void DeactivatingAnObjectDisablesItsSubtreeAndReactivatingEnablesItAgain()
    {
        var journal = new List<string>();
        SceneObject? parent = null, child = null, late = null;
        var runtime = TestKit.Build(scene =>
        {
            parent = scene.CreateObject("Parent");
            parent.AddComponent(new Probe { Journal = journal });
            child = parent.CreateChild("Child");
            child.AddComponent(new Probe { Journal = journal });
            // Hidden from the start: it must not wake with its parent.
            late = child.CreateChild("Late");
            late.SetActive(false);
            late.AddComponent(new Probe { Journal = journal });
        });
        runtime.Step(2);
        Assert.DoesNotContain(journal, l => l.StartsWith("Late.", StringComparison.Ordinal));

        journal.Clear();
        parent!.SetActive(false);
        // Both calls happen inside SetActive, parent before child, without waiting for a frame.
        Assert.Equal(new[] { "Parent.OnDisable", "Child.OnDisable" }, journal);
        Assert.False(child!.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        runtime.Step(3);
        // Still the two OnDisable entries: three frames added nothing.
        Assert.Equal(2, journal.Count);

        journal.Clear();
        parent.SetActive(true);
        runtime.Step();
        // Only the first two entries are compared, because the step has already appended frame
        // calls after them.
        Assert.Equal(new[] { "Parent.OnEnable", "Child.OnEnable" }, journal.Take(2));
        // Awake and Start belong to a component's first activation, so coming back brings OnEnable
        // only.
        Assert.DoesNotContain(journal, l => l.StartsWith("Late.", StringComparison.Ordinal) || l.EndsWith(".Start", StringComparison.Ordinal) || l.EndsWith(".Awake", StringComparison.Ordinal));
        Assert.Contains("Child.Update", journal);

        journal.Clear();
        late!.SetActive(true);
        // A first activation wakes the component at once, even outside a frame; only Start waits
        // for the next step.
        Assert.Equal(new[] { "Late.Awake", "Late.OnEnable" }, journal);
        runtime.Step();
        Assert.Equal("Late.Start", journal[2]);
        Assert.Contains("Late.Update", journal);
    }

    /// <summary>
    /// The pooled item leaves its parent's child list while the parent is telling its children that
    /// they are hidden. In a walk by index over the live list, Pool at 0 would go, Sibling would
    /// slide from 1 to 0, and the walk would move on to 1 and miss it.
    /// </summary>
    [Fact]
    public void AComponentThatMovesItselfAwayWhileItsParentIsHiddenDoesNotStopItsSiblingsHearing()
    {
        var journal = new List<string>();
        SceneObject? shelf = null;
        var runtime = TestKit.Build(scene =>
        {
            shelf = scene.CreateObject("Shelf");
            scene.CreateObject("Pool", shelf).AddComponent(new PooledItem { Journal = journal });
            scene.CreateObject("Sibling", shelf).AddComponent(new Probe { Journal = journal });
        });
        runtime.Step();
        journal.Clear();

        shelf!.SetActive(false);

        Assert.Contains("Pool.OnDisable", journal);
        Assert.Contains("Sibling.OnDisable", journal);
        // Find skips inactive objects, so Sibling, still under the hidden shelf, is not found.
        // Pool is, because at the top level only its own flag counts.
        Assert.Null(runtime.Find("Sibling"));
        Assert.Null(runtime.Find("Pool")!.Transform.Parent);
    }

    /// <summary>Goes back to the top level when hidden, as pooled items do.</summary>
    private sealed class PooledItem : Probe
    {
        protected internal override void OnDisable()
        {
            // The base call writes the journal entry; it goes first so the entry exists before the
            // hierarchy changes.
            base.OnDisable();
            Transform.SetParent(null);
        }
    }

    [Fact]
    public void AnObjectCreatedInactiveAtRunTimeWakesWhenFirstActivatedAndOnlyThen()
    {
        var journal = new List<string>();
        var runtime = TestKit.Build(_ => { });
        var obj = runtime.ActiveScene!.CreateObject("Lazy");
        // Hidden before the probe is added, since a component added to an active object would wake
        // at once.
        obj.SetActive(false);
        var p = obj.AddComponent(new Probe { Journal = journal });
        runtime.Step(3);
        Assert.Empty(journal);
        // The type lookup passes over components on inactive objects too.
        Assert.Null(runtime.FindObjectOfType<Probe>());

        // Toggled with no frame in between: Awake must come only with the first activation,
        // OnEnable with both, and Start once in the following step.
        obj.SetActive(true);
        obj.SetActive(false);
        obj.SetActive(true);
        runtime.Step();
        Assert.Equal(1, p.CountOf("Awake"));
        Assert.Equal(1, p.CountOf("Start"));
        Assert.Equal(new[] { "Lazy.Awake", "Lazy.OnEnable", "Lazy.OnDisable", "Lazy.OnEnable", "Lazy.Start" }, journal.Take(5));
    }

    /// <summary>
    /// Throws in the one step named by Where and does nothing in the others, so a single class
    /// serves each row of the theory below.
    /// </summary>
    public sealed class Faulty : Component
    {
        public required string Where { get; init; }
        public int Calls;
        private void Maybe(string step)
        {
            if (step != Where) return;
            // Counted before the throw, so Calls gives the number of attempts, not of successes.
            Calls++;
            throw new InvalidOperationException("boom in " + step);
        }
        protected internal override void Awake() => Maybe("Awake");
        protected internal override void Start() => Maybe("Start");
        protected internal override void Update() => Maybe("Update");
        protected internal override void LateUpdate() => Maybe("LateUpdate");
        protected internal override void FixedUpdate() => Maybe("FixedUpdate");
    }

    /// <summary>
    /// Over two ticks Awake and Start are attempted once, so one error is expected. The frame steps
    /// must be tried again in the next frame despite the exception, which gives two.
    /// </summary>
    [Theory]
    [InlineData("Awake", false)]
    [InlineData("Start", false)]
    [InlineData("FixedUpdate", true)]
    [InlineData("Update", true)]
    [InlineData("LateUpdate", true)]
    public void AnExceptionInAStepIsLoggedAndStopsOnlyThatStep(string where, bool everyFrame)
    {
        // Capturing starts before the build, because the Awake case already throws there.
        using var cap = Log.Capture();
        var journal = new List<string>();
        Faulty? faulty = null;
        var runtime = TestKit.Build(scene =>
        {
            var obj = scene.CreateObject("Crate");
            // The faulty component sits between two probes on one object, with a third on another
            // object, so an exception that cut short the object's remaining components or the
            // remaining objects would show.
            obj.AddComponent(new Probe { Journal = journal, Label = "Before" });
            faulty = obj.AddComponent(new Faulty { Where = where });
            obj.AddComponent(new Probe { Journal = journal, Label = "Same" });
            scene.CreateObject("Other").AddComponent(new Probe { Journal = journal });
        });
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);

        foreach (var label in new[] { "Before", "Same", "Other" })
        foreach (var step in new[] { "Awake", "OnEnable", "Start" })
            Assert.Contains($"{label}.{step}", journal);
        // Each 0.02 s tick holds one physics step, so each frame step must appear twice per probe,
        // including the step in which Faulty throws.
        foreach (var label in new[] { "Before", "Same", "Other" })
        foreach (var step in new[] { "FixedUpdate", "Update", "LateUpdate" })
            Assert.Equal(2, journal.Count(l => l == $"{label}.{step}"));

        Assert.Equal(everyFrame ? 2 : 1, faulty!.Calls);
        // One logged error for each throw, neither swallowed nor reported twice.
        Assert.Equal(faulty.Calls, cap.Errors.Count);
        var error = cap.Errors[0];
        Assert.Contains(nameof(Faulty), error);
        Assert.Contains("'Crate'", error);
        Assert.Contains("boom in " + where, error);
        // The stack names the throwing method.
        Assert.Contains("Faulty.Maybe", error);
    }

    /// <summary>
    /// Destroy only marks the object: until the frame ends it can still be found by name and tag
    /// and gets its LateUpdate. Afterwards the object, its child and their components are gone from
    /// the lookups.
    /// </summary>
    [Fact]
    public void ADestroyedObjectAndItsSubtreeLiveToTheEndOfTheFrameThenAreGone()
    {
        var journal = new List<string>();
        SceneObject? truck = null, trailer = null;
        var seenDuringFrame = new List<string>();
        var runtime = TestKit.Build(scene =>
        {
            // The killer keeps a journal of its own, because it goes on running and would
            // otherwise fill the shared one that must stay empty at the end.
            scene.CreateObject("Killer").AddComponent(new Probe
            {
                Journal = new List<string>(),
                OnUpdate = p =>
                {
                    if (p.Time.FrameCount != 2) return;
                    Component.Destroy(truck);
                    seenDuringFrame.Add($"destroyed={truck!.IsDestroyed} found={p.Runtime.Find("Truck") != null} tagged={p.Runtime.FindWithTag("Player") != null}");
                },
            });
            truck = scene.CreateObject("Truck");
            truck.Tag = "Player";
            truck.AddComponent(new Probe { Journal = journal, OnLateUpdate = p => { if (p.Time.FrameCount == 2) seenDuringFrame.Add("late update ran"); } });
            trailer = truck.CreateChild("Trailer");
            trailer.AddComponent(new Probe { Journal = journal });
        });
        // These steps are frames 0 and 1; the single step below is frame 2, in which the killer
        // acts.
        runtime.Step(2);
        journal.Clear();
        runtime.Step();

        Assert.Equal(new[] { "destroyed=False found=True tagged=True", "late update ran" }, seenDuringFrame);
        // Both names are checked, as the trailer is destroyed only through its parent. The test
        // for >= 0 is needed because a missing OnDisable gives -1, which would pass the order
        // check alone.
        foreach (var name in new[] { "Truck", "Trailer" })
            Assert.True(journal.IndexOf($"{name}.OnDisable") >= 0 && journal.IndexOf($"{name}.OnDisable") < journal.IndexOf($"{name}.OnDestroy"));
        Assert.True(truck!.IsDestroyed);
        Assert.True(trailer!.IsDestroyed);
        Assert.Null(runtime.Find("Truck"));
        Assert.Null(runtime.FindWithTag("Player"));
        Assert.DoesNotContain(runtime.ActiveScene!.Objects, o => o.Name is "Truck" or "Trailer");
        // Only the killer's probe is left.
        Assert.Single(runtime.FindObjectsOfType<Probe>());

        journal.Clear();
        runtime.Step(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void ADelayedDestroyHappensAtTheEndOfTheFrameItsGameTimeIsDue()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var runtime = TestKit.Build(scene =>
        {
            obj = scene.CreateObject("Crate");
            obj.AddComponent(new Probe { Journal = journal });
        });
        // Called outside any frame, with the delay measured in game time. The object must outlast
        // 29 steps and go in the 30th, which fits a step of 1/60 s: 29 / 60 is about 0.483 and 30
        // / 60 is 0.5.
        Component.Destroy(obj, 0.5f);
        runtime.Step(29);
        Assert.False(obj!.IsDestroyed);
        runtime.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Equal(1, journal.Count(l => l == "Crate.OnDestroy"));
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObjectAndTheOthers()
    {
        var journal = new List<string>();
        Probe? doomed = null, kept = null;
        var runtime = TestKit.Build(scene =>
        {
            var obj = scene.CreateObject("Crate");
            // Both probes share an owner, so labels replace the object name in the journal to tell
            // them apart.
            doomed = obj.AddComponent(new Probe { Journal = journal, Label = "Doomed" });
            kept = obj.AddComponent(new Probe { Journal = journal, Label = "Kept" });
        });
        runtime.Step();
        Component.Destroy(doomed);
        // Destroying a component is deferred like destroying an object, so it is still alive right
        // after the call.
        Assert.False(doomed!.IsDestroyed);
        runtime.Step();
        Assert.True(doomed.IsDestroyed);
        // The filter keeps Doomed's On... entries except OnEnable, as the journal still holds
        // those from the build.
        Assert.Equal(new[] { "Doomed.OnDisable", "Doomed.OnDestroy" }, journal.Where(l => l.StartsWith("Doomed.O", StringComparison.Ordinal) && !l.EndsWith("Enable", StringComparison.Ordinal)));
        // Doomed was added first, so this lookup returns Kept only if the destroyed component has
        // really left its owner.
        Assert.Same(kept, kept!.Owner.GetComponent<Probe>());
        journal.Clear();
        runtime.Step();
        Assert.Contains("Kept.Update", journal);
        Assert.DoesNotContain("Doomed.Update", journal);
    }

    [Fact]
    public void DestroyingAnInactiveObjectReportsOnDestroyWithoutASecondOnDisable()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        var runtime = TestKit.Build(scene =>
        {
            obj = scene.CreateObject("Crate");
            obj.AddComponent(new Probe { Journal = journal });
        });
        runtime.Step();
        // OnDisable is delivered here. The destruction that follows must see that the component
        // has already heard it and send OnDestroy alone.
        obj!.SetActive(false);
        Component.Destroy(obj);
        runtime.Step();
        Assert.Equal(1, journal.Count(l => l == "Crate.OnDisable"));
        Assert.Equal(1, journal.Count(l => l == "Crate.OnDestroy"));
    }
}
