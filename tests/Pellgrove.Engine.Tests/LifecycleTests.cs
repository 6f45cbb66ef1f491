/*
 * Runs small scenes through a headless host and checks when the engine calls component hooks,
 * applies destruction and scene loads, and advances coroutines. A test opens a host, builds
 * objects, steps frames or seconds, then compares what was recorded. Hook order is read from the
 * static Journal.Lines, which outlives a host, so tests that use it clear it first. Objects are
 * created without naming a world, so the host must exist before them. The shared "engine"
 * collection keeps xUnit from running these classes in parallel over that static state.
 */
using System.Collections;

namespace Pellgrove.Engine.Tests;

[Collection("engine")]
public sealed class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_with_start_before_the_first_frame_and_disable_enable_on_deactivation()
    {
        using var host = Fixtures.Host();
        Journal.Lines.Clear();
        var go = new GameObject("a");
        go.AddComponent<Journal>();
        Assert.Equal(["j.Awake", "j.OnEnable"], Journal.Lines);

        host.Frame();
        // 1/60 s of game time is less than one 0.02 s physics step: no FixedUpdate in the first frame
        Assert.Equal(["j.Awake", "j.OnEnable", "j.Start", "j.Update", "j.LateUpdate"], Journal.Lines);

        // After two frames 2/60 s ≈ 0.033 s has built up, which covers one 0.02 s step, so
        // FixedUpdate appears here, ahead of Update. Start is missing because it already ran in
        // the first frame.
        Journal.Lines.Clear();
        host.Frame();
        Assert.Equal(["j.FixedUpdate", "j.Update", "j.LateUpdate"], Journal.Lines);

        // The frame run while the object is inactive must add nothing between the two hooks, and
        // waking it again must not repeat Awake. No frame follows the reactivation, so the list
        // ends at OnEnable.
        Journal.Lines.Clear();
        go.SetActive(false);
        host.Frame();
        go.SetActive(true);
        Assert.Equal(["j.OnDisable", "j.OnEnable"], Journal.Lines);
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_first_activated()
    {
        using var host = Fixtures.Host();
        Journal.Lines.Clear();
        var parent = new GameObject("p");
        // The parent is switched off before the child exists, so the child is inactive through its
        // ancestor although its own flag was never cleared. That is enough to hold back even
        // Awake, which otherwise runs inside AddComponent.
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Journal>();
        host.Frame();
        Assert.Empty(Journal.Lines);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // This is the host's second frame, so a physics step is due as well; Start has to come
        // before that first FixedUpdate, not merely before Update.
        host.Frame();
        Assert.Equal(["j.Awake", "j.OnEnable", "j.Start", "j.FixedUpdate", "j.Update", "j.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_while_playing_and_is_immediate_otherwise()
    {
        using var host = Fixtures.Host();
        Journal.Lines.Clear();
        var go = new GameObject("doomed");
        go.AddComponent<Journal>();
        var killer = new GameObject("killer").AddComponent<DestroyInUpdate>();
        killer.Target = go;
        host.Frame();

        // destroyed during Update: its own LateUpdate of that frame still ran, then it was gone
        Assert.Contains("j.LateUpdate", Journal.Lines);
        Assert.EndsWith("j.OnDestroy", Journal.Lines[^1]);
        // The variable still refers to the object, so this passes through the engine's own ==
        // operator, which treats a destroyed object as null. Assert.Null on the next line tests
        // the plain reference, so Find must return a real null.
        Assert.True(go == null);
        Assert.Null(GameObject.Find("doomed"));

        // With IsPlaying off there is no frame end to wait for, and the object must count as
        // destroyed as soon as Destroy returns.
        host.World.IsPlaying = false;
        var now = new GameObject("now");
        EngineObject.Destroy(now);
        Assert.True(now == null);
    }

    private sealed class DestroyInUpdate : Component
    {
        public GameObject? Target;

        protected internal override void Update()
        {
            Destroy(Target);
            Assert.False(Target == null); // still there until the frame ends
        }
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_persistent_ones()
    {
        using var host = Fixtures.Host();
        host.World.Scenes.Register("One", () => new GameObject("fromOne"));
        host.World.Scenes.Register("Two", () => new GameObject("fromTwo"));
        host.LoadScene("One");
        // Created while scene One is active, so without the DontDestroyOnLoad call it would be
        // replaced along with fromOne.
        var keeper = new GameObject("Manager");
        EngineObject.DontDestroyOnLoad(keeper);

        Scenes.Load("Two"); // while playing: happens at the end of the frame
        Assert.NotNull(GameObject.Find("fromOne"));
        host.Frame();
        Assert.Null(GameObject.Find("fromOne"));
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.NotNull(GameObject.Find("Manager"));
        Assert.Equal("Two", Scenes.ActiveScene);
    }

    [Fact]
    public void A_template_wakes_after_its_whole_tree_is_wired_and_a_clone_is_a_fresh_object()
    {
        using var host = Fixtures.Host();
        // Partner is set after AddComponent, which normally runs Awake at once. Wired can see its
        // partner in Awake only if the template holds the hooks back until this factory has
        // returned the finished tree.
        var template = new ObjectTemplate("pair", () =>
        {
            var root = new GameObject("root");
            var child = new GameObject("child", root.Transform);
            var w = root.AddComponent<Wired>();
            w.Partner = child;
            w.Numbers.Add(1);
            return root;
        });
        var parent = new GameObject("parent");
        var a = template.Instantiate(parent.Transform);
        var wa = a.GetComponent<Wired>()!;
        Assert.True(wa.SawPartnerInAwake);
        Assert.Same(parent.Transform, a.Transform.Parent);

        // Cloning has to copy fields and redirect references inside the copied tree before Awake
        // runs; otherwise the clone's Partner would be missing or would still point at a's child.
        var b = EngineObject.Instantiate(a, parent.Transform);
        var wb = b.GetComponent<Wired>()!;
        Assert.True(wb.SawPartnerInAwake);
        Assert.Same(b.Transform.GetChild(0).GameObject, wb.Partner);   // points into its own copy
        Assert.NotSame(wa.Numbers, wb.Numbers);                          // lists are copied, not shared
        Assert.Equal([1], wb.Numbers);
    }

    private sealed class Wired : Component
    {
        public GameObject? Partner;
        public List<int> Numbers = new();
        public bool SawPartnerInAwake;

        protected internal override void Awake() => SawPartnerInAwake = Partner is not null;
    }

    [Fact]
    public void Finding_by_name_component_and_in_children_follows_activity()
    {
        using var host = Fixtures.Host();
        var root = new GameObject("root");
        var hidden = new GameObject("hidden", root.Transform);
        hidden.AddComponent<Wired>();
        hidden.SetActive(false);
        // Lookups skip inactive objects unless asked otherwise, so the same Wired is missed by the
        // plain calls and found with includeInactive.
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(EngineObject.FindObjectOfType<Wired>());
        Assert.NotNull(EngineObject.FindObjectOfType<Wired>(includeInactive: true));
        Assert.Null(root.GetComponentInChildren<Wired>());
        Assert.NotNull(root.GetComponentInChildren<Wired>(includeInactive: true));
        Assert.Same(root, hidden.Transform.Root.GameObject);
    }
}

[Collection("engine")]
public sealed class RoutineTests
{
    private sealed class Waiter : Component
    {
        public int Steps;
        public IEnumerator WaitGame() { yield return new WaitForSeconds(1f); Steps++; }
        public IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(1f); Steps++; }
        /// <summary>
        /// Steps is raised before the yield, so the count is one for the start plus one for each
        /// frame in which the routine is resumed.
        /// </summary>
        public IEnumerator EveryFrame() { while (true) { Steps++; yield return null; } }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_game_time_wait_stands_still_at_time_scale_zero_but_a_real_time_wait_does_not(bool realTime, int expected)
    {
        using var host = Fixtures.Host();
        var w = new GameObject("w").AddComponent<Waiter>();
        // Scale zero stops game time while RunSeconds still plays 1.5 s of frames, so the 1 s
        // real-time wait finishes and the game-time wait makes no progress.
        host.World.Clock.TimeScale = 0;
        w.StartCoroutine(realTime ? w.WaitReal() : w.WaitGame());
        host.RunSeconds(1.5);
        Assert.Equal(expected, w.Steps);

        // Another 1.1 s at normal speed completes the game-time wait, 0 → 1. The real-time routine
        // has already ended, so its count stays at 1 and both cases meet.
        host.World.Clock.TimeScale = 1;
        host.RunSeconds(1.1);
        Assert.Equal(1, w.Steps);
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_ends_when_its_object_is_deactivated()
    {
        using var host = Fixtures.Host();
        var w = new GameObject("w").AddComponent<Waiter>();
        var r = w.StartCoroutine(w.EveryFrame());
        Assert.Equal(1, w.Steps);
        host.Frames(3);
        Assert.Equal(4, w.Steps);

        // Deactivation ends the routine for good: reactivating the object does not resume it, so
        // three more frames leave the count at 4.
        w.GameObject.SetActive(false);
        Assert.False(r.IsRunning);
        w.GameObject.SetActive(true);
        host.Frames(3);
        Assert.Equal(4, w.Steps);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routine_running()
    {
        using var host = Fixtures.Host();
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.EveryFrame());
        // Unlike deactivating the object, this leaves the routine alive: 1 step at the start and 2
        // frames give 3.
        w.Enabled = false;
        host.Frames(2);
        Assert.Equal(3, w.Steps);
    }
}
