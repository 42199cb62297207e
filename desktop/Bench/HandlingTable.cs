#nullable enable
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using Responder.Game.Scenes.GamePlay;

namespace Responder.Desktop.Bench;

/// <summary>
/// How the drivable vehicles meet the town, measured on a bare ground: each vehicle driven into
/// each kind of light street object and into a wall, at several speeds and angles. Every case is
/// its own headless run, so the figures are the same on every machine.
/// </summary>
public static class HandlingTable
{
    /// <summary>What a case runs into: a kind of street object, or (null) a wall.</summary>
    public readonly record struct Case(int Vehicle, StreetObjectKind? Obstacle, float Speed, float Angle)
    {
        public string VehicleName => Vehicle < 2 ? "truck" : "ambulance";
        public string ObstacleName => Obstacle?.ToString() ?? "Wall";
        public override string ToString() => $"{VehicleName} into {ObstacleName} at {Speed:0} m/s, {Angle:0}°";
    }

    /// <summary>
    /// One case's figures. <see cref="Kept"/>: speed 0.3 s after the first touch over the speed
    /// before it (the pedal held where it was). <see cref="FreeAfter"/>: seconds from pressing full
    /// reverse until the vehicle touches nothing any more.
    /// </summary>
    public readonly record struct Row(Case Case, bool Touched, bool KnockedOver, float Kept, float FreeAfter);

    /// <summary>The drivable fire truck and ambulance (model 0 of each).</summary>
    public static readonly int[] Vehicles = { 0, 2 };
    public static readonly float[] Speeds = { 5f, 10f, 15f };
    /// <summary>Degrees between the heading and the struck surface's normal: 0 is head-on.</summary>
    public static readonly float[] Angles = { 0f, 30f, 60f };

    /// <summary>Longest a vehicle may stay in contact with reverse held.</summary>
    public const float FreeBudget = 1.5f;
    /// <summary>What a wall hit 60° from its normal must leave of the speed.</summary>
    public const float GlancingBudget = 0.5f;

    /// <summary>Share of the speed a case must keep, or null when it has no such budget.</summary>
    public static float? KeptBudget(Case c) => c.Obstacle switch
    {
        StreetObjectKind.Cone => 0.95f,
        null => c.Angle >= 60f ? GlancingBudget : null,
        _ => 0.70f,
    };

    public static IEnumerable<Case> Cases()
    {
        foreach (int v in Vehicles)
            foreach (var o in StreetObjects.Kinds.Select(k => (StreetObjectKind?)k).Append(null))
                foreach (float s in Speeds)
                    foreach (float a in Angles)
                        yield return new Case(v, o, s, a);
    }

    /// <summary>Where a case is out of budget, or null.</summary>
    public static string? OverBudget(Row r)
    {
        if (!r.Touched) return $"{r.Case}: never reached what it was aimed at";
        if (KeptBudget(r.Case) is float min && r.Kept < min) return $"{r.Case}: kept {r.Kept:P0}, under {min:P0}";
        if (r.FreeAfter > FreeBudget) return $"{r.Case}: still in contact {r.FreeAfter:0.00} s into full reverse";
        return null;
    }

    private const float Step = 1f / 60f;

    /// <summary>Runs one case in a runtime of its own.</summary>
    public static Row Run(Case c)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground").transform;
        // The obstacle stands at the origin; its struck face looks down -Z, toward the vehicle.
        var aim = Vector3.Zero;
        if (c.Obstacle is StreetObjectKind kind) StreetObjects.Build(kind, ground, aim, 0f);
        else
        {
            var wall = new GameObject("Wall", ground);
            wall.transform.position = new Vector3(0f, 2f, 1f);
            wall.AddComponent<BoxCollider>().size = new Vector3(80f, 4f, 2f);
        }
        var car = GamePlayMechanics.BuildDrivable(c.Vehicle, ground);
        var vc = car.GetComponent<VehicleController>();
        vc.useInputAxes = false;
        // Placed so that its nose meets the aim point 1.5 s on, heading `Angle` off the normal.
        var heading = new Vector3(MathF.Sin(c.Angle * MathX.Deg2Rad), 0f, MathF.Cos(c.Angle * MathX.Deg2Rad));
        float run = c.Speed * 1.5f + vc.bodySize.Z * 0.5f;
        var start = aim - heading * run;
        start.Y = c.Vehicle == 3 ? 1f : 0f;
        car.transform.SetPositionAndRotation(start, MathX.Euler(0f, c.Angle, 0f));
        host.Step(); // the controller takes its pose
        vc.SetSpeed(c.Speed);
        // The pedal that holds this speed against drag: a driver cruising into it.
        float cruise = Math.Clamp(vc.drag * c.Speed / vc.acceleration, 0f, 1f);
        vc.throttle = cruise;

        float before = c.Speed;
        float touchedAt = -1f;
        int knockedBefore = vc.KnockedOver;
        for (int f = 0; f < 5 * 60 && touchedAt < 0f; f++)
        {
            before = vc.Velocity.Length();
            host.Step();
            if (vc.Blocked || vc.KnockedOver > knockedBefore) touchedAt = f * Step;
        }
        if (touchedAt < 0f) return new Row(c, false, false, 0f, 0f);
        host.Run(0.3);
        float kept = vc.Velocity.Length() / MathF.Max(0.01f, before);
        bool knocked = vc.KnockedOver > knockedBefore;

        // Full reverse, wheels straight: how long until nothing touches it.
        vc.throttle = -1f;
        float lastTouch = vc.Blocked ? 0f : -1f;
        for (int f = 1; f <= 4 * 60; f++)
        {
            host.Step();
            if (vc.Blocked) lastTouch = f * Step;
        }
        return new Row(c, true, knocked, kept, lastTouch < 0f ? 0f : lastTouch);
    }

    /// <summary>Every case of the table.</summary>
    public static List<Row> RunAll() => Cases().Select(Run).ToList();
}
