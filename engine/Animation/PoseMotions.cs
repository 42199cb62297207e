using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A procedural motion an <see cref="Animator"/> state plays. It registers its limbs once
/// (<see cref="Bind"/>) and then writes their offsets from rest each frame. A motion belongs to
/// one animator (copies made by Instantiate share it safely: the limb indices stay the same).
/// </summary>
public interface IPoseMotion
{
    /// <summary>Registers the limbs with the animator (<see cref="Animator.RegisterBone"/>).</summary>
    void Bind(Animator animator);
    /// <summary>Seconds after which the motion is complete (for exit transitions); 0 when it never ends.</summary>
    float Duration { get; }
    /// <summary>Writes this frame's limb offsets; limbs it leaves alone return to rest.</summary>
    void Evaluate(PoseContext pose);
}

/// <summary>Standing still: a slow breathing bob of the body and a slight sway of the arms.</summary>
public sealed class IdleMotion : IPoseMotion
{
    private readonly Transform? _body, _leftArm, _rightArm;
    private int _b = -1, _la = -1, _ra = -1;
    /// <summary>Metres the body rises and sinks.</summary>
    public float amplitude = 0.015f;
    /// <summary>Seconds of one breath.</summary>
    public float period = 3.2f;
    /// <summary>Degrees the arms sway with the breath.</summary>
    public float armSway = 3f;

    public IdleMotion(Transform body, Transform? leftArm = null, Transform? rightArm = null)
    {
        _body = body; _leftArm = leftArm; _rightArm = rightArm;
    }

    public float Duration => 0f;

    public void Bind(Animator a) { _b = a.RegisterBone(_body); _la = a.RegisterBone(_leftArm); _ra = a.RegisterBone(_rightArm); }

    public void Evaluate(PoseContext pose)
    {
        float s = MathF.Sin(2f * MathF.PI * pose.StateTime / MathF.Max(0.1f, period));
        pose.SetOffset(_b, new Vector3(0f, amplitude * s, 0f));
        pose.SetRotation(_la, 0f, 0f, -armSway * s);
        pose.SetRotation(_ra, 0f, 0f, armSway * s);
    }
}

/// <summary>
/// Walking: arms and legs swing about their pivots' X axes in opposition, the body bobs twice a
/// stride. With <see cref="speedParameter"/> set, a float 0..1 scales the swing and the pace
/// (a parameter never set counts as 1).
/// </summary>
public class WalkMotion : IPoseMotion
{
    private readonly Transform? _leftArm, _rightArm, _leftLeg, _rightLeg, _body;
    private int _la = -1, _ra = -1, _ll = -1, _rl = -1, _b = -1;
    /// <summary>Multiplies the pace.</summary>
    public float speedFactor;
    /// <summary>Float parameter 0..1 that scales swing and pace; null for always full.</summary>
    public string speedParameter = "Speed";
    public float armSwing = 30f;
    public float legSwing = 28f;
    /// <summary>Full strides (left and right step) per second at full speed.</summary>
    public float stridesPerSecond = 0.9f;
    /// <summary>Metres the body bobs per step.</summary>
    public float bob = 0.03f;
    /// <summary>Degrees the body leans forward.</summary>
    public float lean;

    public WalkMotion(Transform leftArm, Transform rightArm, Transform leftLeg, Transform rightLeg, float speedFactor = 1f, Transform? body = null)
    {
        _leftArm = leftArm; _rightArm = rightArm; _leftLeg = leftLeg; _rightLeg = rightLeg; _body = body;
        this.speedFactor = speedFactor;
    }

    public float Duration => 0f;

    public void Bind(Animator a)
    {
        _la = a.RegisterBone(_leftArm); _ra = a.RegisterBone(_rightArm);
        _ll = a.RegisterBone(_leftLeg); _rl = a.RegisterBone(_rightLeg);
        _b = a.RegisterBone(_body);
    }

    public void Evaluate(PoseContext pose)
    {
        float strength = pose.Strength(speedParameter);
        // The phase advances by the current pace, so pace changes never make the limbs jump.
        float pace = stridesPerSecond * speedFactor * (0.4f + 0.6f * strength);
        pose.Phase += 2f * MathF.PI * pace * pose.DeltaTime;
        float s = MathF.Sin(pose.Phase);
        float arm = armSwing * strength * s, leg = legSwing * strength * s;
        pose.SetRotation(_la, -arm, 0f, 0f);
        pose.SetRotation(_ra, arm, 0f, 0f);
        pose.SetRotation(_ll, leg, 0f, 0f);
        pose.SetRotation(_rl, -leg, 0f, 0f);
        float step = MathF.Abs(MathF.Cos(pose.Phase));
        pose.SetOffset(_b, new Vector3(0f, bob * strength * step, 0f));
        if (lean != 0f) pose.SetRotation(_b, lean * strength, 0f, 0f);
    }
}

/// <summary>Running: a walk with wider swing, a faster pace, more bob and a forward lean.</summary>
public sealed class RunMotion : WalkMotion
{
    public RunMotion(Transform leftArm, Transform rightArm, Transform leftLeg, Transform rightLeg, float speedFactor = 1f, Transform? body = null)
        : base(leftArm, rightArm, leftLeg, rightLeg, speedFactor, body)
    {
        armSwing = 55f;
        legSwing = 45f;
        stridesPerSecond = 1.5f;
        bob = 0.06f;
        lean = 10f;
    }
}

/// <summary>Lying on the back: the body pivot (at the feet) tips over and lowers, with a faint breath.</summary>
public sealed class LieMotion : IPoseMotion
{
    private readonly Transform _body;
    private int _b = -1;
    /// <summary>Rotation of the body from standing, in Euler degrees (default: tipped back flat).</summary>
    public Vector3 lyingEuler = new(-90f, 0f, 0f);
    /// <summary>Displacement of the body pivot from standing.</summary>
    public Vector3 lyingOffset = new(0f, 0.15f, 0f);
    /// <summary>Metres of the breathing rise.</summary>
    public float breath = 0.008f;

    public LieMotion(Transform body) { _body = body; }

    public float Duration => 0f;
    public void Bind(Animator a) => _b = a.RegisterBone(_body);

    public void Evaluate(PoseContext pose)
    {
        pose.SetRotation(_b, MathX.Euler(lyingEuler));
        pose.SetOffset(_b, lyingOffset + new Vector3(0f, breath * MathF.Sin(2f * MathF.PI * pose.StateTime / 3.5f), 0f));
    }
}

/// <summary>Getting up: a timed, eased blend from the lying pose to standing (its rest pose).</summary>
public sealed class StandUpMotion : IPoseMotion
{
    private readonly Transform _body;
    private int _b = -1;
    private readonly float _duration;
    public Vector3 lyingEuler = new(-90f, 0f, 0f);
    public Vector3 lyingOffset = new(0f, 0.15f, 0f);

    public StandUpMotion(Transform body, float duration = 1.5f)
    {
        _body = body;
        _duration = MathF.Max(0.01f, duration);
    }

    /// <summary>Starts from the pose of a lying motion so the two join without a jump.</summary>
    public StandUpMotion(Transform body, LieMotion from, float duration = 1.5f) : this(body, duration)
    {
        lyingEuler = from.lyingEuler;
        lyingOffset = from.lyingOffset;
    }

    public float Duration => _duration;
    public void Bind(Animator a) => _b = a.RegisterBone(_body);

    public void Evaluate(PoseContext pose)
    {
        float t = Math.Clamp(pose.StateTime / _duration, 0f, 1f);
        t = t * t * (3f - 2f * t);
        pose.SetRotation(_b, Quaternion.Slerp(MathX.Euler(lyingEuler), Quaternion.Identity, t));
        pose.SetOffset(_b, Vector3.Lerp(lyingOffset, Vector3.Zero, t));
    }
}

/// <summary>Waving: one arm raised sideways above the shoulder, swinging to and fro.</summary>
public sealed class WaveMotion : IPoseMotion
{
    private readonly Transform _arm;
    private readonly float _side;
    private int _a = -1;
    /// <summary>Degrees the arm is raised from hanging down.</summary>
    public float raise = 150f;
    /// <summary>Degrees of the to-and-fro.</summary>
    public float swing = 20f;
    /// <summary>Waves per second.</summary>
    public float frequency = 2.2f;

    /// <param name="arm">The shoulder pivot of the waving arm (hanging down along -Y at rest).</param>
    /// <param name="rightArm">The arm is on the +X side; it lifts outwards through +X.</param>
    public WaveMotion(Transform arm, bool rightArm = true)
    {
        _arm = arm;
        _side = rightArm ? 1f : -1f;
    }

    public float Duration => 0f;
    public void Bind(Animator a) => _a = a.RegisterBone(_arm);

    public void Evaluate(PoseContext pose)
    {
        float s = MathF.Sin(2f * MathF.PI * frequency * pose.StateTime);
        pose.SetRotation(_a, 0f, 0f, _side * (raise + swing * s));
    }
}
