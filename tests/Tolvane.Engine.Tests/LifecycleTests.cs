/*
 * Checks which calls a behaviour receives, and in what order, through creation, activation, scene
 * changes, pause, quit, exceptions and destruction. Recorder components append entries such as
 * "A.Update" to a journal, which several objects may share, and the tests compare it with the
 * expected sequence. Work on objects mostly goes through host.In, and RunFrames plays the frames
 * in between. Tests about a single phase clear or filter the journal first.
 */
using Tolvane.Engine;

namespace Tolvane.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Calls_come_in_frame_order_from_creation_to_destruction()
    {
        // 0.02 s frames with 0.02 s physics steps: exactly one FixedUpdate per frame.
        var (host, log) = Headless.Create(frameTime: 0.02);
        // Set before the object is made: Awake and OnEnable run inside AddComponent, so a journal
        // assigned afterwards would come too late for them.
        var journal = Recorder.CurrentJournal = [];
        GameObject go = null!;
        host.In(() =>
        {
            go = new GameObject("A");
            go.AddComponent<Recorder>();
        });
        host.RunFrames(2);
        // No further frame runs after this call, yet the journal below already ends with OnDisable
        // and OnDestroy, so the destruction must be complete by the time In returns.
        host.In(() => EngineObject.Destroy(go));

        Assert.Equal(
            ["A.Awake", "A.OnEnable",
             "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "A.FixedUpdate", "A.Update", "A.LateUpdate",
             "A.OnDisable", "A.OnDestroy"],
            journal);
        Assert.True(go.IsDestroyed);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Awake_and_OnEnable_run_at_add_Start_at_the_next_merge_point()
    {
        var (host, _) = Headless.Create(frameTime: 0.02);
        var journal = Recorder.CurrentJournal = [];
        host.In(() => new GameObject("Spawner").AddComponent<Spawner>());
        host.RunFrames(2);

        // The child is added during Spawner's first Update: it wakes at once and starts at the
        // next frame's merge point, before that frame's physics step.
        Assert.Equal(
            ["Spawner.Start", "Spawner.FixedUpdate", "Spawner.Update", "Child.Awake", "Child.OnEnable", "Spawner.LateUpdate",
             "Child.Start", "Spawner.FixedUpdate", "Child.FixedUpdate", "Spawner.Update", "Child.Update", "Spawner.LateUpdate", "Child.LateUpdate"],
            journal);
    }

    /// <summary>
    /// The OnDisable calls for the whole tree come before the first OnDestroy, and in each pass the
    /// parent goes before the child.
    /// </summary>
    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_with_OnDisable_then_OnDestroy()
    {
        var (host, _) = Headless.Create();
        var journal = new List<string>();
        host.In(() =>
        {
            var parent = new GameObject("P");
            parent.AddComponent<Recorder>().Journal = journal;
            var child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            child.AddComponent<Recorder>().Journal = journal;
            var killer = new GameObject("K").AddComponent<DestroyInUpdate>();
            killer.Target = parent;
        });
        // P and C were created before K, so both have had their Update when K calls Destroy. The
        // list below has no FixedUpdate because one frame of the default length does not reach a
        // physics step.
        host.RunFrames(1);
        var frame = journal.Where(e => !e.EndsWith("Start") && !e.EndsWith("Awake") && !e.EndsWith("OnEnable")).ToList();

        // Both still got LateUpdate in the frame of the Destroy call.
        Assert.Equal(
            ["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
             "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"],
            frame);
        Assert.Null(host.In(() => GameObject.Find("P")));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_calls_until_reactivated()
    {
        var (host, _) = Headless.Create(frameTime: 0.02);
        var journal = new List<string>();
        GameObject parent = null!;
        host.In(() =>
        {
            parent = new GameObject("P");
            var child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            child.AddComponent<Recorder>().Journal = journal;
        });
        host.RunFrames(1);
        journal.Clear();
        host.In(() => parent.SetActive(false));
        host.RunFrames(2);
        Assert.Equal(["C.OnDisable"], journal);
        Assert.False(host.In(() => parent.transform.GetChild(0).gameObject.ActiveInHierarchy));
        // The child keeps its own flag, and only the state derived from its parents changes.
        // Reactivating the parent is therefore enough to bring the child back.
        Assert.True(host.In(() => parent.transform.GetChild(0).gameObject.ActiveSelf));

        journal.Clear();
        host.In(() => parent.SetActive(true));
        host.RunFrames(1);
        // Neither Awake nor Start comes a second time.
        Assert.Equal(["C.OnEnable", "C.FixedUpdate", "C.Update", "C.LateUpdate"], journal);
    }

    [Fact]
    public void Disabled_behaviour_is_awoken_but_starts_only_when_first_enabled()
    {
        var (host, _) = Headless.Create(frameTime: 0.02);
        var templateJournal = Recorder.CurrentJournal = [];
        Recorder r = null!;
        host.In(() =>
        {
            var template = GameObject.CreateTemplate("T");
            // Disabling the template makes the clone start out disabled. On a live object this
            // would come too late, since OnEnable has already run inside AddComponent.
            template.AddComponent<Recorder>().Enabled = false;
            r = EngineObject.Instantiate(template).GetComponent<Recorder>()!;
        });
        Assert.Empty(templateJournal); // templates get no lifecycle calls; the clone has its own copy of the list
        var journal = r.Journal;
        host.RunFrames(2);
        Assert.Equal(["T.Awake"], journal);
        journal.Clear();
        // Two frames have passed without a Start, so it is tied to the first enabling and not to
        // the age of the object. It still comes before that frame's physics step.
        r.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(["T.OnEnable", "T.Start", "T.FixedUpdate", "T.Update", "T.LateUpdate"], journal);
    }

    [Fact]
    public void Single_scene_load_destroys_the_old_scene_but_keeps_marked_objects()
    {
        var (host, _) = Headless.Create();
        var journal = new List<string>();
        // The registered function builds the scene's objects each time the scene is loaded.
        host.Engine.Scenes.Register("Menu", _ =>
        {
            var keeper = new GameObject("Keeper");
            keeper.AddComponent<Recorder>().Journal = journal;
            EngineObject.DontDestroyOnLoad(keeper);
            new GameObject("MenuOnly").AddComponent<Recorder>().Journal = journal;
        });
        host.Engine.Scenes.Register("Match", _ => new GameObject("Board").AddComponent<Recorder>().Journal = journal);
        host.LoadScene("Menu");
        host.RunFrames(1);
        journal.Clear();

        host.In(() => SceneManager.LoadScene("Match"));
        host.RunFrames(1);

        // Keeper and Board write to the same journal, so the entries are picked out by name.
        Assert.Equal(["MenuOnly.OnDisable", "MenuOnly.OnDestroy"], journal.Where(e => e.StartsWith("MenuOnly")));
        // The prefix covers both OnDisable and OnDestroy: the kept object is not even switched off
        // during the change.
        Assert.DoesNotContain(journal, e => e.StartsWith("Keeper.OnD"));
        Assert.Equal(["Match"], host.Engine.Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(host.In(() => GameObject.Find("Keeper")));
        Assert.NotNull(host.In(() => GameObject.Find("Board")));
        Assert.Null(host.In(() => GameObject.Find("MenuOnly")));
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_lists_both()
    {
        var (host, _) = Headless.Create();
        host.Engine.Scenes.Register("Menu", _ => new GameObject("MenuRoot"));
        host.Engine.Scenes.Register("MenuBackground", _ => new GameObject("Backdrop"));
        host.LoadScene("Menu");
        host.LoadScene("MenuBackground", additive: true);

        Assert.Equal("Menu", host.Engine.Scenes.Active.Name);
        Assert.Equal(["Menu", "MenuBackground"], host.Engine.Scenes.Loaded.Select(s => s.Name));
        // Menu stays the active scene, but objects made by the additive load belong to the scene
        // being loaded.
        Assert.Equal("MenuBackground", host.In(() => GameObject.Find("Backdrop"))!.Scene!.Name);

        var events = new List<string>();
        // Subscribed after the first two loads, so those do not appear in the list.
        host.Engine.Scenes.SceneLoaded += (scene, additive) => events.Add($"loaded {scene.Name} {additive}");
        host.Engine.Scenes.SceneUnloaded += scene => events.Add($"unloaded {scene.Name}");
        host.Engine.Scenes.Unload(host.Engine.Scenes.GetByName("MenuBackground")!);
        host.LoadScene("MenuBackground", additive: true);
        // A load that is not additive unloads the loaded scenes in the order they were loaded,
        // Menu itself included, before the new one is reported.
        host.LoadScene("Menu");
        Assert.Equal(
            ["unloaded MenuBackground", "loaded MenuBackground True", "unloaded Menu", "unloaded MenuBackground", "loaded Menu False"],
            events);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_behaviours_and_services()
    {
        var (host, _) = Headless.Create();
        var journal = new List<string>();
        host.In(() => new GameObject("A").AddComponent<Recorder>().Journal = journal);
        var service = host.Engine.Services.Register(new CountingService());
        host.RunFrames(3);
        host.Engine.Pause(true);
        host.Engine.Pause(false);
        host.Engine.Quit();
        // After Quit these calls run no frames, so Begins and Ends stay at 3.
        host.RunFrames(5);

        Assert.Equal(["A.Pause(True)", "A.Pause(False)", "A.Quit"], journal.Where(e => e.Contains("Pause") || e.Contains("Quit")));
        Assert.Equal((3, 3, "pause,resume,quit"), (service.Begins, service.Ends, string.Join(",", service.Events)));
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_others_still_run()
    {
        var (host, log) = Headless.Create();
        var journal = new List<string>();
        host.In(() =>
        {
            // Bad is created ahead of Good, so its exception comes before Good.Update in each
            // frame. A loop that broke off there would leave the count below 2.
            new GameObject("Bad").AddComponent<Throwing>();
            new GameObject("Good").AddComponent<Recorder>().Journal = journal;
        });
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(e => e == "Good.Update"));
        Assert.Contains(log.Errors, e => e.Contains("Throwing.Update") && e.Contains("boom"));
    }

    [Fact]
    public void A_failing_pause_or_quit_handler_is_logged_under_its_own_name()
    {
        var (host, log) = Headless.Create();
        host.In(() => new GameObject("Bad").AddComponent<ThrowingOnLeave>());
        host.RunFrames(1);
        host.Engine.Pause(true);
        host.Engine.Quit();
        // The log entry must hold the class, the method and the exception's message, so that it
        // leads to the handler that failed.
        Assert.Contains(log.Errors, e => e.Contains("ThrowingOnLeave.OnApplicationPause") && e.Contains("no pause"));
        Assert.Contains(log.Errors, e => e.Contains("ThrowingOnLeave.OnApplicationQuit") && e.Contains("no quit"));
    }

    /// <summary>
    /// Adds a child in its first Update, after base.Update has written its entry, which is why
    /// Child.Awake follows Spawner.Update in the journal.
    /// </summary>
    private sealed class Spawner : Recorder
    {
        /// <summary>
        /// Without this flag the second frame would add another child and its calls to the expected
        /// sequence.
        /// </summary>
        private bool _spawned;

        protected override void Update()
        {
            base.Update();
            if (_spawned)
                return;
            _spawned = true;
            var child = new GameObject("Child");
            child.AddComponent<Recorder>().Journal = Journal;
        }

        /// <summary>
        /// Awake and OnEnable are left empty and do not call base, so Spawner's first entry in the
        /// journal is Start.
        /// </summary>
        protected override void Awake()
        {
        }

        protected override void OnEnable()
        {
        }
    }

    private sealed class DestroyInUpdate : Behaviour
    {
        public GameObject? Target;

        protected override void Update()
        {
            if (Target is not null)
                Destroy(Target);
            // Cleared so that Destroy is called once, however many frames run.
            Target = null;
        }
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class ThrowingOnLeave : Behaviour
    {
        protected override void OnApplicationPause(bool paused) => throw new InvalidOperationException("no pause");

        protected override void OnApplicationQuit() => throw new InvalidOperationException("no quit");
    }

    /// <summary>
    /// Begun and ended frames are counted apart, so a frame that was not finished would show as a
    /// difference. Pause, resume and quit share one list to keep their order.
    /// </summary>
    private sealed class CountingService : IEngineService
    {
        public int Begins, Ends;
        public List<string> Events { get; } = [];

        public void BeginFrame() => Begins++;

        public void EndFrame() => Ends++;

        public void ApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");

        public void ApplicationQuit() => Events.Add("quit");
    }
}
