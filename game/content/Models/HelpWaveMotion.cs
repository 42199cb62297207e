#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Waving for help: both arms up over the head, swinging to and fro out of step, the body
/// bouncing on its toes with each wave.
/// </summary>
public sealed class HelpWaveMotion : IPoseMotion
{
    private readonly Transform? _leftArm, _rightArm, _body;
    private int _la = -1, _ra = -1, _b = -1;
    /// <summary>Degrees the arms are raised from hanging down.</summary>
    public float raise = 155f;
    /// <summary>Degrees of the to-and-fro.</summary>
    public float swing = 22f;
    /// <summary>Waves per second.</summary>
    public float frequency = 1.8f;
    /// <summary>Metres the body bounces.</summary>
    public float bounce = 0.035f;

    public HelpWaveMotion(Transform? leftArm, Transform? rightArm, Transform? body = null)
    {
        _leftArm = leftArm; _rightArm = rightArm; _body = body;
    }

    public float Duration => 0f;

    public void Bind(Animator a)
    {
        _la = a.RegisterBone(_leftArm!); _ra = a.RegisterBone(_rightArm!); _b = a.RegisterBone(_body!);
    }

    public void Evaluate(PoseContext pose)
    {
        float phase = 2f * System.MathF.PI * frequency * pose.StateTime;
        float s = System.MathF.Sin(phase);
        pose.SetRotation(_la, 0f, 0f, -(raise + swing * s));
        pose.SetRotation(_ra, 0f, 0f, raise - swing * s);
        pose.SetOffset(_b, new Vector3(0f, bounce * System.MathF.Abs(System.MathF.Cos(phase)), 0f));
    }
}
