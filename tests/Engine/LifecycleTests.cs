/*
 * Drives the engine's component life cycle, lookups, messages, clock, transforms and instantiation
 * through a headless host that advances when a test calls Step. A test begins with NewHost, which
 * swaps in an empty static call list, then builds its objects and steps frames. Recorder
 * components append "id:callback" strings to that list, so comparing it checks both which
 * callbacks ran and their order across objects. Spawner, Thrower and Holder supply the cases
 * recording alone can't make: adding an object during Update, throwing, and holding references to
 * other objects.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that rely on static engine
/// state such as Time and the GameObject lookups don't overlap.
/// </summary>
[Collection("Engine")]
public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static List<string> Calls = new();
        /// <summary>
        /// Tests set this after AddComponent returns, so on an active object Awake and OnEnable
        /// have already been logged under "r".
        /// </summary>
        public string Id = "r";
        private void Add(string s) => Calls.Add($"{Id}:{s}");
        public override void Awake() => Add("Awake");
        public override void OnEnable() => Add("OnEnable");
        public override void Start() => Add("Start");
        public override void Update() => Add("Update");
        public override void LateUpdate() => Add("LateUpdate");
        public override void OnDisable() => Add("OnDisable");
        public override void OnDestroy() => Add("OnDestroy");
        public void Ping() => Add("Ping");
        public void Echo(object arg) => Add("Echo " + arg);
    }

    private static HeadlessHost NewHost() { Recorder.Calls = new(); return new HeadlessHost(); }

    [Fact]
    public void Start_runs_before_the_first_update_and_destroy_takes_effect_at_end_of_frame()
    {
        using var host = NewHost();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // The next Step still gives the object its Update and LateUpdate, and then runs OnDisable
        // before OnDestroy.
        Component.Destroy(go);
        Assert.True(Live.Is(go)); // still live until the frame ends
        host.Step();
        Assert.False(Live.Is(go));
        Assert.False(Live.Is(go.GetComponents<Recorder>().FirstOrDefault()));
        Assert.Equal(new[] { "r:Update", "r:LateUpdate", "r:OnDisable", "r:OnDestroy" }, Recorder.Calls);
        Assert.Null(GameObject.Find("a"));
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame()
    {
        using var host = NewHost();
        var go = new GameObject("spawner");
        go.AddComponent<Spawner>();
        host.Step();
        // Awake and OnEnable ran inside AddComponent, in the middle of the frame; Start, Update
        // and even LateUpdate were held back for the next Step.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Calls);
        host.Step();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, Recorder.Calls);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Keeps the spawn to one frame. A second pass would clear the list and add another
        /// Recorder, wiping out the calls the next frame is checked for.
        /// </summary>
        private bool _done;
        public override void Update()
        {
            if (_done) return;
            _done = true;
            Recorder.Calls.Clear();
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_awake_waits_for_first_activation()
    {
        using var host = NewHost();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        // The parent must be inactive before the component is added; on an active object
        // AddComponent would run Awake at once.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(Recorder.Calls);
        Assert.False(child.activeInHierarchy);
        host.Step();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:LateUpdate" }, Recorder.Calls);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        // No Step lies between SetActive and this check, so OnDisable has to run inside the call.
        Assert.Equal(new[] { "r:OnDisable" }, Recorder.Calls);
        r.enabled = false; // no second OnDisable
        // Brings no OnEnable, because the component's own enabled flag is now false.
        parent.SetActive(true);
        Assert.Equal(new[] { "r:OnDisable" }, Recorder.Calls);
    }

    [Fact]
    public void Lookups_find_active_objects_only_and_messages_reach_the_hierarchy()
    {
        using var host = NewHost();
        var root = new GameObject("root") { tag = "Player" };
        var a = new GameObject("a", root.transform); a.AddComponent<Recorder>().Id = "a";
        var b = new GameObject("b", a.transform); b.AddComponent<Recorder>().Id = "b";
        var off = new GameObject("off", root.transform); off.AddComponent<Recorder>().Id = "off";
        off.SetActive(false);
        Recorder.Calls.Clear();

        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Same(b, GameObject.Find("b"));
        Assert.Null(GameObject.Find("off"));
        Assert.Equal(2, Component.FindObjectsOfType<Recorder>().Length); // the inactive one is not found

        // The root has no Recorder, so the result shows the message travelling down, a before its
        // child b. The inactive object is skipped, and a name no component has adds no entry and
        // throws nothing.
        root.BroadcastMessage("Ping");
        root.BroadcastMessage("Echo", 7);
        root.BroadcastMessage("NoSuchOperation");
        Assert.Equal(new[] { "a:Ping", "b:Ping", "a:Echo 7", "b:Echo 7" }, Recorder.Calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        using var host = NewHost();
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent<Recorder>();
        host.Step(2);
        Assert.True(host.Log.Contains("InvalidOperationException"));
        Assert.Contains("r:Update", Recorder.Calls);
    }

    private sealed class Thrower : Component { public override void Update() => throw new InvalidOperationException("boom"); }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_a_long_frame_is_clamped()
    {
        using var host = NewHost();
        host.Step();
        // Makes the next frame about 5 s long on the clock, yet deltaTime comes out as 0.1.
        host.Clock.Advance(5); // a hitch
        host.Step();
        Assert.Equal(0.1f, Time.deltaTime, 4);
        Time.timeScale = 0;
        // Read after the scale is set to 0, so ten frames must leave the scaled time exactly equal
        // while the unscaled time moves on.
        float t = Time.time, u = Time.unscaledTime;
        host.Step(10);
        Assert.Equal(t, Time.time);
        Assert.True(Time.unscaledTime > u);
    }

    [Fact]
    public void Transform_world_and_local_values_agree()
    {
        using var host = NewHost();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(0, 0, 2); // 2 m ahead of a parent facing +X
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);
        // With true the world pose is kept. If the local values were kept instead, the child would
        // jump to (0, 0, 2) facing +Z.
        child.transform.SetParent(null, true);
        AssertNear(new Vector3(12, 0, 0), child.transform.position);
        Assert.Equal(90f, child.transform.eulerAngles.Y, 2);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole error and not the error per axis.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Instantiate_copies_the_hierarchy_and_points_internal_references_at_the_copies()
    {
        using var host = NewHost();
        var template = new GameObject("template");
        var child = new GameObject("child", template.transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = child;
        holder.Outside = template; // refers to itself: remapped too
        Recorder.Calls.Clear();
        var copy = Component.Instantiate(template);
        var h = copy.GetComponent<Holder>();
        Assert.NotSame(holder, h);
        Assert.Same(copy.transform.Find("child").gameObject, h.Target);
        Assert.Same(copy, h.Outside);
        // The template's own Awake ran inside AddComponent, before Target was set, so its flag is
        // false. True here therefore comes from the copy's Awake, which must have run after its
        // references were filled in.
        Assert.True(h.AwokeWithTarget);
    }

    private sealed class Holder : Component
    {
        public GameObject? Target, Outside;
        public bool AwokeWithTarget;
        public override void Awake() => AwokeWithTarget = Target != null;
    }
}
