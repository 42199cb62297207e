/*
 * Drives an animator through simulated frames and checks the state it reaches, the pose of the
 * limbs and the triggers it recorded. A test opens a headless host first and then builds a Rig,
 * because the objects are created without being handed a host. It then sets a trigger or the
 * "Speed" parameter and steps the host, and the state machine reacts during those frames. Poses
 * are judged as angles away from rest, through Degrees or wrapped Euler angles, so they do not
 * depend on exact key values.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>
/// xUnit runs the tests of one collection one after another. The objects find their host without
/// being given it, so two hosts working at once could get mixed up.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests
{
    /// <summary>
    /// A victim: a body pivot at the feet with shoulder and hip pivots, and a state machine
    /// Idle ⇄ Walk by "Speed", Wave by trigger, Any → Lie by "Fall", Lie → StandUp by "GetUp",
    /// StandUp → Idle when done.
    /// </summary>
    private sealed class Rig
    {
        public GameObject Root;
        public Transform Body, LeftArm, RightArm, LeftLeg, RightLeg;
        public Animator Animator;

        public Rig()
        {
            Root = new GameObject("Victim");
            // Body has to exist before the limbs, because Limb parents them to it. Turning Body
            // then carries the arms and legs along.
            Body = new GameObject("Body", Root.transform).transform;
            LeftArm = Limb("LeftArm", new Vector3(-0.3f, 1.4f, 0f));
            RightArm = Limb("RightArm", new Vector3(0.3f, 1.4f, 0f));
            LeftLeg = Limb("LeftLeg", new Vector3(-0.12f, 0.8f, 0f));
            RightLeg = Limb("RightLeg", new Vector3(0.12f, 0.8f, 0f));

            var a = Animator = Root.AddComponent<Animator>();
            // Lie and StandUp are given the same LieMotion object, so getting up is tied to the
            // very pose the victim was lying in.
            var lie = new LieMotion(Body);
            a.AddState("Idle", new IdleMotion(Body, LeftArm, RightArm));
            a.AddState("Walk", new WalkMotion(LeftArm, RightArm, LeftLeg, RightLeg, 1f, Body));
            a.AddState("Wave", new WaveMotion(RightArm));
            a.AddState("Lie", lie);
            a.AddState("StandUp", new StandUpMotion(Body, lie));
            // The two thresholds leave a gap: walking starts above 0.1 and ends below 0.05. A
            // speed of 0.07 therefore keeps whichever of the two states is current, and a value
            // hovering near one limit does not make the state flicker.
            a.AddFloatTransition("Idle", "Speed", 0.1f, true, "Walk");
            a.AddFloatTransition("Walk", "Speed", 0.05f, false, "Idle");
            a.AddTransition("Idle", "Wave", "Wave");
            // AnyState is what lets "Fall" work from Wave, which has no transition of its own.
            a.AddTransition(Animator.AnyState, "Fall", "Lie");
            a.AddTransition("Lie", "GetUp", "StandUp");
            a.AddExitTransition("StandUp", "Idle");
        }

        private Transform Limb(string name, Vector3 at)
        {
            var t = new GameObject(name, Body).transform;
            t.localPosition = at;
            return t;
        }
    }

    /// <summary>
    /// The size of the turn away from rest, without its axis or sign. A test that cares about
    /// direction must compare with a target rotation instead.
    /// </summary>
    private static float Degrees(Quaternion q) => MathX.Angle(Quaternion.Identity, q);

    [Theory]
    [InlineData("Idle", "Wave", "Wave")]
    [InlineData("Idle", "Fall", "Lie")]
    [InlineData("Wave", "Fall", "Lie")]
    [InlineData("Lie", "GetUp", "StandUp")]
    [InlineData("Lie", "Wave", "Lie")] // no way from lying to waving
    public void A_trigger_switches_along_its_transition(string from, string trigger, string expected)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play(from);
        host.Step();
        rig.Animator.SetTrigger(trigger);
        host.Step();
        Assert.Equal(expected, rig.Animator.CurrentState);
        // The log records the request itself, so the trigger is the last entry even in the Lie and
        // Wave case, where no transition takes it.
        Assert.Equal(trigger, rig.Animator.TriggerLog[^1]);
    }

    [Fact]
    public void A_trigger_without_a_way_out_of_the_current_state_waits_until_one_exists()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play("Lie");
        host.Step();
        rig.Animator.SetTrigger("Wave");
        // Several frames pass so that a trigger which expired after one frame would be noticed.
        host.Step(5);
        Assert.Equal("Lie", rig.Animator.CurrentState);
        Assert.True(rig.Animator.IsTriggerSet("Wave"));

        rig.Animator.SetTrigger("GetUp");
        host.Step();
        Assert.Equal("StandUp", rig.Animator.CurrentState);
        Assert.True(host.RunUntil(() => rig.Animator.CurrentState == "Wave", 3.0)); // StandUp → Idle, then the waiting trigger fires
        Assert.False(rig.Animator.IsTriggerSet("Wave"));
        // The log keeps the order of the SetTrigger calls, not the order of firing: "GetUp" fired
        // first, yet "Wave" stands before it.
        Assert.Equal(new[] { "Wave", "GetUp" }, rig.Animator.TriggerLog);
    }

    [Fact]
    public void An_unknown_trigger_keeps_the_state_and_is_warned_about_once()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        host.Step();
        // A step follows each request, which gives the animator three separate chances to warn.
        for (int i = 0; i < 3; i++) { rig.Animator.SetTrigger("Dance"); host.Step(); }
        Assert.Equal("Idle", rig.Animator.CurrentState);
        Assert.Equal(1, host.Log.Count("'Dance'"));
        Assert.Equal(3, rig.Animator.TriggerLog.Count(t => t == "Dance"));
    }

    [Theory]
    [InlineData(1f, 20f, 40f)]
    [InlineData(0.5f, 8f, 20f)]
    public void Walking_swings_the_limbs_in_opposition_as_far_as_the_speed_says(float speed, float minSwing, float maxSwing)
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.SetFloat("Speed", speed);
        host.Step(2); // Idle → Walk
        Assert.Equal("Walk", rig.Animator.CurrentState);
        host.Run(0.3); // past the blend

        float widest = 0f;
        bool leftForwardSeen = false, leftBackSeen = false;
        // 150 frames are 2.5 seconds at 60 frames a second, long enough for the arm to reach both
        // ends of its swing.
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            float left = MathX.ToEuler(rig.LeftArm.localRotation).X, right = MathX.ToEuler(rig.RightArm.localRotation).X;
            // Signed angles are needed from here on. An arm at 350 degrees is really at -10, and
            // without wrapping it would count as a huge swing on the wrong side.
            left = MathX.WrapAngle(left); right = MathX.WrapAngle(right);
            Assert.Equal(-left, right, 1);
            float leftLeg = MathX.WrapAngle(MathX.ToEuler(rig.LeftLeg.localRotation).X);
            // The product is positive when the left leg and right arm are on the same side of
            // rest. The small negative tolerance covers the frames in which they pass through
            // zero.
            Assert.True(leftLeg * right >= -0.01f, "a leg swings with the arm of the other side");
            widest = MathF.Max(widest, MathF.Abs(left));
            // Half the minimum swing has to be passed on both sides. At speed 1 that means beyond
            // -10 and beyond 10 degrees, so an arm swinging to one side only would fail.
            leftForwardSeen |= left < -minSwing / 2; leftBackSeen |= left > minSwing / 2;
        }
        Assert.InRange(widest, minSwing, maxSwing);
        Assert.True(leftForwardSeen && leftBackSeen, "the arm does not swing both ways");
    }

    [Fact]
    public void Slowing_to_a_stop_returns_the_limbs_to_rest()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.SetFloat("Speed", 1f);
        host.Run(1.0);
        Assert.True(Degrees(rig.LeftLeg.localRotation) > 1f || Degrees(rig.RightLeg.localRotation) > 1f);
        rig.Animator.SetFloat("Speed", 0f);
        host.Run(0.5);
        Assert.Equal("Idle", rig.Animator.CurrentState);
        // IdleMotion was given the body and arms but no legs. The check shows that limbs the new
        // state does not drive go back to rest instead of freezing in mid-stride.
        Assert.True(Degrees(rig.LeftLeg.localRotation) < 0.01f);
        Assert.True(Degrees(rig.RightLeg.localRotation) < 0.01f);
    }

    [Fact]
    public void Falling_blends_over_a_fifth_of_a_second_and_lands_on_the_lying_pose()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        host.Run(0.5);
        rig.Animator.SetTrigger("Fall");
        // Three frames are 0.05 s, about a quarter of the blend, so the body must have begun to
        // tip but cannot be flat yet.
        host.Step(3);
        float midway = Degrees(rig.Body.localRotation);
        Assert.InRange(midway, 1f, 80f);
        host.Run(0.2);
        Assert.False(rig.Animator.IsBlending);
        Assert.Equal(90f, Degrees(rig.Body.localRotation), 1);
        // An angle of 90 degrees would also fit a fall onto the other side. Undoing the expected
        // -90 degree turn about X must leave almost nothing, which settles the direction.
        Assert.True(Degrees(Quaternion.Inverse(MathX.Euler(-90f, 0f, 0f)) * rig.Body.localRotation) < 0.01f);
        Assert.Equal(0.15f, rig.Body.localPosition.Y, 1);
    }

    [Fact]
    public void Standing_up_takes_its_time_and_ends_upright_in_idle()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        rig.Animator.Play("Lie");
        host.Run(0.5);
        rig.Animator.SetTrigger("GetUp");
        host.Run(0.75);
        Assert.Equal("StandUp", rig.Animator.CurrentState);
        // At 0.75 s the body must be partway up: near 90 would mean it had not started, near 0
        // that it had snapped upright.
        Assert.InRange(Degrees(rig.Body.localRotation), 20f, 70f);
        host.Run(1.0);
        Assert.Equal("Idle", rig.Animator.CurrentState);
        Assert.True(Degrees(rig.Body.localRotation) < 1f);
    }

    [Fact]
    public void A_copy_has_its_own_parameters_and_animates_its_own_limbs()
    {
        using var host = new HeadlessHost();
        var rig = new Rig();
        host.Step();
        // The template has already run a frame, so its motions are bound to its own transforms.
        // The copy's motions must point at the copied limbs instead.
        var copy = Component.Instantiate(rig.Root);
        copy.GetComponent<Animator>()!.SetFloat("Speed", 1f);
        float widest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            // The rig's fields refer to the template's limbs, so the copy's leg has to be looked
            // up by its path.
            widest = MathF.Max(widest, Degrees(copy.transform.Find("Body/LeftLeg")!.localRotation));
            Assert.True(Degrees(rig.LeftLeg.localRotation) < 0.01f, "the template's leg moved");
        }
        Assert.Equal("Idle", rig.Animator.CurrentState);
        Assert.Equal("Walk", copy.GetComponent<Animator>()!.CurrentState);
        Assert.True(widest > 20f);
    }
}
