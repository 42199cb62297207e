/*
 * Checks how scenes are built, swapped and left. A scene is registered as a function returning an
 * iterator: each pull creates one object and yields the fraction done, which lets the engine
 * spread a load over frames. The tests ask SceneManager for a change, step the host and look
 * objects up by name to see which scene is live. The last test follows the frame in which a change
 * is asked for, when the outgoing scene must fall silent while kept objects carry on.
 */
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public sealed class SceneTests
{
    private sealed class Marker : Component
    {
        public int Value;
        /// <summary>
        /// Stays at -1 until Awake runs, so a missing Awake can be told from one that saw an unset
        /// Value of 0.
        /// </summary>
        public int SeenInAwake = -1;
        public override void Awake() => SeenInAwake = Value;
    }

    /// <summary>
    /// Runs lazily, so nothing is created until the engine pulls the next item. Four steps yield
    /// 0.25, 0.5, 0.75 and 1, each after its object exists.
    /// </summary>
    private static IEnumerable<float> Steps(string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // Value is assigned after AddComponent returns, so Awake can see it only if the engine
            // holds Awake back while a scene is being built.
            new GameObject($"{name}-{i}").AddComponent<Marker>().Value = i + 1;
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void Loading_a_scene_replaces_everything_not_kept_across_scene_changes()
    {
        using var host = new HeadlessHost();
        host.Register("A", () => Steps("a", 2));
        host.Register("B", () => Steps("b", 1));
        host.Load("A");
        var keeper = new GameObject("keeper");
        Component.DontDestroyOnLoad(keeper);
        var a0 = GameObject.Find("a-0");
        Assert.Equal(1, a0.GetComponent<Marker>().SeenInAwake); // fields filled before Awake

        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("a-0")); // takes effect at the next frame's scene step
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // The variable still refers to the old object after the swap, so Live.Is is what tells
        // that it has been destroyed.
        Assert.False(Live.Is(a0));
        Assert.NotNull(GameObject.Find("b-0"));
        Assert.True(Live.Is(keeper));
    }

    [Fact]
    public void Async_load_builds_over_several_frames_reporting_progress_then_activates()
    {
        using var host = new HeadlessHost();
        host.Register("Old", () => Steps("old", 1));
        host.Register("Big", () => Steps("big", 4));
        host.Load("Old");
        var op = SceneManager.LoadSceneAsync("Big");
        var seen = new List<float>();
        // The cap of 20 makes a load that never finishes fail the checks below instead of hanging
        // the run.
        while (!op.isDone && seen.Count < 20)
        {
            host.Step();
            seen.Add(op.progress);
            if (!op.isDone) Assert.NotNull(GameObject.Find("old-0")); // old scene still runs while building
            if (!op.isDone) Assert.Null(GameObject.Find("big-0")); // built objects are not live yet
        }
        Assert.True(op.isDone);
        Assert.Equal("Big", SceneManager.GetActiveScene().name);
        Assert.True(seen.Count >= 3, "progress should span several frames");
        // The expected course is at least two readings below 0.9, one of exactly 0.9, and 1 once
        // the scene is active. It may pause but must not go back.
        Assert.Contains(0.9f, seen);
        Assert.True(seen.Where(p => p < 0.9f).Count() >= 2);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("big-3"));
        Assert.Null(GameObject.Find("old-0"));
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_nothing_changes()
    {
        using var host = new HeadlessHost();
        host.Register("A", () => Steps("a", 1));
        host.Load("A");
        SceneManager.LoadScene("Nowhere");
        host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        // The failure does not reach the caller as an exception; it shows only in the host's log,
        // by the scene's name.
        Assert.True(host.Log.Contains("Nowhere"));
    }

    private sealed class Counter : Component
    {
        public int Updates, LateUpdates, Steps;
        public override void Update() => Updates++;
        public override void LateUpdate() => LateUpdates++;
        /// <summary>
        /// Never ends by itself, so Steps keeps counting laps for as long as the engine runs the
        /// routine.
        /// </summary>
        public System.Collections.IEnumerator Every(float seconds)
        {
            while (true) { yield return new WaitForSeconds(seconds); Steps++; }
        }
    }

    private sealed class Requester : Component
    {
        public string? Scene;
        public override void Update()
        {
            // Scene is cleared after the request, so setting it once asks for one load and later
            // frames do nothing.
            if (Scene == null) return;
            SceneManager.LoadScene(Scene);
            Scene = null;
        }
    }

    [Fact]
    public void A_scene_asked_to_go_runs_nothing_more_of_its_own_while_kept_objects_go_on()
    {
        using var host = new HeadlessHost();
        host.Register("A", () => Steps("a", 1));
        host.Register("B", () => Steps("b", 1));
        host.Load("A");
        var keeper = new GameObject("keeper");
        Component.DontDestroyOnLoad(keeper);
        var requester = keeper.AddComponent<Requester>(); // updates first: the change is asked for early in a frame
        var kept = keeper.AddComponent<Counter>();
        var leaving = GameObject.Find("a-0").AddComponent<Counter>();
        int timedCalls = 0, keptTweenDone = 0;
        // Everything the outgoing scene has running falls due in the frame the change is asked for.
        const float due = 0.1f;
        // This callback would freeze game time for the next scene, which makes a late completion
        // visible. Unscaled time keeps the tween on the same clock as the loop below.
        leaving.transform.DOScale(2f, due).SetUpdate(true).OnComplete(() => Time.timeScale = 0f);
        leaving.StartCoroutine(leaving.Every(due));
        leaving.Invoke(() => timedCalls++, due);
        keeper.transform.DOScale(2f, due).SetUpdate(true).OnComplete(() => keptTweenDone++);
        kept.StartCoroutine(kept.Every(due));
        while (host.Runtime.Time.unscaledTime + 1.5 / 60 < due) host.Step();
        // The loop stops once the due time is less than about one and a half frames of 1/60 s
        // away: at 5/60 ≈ 0.083 s, with 0.1 s reached by the next frame. The spare half frame
        // keeps rounding from deciding the count. These snapshots are taken just before that
        // frame.
        int updates = leaving.Updates, lates = leaving.LateUpdates, keptUpdates = kept.Updates;
        Assert.True(updates > 0);

        requester.Scene = "B";
        host.Step();

        Assert.Equal(1f, Time.timeScale); // the outgoing tween's last step did not freeze the next scene
        Assert.Equal((0, 0), (leaving.Steps, timedCalls));
        // The old scene's objects still exist during this frame, but neither Update nor LateUpdate
        // may reach them once the change has been requested.
        Assert.Equal((updates, lates), (leaving.Updates, leaving.LateUpdates));
        // The kept object gets its normal frame: one more update, its tween finished once and one
        // lap of its routine.
        Assert.Equal((keptUpdates + 1, 1, 1), (kept.Updates, keptTweenDone, kept.Steps));
        // Only this second step carries out the swap and destroys the old objects.
        host.Step();
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        Assert.False(Live.Is(leaving));
    }
}
