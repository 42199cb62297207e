using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>The aiming law shared by both hoses: joystick deflection to a target orientation.</summary>
public static class HoseAim
{
    /// <summary>
    /// The pitch for a vertical deflection: v × tilt, except that 15° or more becomes 9° and −21° or
    /// less becomes −21°. Positive raises the nozzle.
    /// </summary>
    public static float Pitch(float v, float tiltAngle)
    {
        float p = v * tiltAngle;
        if (p >= 15f) p = 9f;
        else if (p <= -21f) p = -21f;
        return p;
    }

    /// <summary>The target Euler angles (degrees, world) for the deflection (h, v) around the base yaw.</summary>
    public static Vector3 TargetEuler(float h, float v, float temp, float tiltAngle) =>
        new(-Pitch(v, tiltAngle), h * tiltAngle + temp, 0f);

    /// <summary>One frame of turning: spherical interpolation toward the target by dt × smooth (at most all the way).</summary>
    public static Quaternion Step(Quaternion current, Vector3 targetEuler, float dt, float smooth) =>
        Quaternion.Slerp(current, MathX.Euler(targetEuler), System.Math.Min(1f, dt * smooth));
}
