namespace Responder.Engine;

/// <summary>
/// How the keys that drive an axis move it: a key is all or nothing, so the axis runs up to full in
/// <see cref="RiseSeconds"/> and back to centre in <see cref="FallSeconds"/>. A short tap then gives
/// a small deflection, and the other key first brings the axis back to centre, never past it.
/// Sticks and on-screen widgets are read as they are.
/// </summary>
public readonly record struct KeyRamp(float RiseSeconds, float FallSeconds)
{
    /// <summary>Driving: full lock in 0.15 s, back to centre in 0.1 s.</summary>
    public static readonly KeyRamp Steering = new(0.15f, 0.1f);
    /// <summary>Aiming the hose: slower, so a tap nudges the jet.</summary>
    public static readonly KeyRamp HoseAim = new(0.4f, 0.15f);
    /// <summary>A walker turning on the spot: eases in over 0.35 s, so a tap turns it a few degrees; stops in 0.1 s.</summary>
    public static readonly KeyRamp WalkTurn = new(0.35f, 0.1f);

    /// <summary>The axis <paramref name="dt"/> seconds on from <paramref name="value"/> with the keys asking for <paramref name="target"/> (-1, 0 or 1).</summary>
    public float Advance(float value, float target, float dt)
    {
        if (!(dt > 0f)) return value;
        // Coming back: toward the target when it is on the same side and nearer the centre, else to the centre.
        bool sameSide = value * target > 0f;
        if (value != 0f && !(sameSide && MathF.Abs(target) >= MathF.Abs(value)))
        {
            float goal = sameSide ? target : 0f;
            float fall = Rate(FallSeconds);
            float need = MathF.Abs(value - goal) / fall;
            if (need >= dt) return MathX.MoveTowards(value, goal, fall * dt);
            value = goal;
            dt -= need;
            if (goal == target) return value;
        }
        return MathX.MoveTowards(value, target, Rate(RiseSeconds) * dt);
    }

    private static float Rate(float seconds) => seconds > 1e-6f ? 1f / seconds : float.MaxValue;
}
