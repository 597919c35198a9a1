/*
 * Checks how GameRuntime finds objects and how its scene loader swaps scenes while sparing kept
 * objects. The constructor registers three scenes with build indices and one without, and each
 * indexed scene holds a single tagged object whose Probe writes to the shared journal. The tests
 * load a first scene with LoadNow, ask for another by name, index or in the background, and step
 * the runtime, since such a request takes effect in a later frame. Journal entries then show which
 * objects ran and in what order.
 */
using TruckDelivery.Engine.Scene;

namespace TruckDelivery.Engine.Tests.Scene;

public sealed class SceneLoadingTests
{
    private sealed class Marker : Component { }

    private readonly List<string> _journal = new();
    private readonly GameRuntime _runtime = new();

    public SceneLoadingTests()
    {
        // Registers a scene whose builder makes one object named after it, so "garage" yields
        // "garageObject" and journal lines such as "garageObject.Update".
        void Scene(string name, int index) =>
            _runtime.Scenes.Register(new SceneDefinition(name, index, s =>
            {
                var obj = s.CreateObject(name + "Object");
                obj.Tag = "Depot";
                obj.AddComponent(new Probe { Journal = _journal });
            }));
        Scene("garage", 0);
        Scene("PlayOne", 1);
        Scene("Home", 2);
        // Index -1 leaves this empty scene out of the build count and makes it loadable by name
        // but not by number.
        _runtime.Scenes.Register(new SceneDefinition("TestTrack", -1, _ => { }));
    }

    [Fact]
    public void FindingByTypeAndTagSeesActiveObjectsOnlyAndKeptOnesToo()
    {
        _runtime.Scenes.LoadNow("TestTrack");
        var scene = _runtime.ActiveScene!;
        SceneObject Make(string name, string tag, SceneObject? parent = null)
        {
            var obj = scene.CreateObject(name, parent);
            obj.Tag = tag;
            obj.AddComponent<Marker>();
            return obj;
        }
        var hiddenParent = Make("HiddenParent", "Other");
        hiddenParent.SetActive(false);
        // This object is active itself but hidden through its parent, which separates a check of
        // the whole hierarchy from a check of the object's own flag.
        Make("UnderHidden", "Depot", hiddenParent);
        Make("Hidden", "Depot").SetActive(false);
        var shown = Make("Shown", "Depot");
        var kept = Make("Kept", "Depot");
        _runtime.KeepAcrossLoads(kept);

        // Shown comes back although Kept carries the same tag, so the single lookups look in the
        // active scene before the kept objects.
        Assert.Same(shown, _runtime.FindWithTag("Depot"));
        Assert.Equal(new[] { "Kept", "Shown" }, _runtime.FindAllWithTag("Depot").Select(o => o.Name).Order());
        Assert.Same(shown.GetComponent<Marker>(), _runtime.FindObjectOfType<Marker>());
        Assert.Equal(new[] { "Kept", "Shown" }, _runtime.FindObjectsOfType<Marker>().Select(m => m.Name).Order());
        Assert.Null(_runtime.Find("Hidden"));
        Assert.Null(_runtime.Find("UnderHidden"));
        Assert.Null(_runtime.FindWithTag("Nobody"));

        // Showing the parent adds UnderHidden to Shown and Kept, which makes three. Hidden is
        // still switched off itself, and HiddenParent has another tag.
        hiddenParent.SetActive(true);
        Assert.Equal(3, _runtime.FindAllWithTag("Depot").Count);
    }

    [Fact]
    public void LoadingASceneTakesEffectNextFrameAndDestroysAllButTheKeptObjects()
    {
        _runtime.Scenes.LoadNow("garage");
        var music = _runtime.ActiveScene!.CreateObject("Music");
        music.AddComponent(new Probe { Journal = _journal });
        var speaker = music.CreateChild("Speaker");
        speaker.AddComponent(new Probe { Journal = _journal });
        // Keeping a child keeps its whole tree.
        _runtime.KeepAcrossLoads(speaker);
        var garageObject = _runtime.Find("garageObject")!;
        // The first step runs as frame 0, so this hook asks for the load in the second step, the
        // one whose journal is examined next.
        garageObject.GetComponent<Probe>()!.OnUpdate = p => { if (p.Time.FrameCount == 1) p.Runtime.Scenes.LoadScene(1); };
        _runtime.Step();

        _journal.Clear();
        _runtime.Step();
        // Asked for during Update: the rest of the frame still belongs to the old scene.
        Assert.Equal("garage", _runtime.ActiveScene!.Name);
        Assert.Contains("garageObject.LateUpdate", _journal);
        Assert.False(garageObject.IsDestroyed);

        _journal.Clear();
        _runtime.Step();
        Assert.Equal("PlayOne", _runtime.ActiveScene!.Name);
        Assert.Equal(1, _runtime.ActiveScene.BuildIndex);
        Assert.True(garageObject.IsDestroyed);
        // The old scene is torn down before the new one wakes, so a new object's Awake does not
        // meet the old objects.
        Assert.True(_journal.IndexOf("garageObject.OnDestroy") < _journal.IndexOf("PlayOneObject.Awake"));
        Assert.Equal(new[] { "PlayOneObject.Awake", "PlayOneObject.OnEnable", "PlayOneObject.Start" },
            _journal.Where(l => l.StartsWith("PlayOneObject", StringComparison.Ordinal)).Take(3));
        // The "O" prefix covers OnEnable, OnDisable and OnDestroy: the load must not switch kept
        // objects off and on, or start them again. The last clause allows Start for the new
        // scene's object alone, as && binds tighter than ||.
        Assert.DoesNotContain(_journal, l => l.StartsWith("Music.O", StringComparison.Ordinal) || l.StartsWith("Speaker.O", StringComparison.Ordinal) || l.EndsWith(".Start", StringComparison.Ordinal) && !l.StartsWith("PlayOne", StringComparison.Ordinal));
        Assert.Contains("Music.Update", _journal);
        Assert.Contains("Speaker.Update", _journal);
        Assert.Same(music, _runtime.Find("Music"));
        Assert.Same(speaker, music.Transform.Find("Speaker")!.Owner);
        // Music and Speaker have no Depot tag and garageObject is destroyed, so the new scene's
        // object is the sole match.
        Assert.Equal(new[] { "PlayOneObject" }, _runtime.FindAllWithTag("Depot").Select(o => o.Name));

        _runtime.Scenes.LoadScene("Home");
        Assert.Equal("PlayOne", _runtime.ActiveScene.Name);
        _runtime.Step();
        Assert.Equal("Home", _runtime.ActiveScene!.Name);
        Assert.Equal(2, _runtime.ActiveScene.BuildIndex);
        Assert.False(music.IsDestroyed);
        // Four scenes are registered, but TestTrack with index -1 is not counted.
        Assert.Equal(3, _runtime.Scenes.SceneCountInBuild);
    }

    [Fact]
    public void AnObjectParentedToAKeptObjectGoesWithItAndAKeptObjectParentedIntoTheSceneDoesNot()
    {
        _runtime.Scenes.LoadNow("garage");
        var scene = _runtime.ActiveScene!;
        var truck = scene.CreateObject("Truck");
        _runtime.KeepAcrossLoads(truck);
        var cargo = scene.CreateObject("Cargo");
        cargo.Tag = "Cargo";
        cargo.CreateChild("Pallet");
        // Parenting under a kept object moves cargo and its Pallet child into the persistent
        // scene, which is why both outlive the load without being kept themselves.
        cargo.Transform.SetParent(truck.Transform);
        var radio = scene.CreateObject("Radio");
        _runtime.KeepAcrossLoads(radio);
        // The reverse case: a kept object placed under a scene object joins that scene again and
        // is destroyed with it.
        radio.Transform.SetParent(_runtime.Find("garageObject")!.Transform);

        _runtime.Scenes.LoadScene("Home");
        _runtime.Step();

        Assert.False(cargo.IsDestroyed);
        Assert.Same(_runtime.Scenes.Persistent, cargo.Scene);
        Assert.Same(cargo, _runtime.FindWithTag("Cargo"));
        Assert.NotNull(_runtime.Find("Pallet"));
        // Objects made under it after the load still belong somewhere loaded.
        Assert.Same(_runtime.Scenes.Persistent, cargo.CreateChild("Strap").Scene);
        Assert.True(radio.IsDestroyed);
    }

    [Fact]
    public void UnknownScenesAreRefusedWhenAskedFor()
    {
        Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadScene(7));
        Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadScene("Nowhere"));
        // TestTrack is registered with -1, yet -1 is refused as an index: it marks a scene without
        // a number and must not work as a key.
        Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadSceneAsync(-1));
        Assert.Throws<ArgumentException>(() => _runtime.Scenes.LoadNow("Nowhere"));
    }

    [Fact]
    public void ABackgroundLoadLetsTheOldSceneRunWhileProgressRisesThenSwitches()
    {
        _runtime.Scenes.LoadNow("garage");
        // With four background frames, four steps still update garageObject, and the step that
        // completes the load already runs HomeObject.Update.
        _runtime.Scenes.BackgroundLoadFrames = 4;
        _runtime.Step();
        var load = _runtime.Scenes.LoadSceneAsync("Home");
        Assert.False(load.IsDone);

        var progress = new List<float> { load.Progress };
        var oldUpdates = 0;
        // The cap ends the loop if the load never completes, so the test fails at the IsDone check
        // instead of hanging.
        while (!load.IsDone && progress.Count < 20)
        {
            _journal.Clear();
            _runtime.Step();
            progress.Add(load.Progress);
            if (_journal.Contains("garageObject.Update")) oldUpdates++;
        }

        Assert.True(load.IsDone);
        Assert.Equal(4, oldUpdates);
        Assert.Equal("Home", _runtime.ActiveScene!.Name);
        // The journal is cleared before every step, so this entry comes from the last one: the new
        // scene updates in the same step that finishes the load.
        Assert.Contains("HomeObject.Update", _journal);
        Assert.Equal(1f, progress[^1]);
        // The rise is strict: two equal readings in a row fail as well, and the message then lists
        // the whole series.
        for (var i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], string.Join(", ", progress));
        // Any value before the last must stay below 1, so that a full bar means the scene has
        // really switched.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.999f));
    }
}
