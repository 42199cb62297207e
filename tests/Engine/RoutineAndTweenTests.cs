/*
 * Checks the engine's timed work: coroutines, delayed calls and tweens, all advanced by stepping a
 * HeadlessHost. A Probe component supplies coroutines that write to a log as they resume, so both
 * the moment and the order can be compared. Tweens are judged by the transform they drive and by
 * how often their completion callback runs. Several tests take one step before starting a tween,
 * which uses up the first frame, the one with no elapsed time.
 */
using System.Collections;
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public sealed class RoutineAndTweenTests
{
    /// <summary>
    /// Its entries are written after the waits, except for "f0" and "outer-start", which show that
    /// a routine runs immediately when started.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public IEnumerator GameWait(float s) { yield return new WaitForSeconds(s); Log.Add("game"); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        public IEnumerator Frames() { Log.Add("f0"); yield return null; Log.Add("f1"); yield return null; Log.Add("f2"); }
        /// <summary>
        /// Yields the inner routine itself, so the last entry may appear only once that routine has
        /// run to its end.
        /// </summary>
        public IEnumerator Outer() { Log.Add("outer-start"); yield return Inner(); Log.Add("outer-end"); }
        private IEnumerator Inner() { yield return new WaitForSeconds(0.5f); Log.Add("inner"); }
        public void Timed() => Log.Add("timed");
    }

    [Fact]
    public void Game_time_waits_timed_calls_and_tweens_stand_still_at_time_scale_zero_while_real_time_goes_on()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("probe");
        var p = go.AddComponent<Probe>();
        var scaled = new GameObject("scaled"); var unscaled = new GameObject("unscaled");
        p.StartCoroutine(p.GameWait(1f));
        p.StartCoroutine(p.RealWait(1f));
        p.Invoke(nameof(Probe.Timed), 1f);
        // Two equal tweens that differ only in SetUpdate(true), which moves the second onto
        // unscaled time.
        scaled.transform.DOScale(2f, 1f).SetEase(Ease.Linear);
        unscaled.transform.DOScale(2f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Set after everything has started, so the work is already pending when game time stops.
        Time.timeScale = 0f;
        host.Run(2);
        // Two real seconds cover the one-second wait twice over, yet the game wait and the timed
        // call have not moved at all.
        Assert.Equal(new[] { "real" }, p.Log);
        Assert.Equal(1f, scaled.transform.localScale.X, 3);
        Assert.Equal(2f, unscaled.transform.localScale.X, 3);

        Time.timeScale = 1f;
        // A little more than one second, so that rounding in the frame times cannot leave the last
        // frame just short.
        host.Run(1.05);
        // The game wait and the timed call fall due together, so this list also fixes their order:
        // the routine first.
        Assert.Equal(new[] { "real", "game", "timed" }, p.Log);
        Assert.Equal(2f, scaled.transform.localScale.X, 3);
    }

    [Fact]
    public void Frame_waits_resume_one_frame_later_and_nested_routines_are_awaited()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("probe").AddComponent<Probe>();
        p.StartCoroutine(p.Frames());
        Assert.Equal(new[] { "f0" }, p.Log); // runs at once up to its first wait
        host.Step();
        Assert.Equal(new[] { "f0", "f1" }, p.Log);
        host.Step();
        Assert.Equal(new[] { "f0", "f1", "f2" }, p.Log);

        p.Log.Clear();
        p.StartCoroutine(p.Outer());
        // Ends 0.05 s before the inner wait of 0.5 s is over; the next run passes it by the same
        // margin. The inner entry and the outer end must both fall within that short span.
        host.Run(0.45);
        Assert.Equal(new[] { "outer-start" }, p.Log);
        host.Run(0.1);
        Assert.Equal(new[] { "outer-start", "inner", "outer-end" }, p.Log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        using var host = new HeadlessHost();
        var p = new GameObject("probe").AddComponent<Probe>();
        p.StartCoroutine(p.GameWait(0.5f));
        p.gameObject.SetActive(false);
        // Switching the object back on does not revive the routine, although the run afterwards is
        // twice as long as its wait. Whoever reactivates an object has to start its routines
        // again.
        p.gameObject.SetActive(true);
        host.Run(1);
        Assert.Empty(p.Log);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.InBounce)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Bounce_never_overshoots_and_in_back_dips_below_the_start()
    {
        // Starts at 0, the value at the start of the curve, so it changes only if the ease really
        // goes negative.
        float minBack = 0f;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f;
            // The extra 0.0001 allows for float rounding and is not room for an overshoot.
            Assert.InRange(Easing.Evaluate(Ease.OutBounce, t), 0f, 1.0001f);
            Assert.InRange(Easing.Evaluate(Ease.InBounce, t), -0.0001f, 1.0001f);
            minBack = MathF.Min(minBack, Easing.Evaluate(Ease.InBack, t));
        }
        Assert.True(minBack < -0.05f, "in-back should pull back before going forward");
    }

    [Fact]
    public void A_tween_lands_exactly_on_its_end_whatever_the_frame_times_and_calls_back_once()
    {
        // Fourteen frames reach 0.98 s and the fifteenth 1.05 s, so no frame lands on the end.
        using var host = new HeadlessHost(step: 0.07); // frames that do not divide the duration
        host.Step();
        var go = new GameObject("t");
        int calls = 0;
        go.transform.DOLocalMove(new Vector3(3, 4, 5), 1f).SetEase(Ease.OutBounce).OnComplete(() => calls++);
        host.Run(2);
        // Compared without a tolerance, so the overshooting frame must be cut back to the exact
        // end value. The run goes on for almost another second, in which a second callback would
        // be counted.
        Assert.Equal(new Vector3(3, 4, 5), go.transform.localPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Endless_yoyo_goes_back_and_forth()
    {
        using var host = new HeadlessHost(step: 0.05);
        host.Step();
        var go = new GameObject("breathe");
        // A loop count of -1 never finishes. The scale goes from 1 to 0.5 in the first second and
        // back in the next, so after 2.5 s it is half way down again at 0.75.
        go.transform.DOScale(0.5f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        host.Run(1.0);
        Assert.Equal(0.5f, go.transform.localScale.X, 2);
        host.Run(1.0);
        Assert.Equal(1f, go.transform.localScale.X, 2);
        host.Run(0.5);
        Assert.Equal(0.75f, go.transform.localScale.X, 2);
        // Still active after two and a half passes, so an endless tween occupies its place until
        // something ends it.
        Assert.Equal(1, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_dies_with_its_target_without_calling_back()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("doomed");
        bool called = false;
        go.transform.DOScale(0f, 1f).OnComplete(() => called = true);
        host.Step();
        Component.Destroy(go);
        // Runs past the tween's full second, when the callback would have come due. Cleanup that
        // hangs on OnComplete is therefore skipped when the target is destroyed.
        host.Run(2);
        Assert.False(called);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }

    [Fact]
    public void Local_rotation_tween_takes_the_shortest_way()
    {
        using var host = new HeadlessHost(step: 0.05);
        host.Step();
        var go = new GameObject("door");
        go.transform.localEulerAngles = new Vector3(0, 350, 0);
        go.transform.DOLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        // The short way covers 20°, so half the time brings the door 10° on, to 360 or 0.
        // WrapAngle is needed because the angle may read just under 360 as well as just over 0.
        host.Run(0.5);
        // half way between 350 and 10 the short way is 0, not 180
        Assert.True(MathF.Abs(MathX.WrapAngle(go.transform.localEulerAngles.Y)) < 1f, $"got {go.transform.localEulerAngles.Y}");
        // Brings the total to 1.1 s, past the end of the tween.
        host.Run(0.6);
        Assert.Equal(10f, go.transform.localEulerAngles.Y, 1);
    }
}
