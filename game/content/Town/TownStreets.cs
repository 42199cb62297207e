/*
 * Places props block by block: Furniture walks a 4 by 4 grid, gives each block its own TownProps,
 * fills the sidewalks and then the corners, and calls Finish once that block's props are all in.
 * BusStops and EdgeTrees follow with a TownProps each, under the same group. Sidewalk props and
 * shelters are dropped when Free rejects their spot; corner signs, traffic lights and edge trees
 * are placed without that test. Choices come from block and side indices or a fixed random seed,
 * so the arrangement repeats from run to run.
 */
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// Street furniture along every sidewalk (lamps with their arms over the road, street trees,
/// hydrants, bins, bus shelters), stop signs where the side roads meet the main ones, traffic lights
/// at the central crossroads, and the trees of the town's edge. Spots where a level needs room
/// (the injured people, driveways, the rescue house's gate) are kept clear.
/// </summary>
internal static class TownStreets
{
    /// <summary>
    /// Circles on the ground plane, built once when the class is initialised, so the TownLayout
    /// values they use must be ready by then.
    /// </summary>
    private static readonly (Vector3 at, float radius)[] KeepClear = BuildKeepClear();

    private static (Vector3, float)[] BuildKeepClear()
    {
        var list = new List<(Vector3, float)>();
        foreach (var p in PatientSites)
        {
            list.Add((p.Patient.Position, 4.5f));
            list.Add((p.AmbulanceStop.Position, 4.5f));
        }
        // where the park's paths come out on the sidewalks
        var park = BlockCenter(1, 1);
        // These are the midpoints of the block's four edges, BlockHalf out from its centre.
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }) list.Add((park + d * BlockHalf, 3.5f));
        // Only X follows RescueDoorway; the Z is fixed here and has to be changed by hand if the
        // gate moves.
        list.Add((new Vector3(RescueDoorway.X, 0, 53.5f), 5f));
        return list.ToArray();
    }

    /// <summary>
    /// Tests a single point and ignores height and the prop's own size, so a radius must also leave
    /// room for whatever stands just outside it.
    /// </summary>
    private static bool Free(float x, float z)
    {
        if (TownPlan.OnDriveway(x, z)) return false;
        foreach (var (at, r) in KeepClear)
            if (Vector2.Distance(new Vector2(x, z), new Vector2(at.X, at.Z)) < r) return false;
        return true;
    }

    public static void Furniture(TownContext ctx)
    {
        var group = ctx.Group("StreetFurniture");
        float kerbSide = BlockHalf - 0.7f, middle = BlockHalf - 1.5f, y = SidewalkTop;
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                var c = BlockCenter(i, j);
                var props = new TownProps(ctx, group, $"Street{i}{j}");
                // the four sidewalks: outward direction and the axis along them
                var sides = new[] { (Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ) };
                for (int s = 0; s < sides.Length; s++)
                {
                    var (out_, along) = sides[s];
                    // The shelters in BusStops pass the outward direction itself; the lamp passes
                    // its opposite because its arm points along +Z, not along its front.
                    float armYaw = TownContext.FrontYaw(-out_); // the lamp's arm reaches out along its +Z
                    foreach (float t in new[] { -16f, 0f, 16f })
                    {
                        var p = c + out_ * kerbSide + along * t;
                        if (!Free(p.X, p.Z)) continue;
                        props.Lamp(new Vector3(p.X, y, p.Z), armYaw);
                        // Only a middle lamp that was actually placed can get a bin. Block (0,0)
                        // gets them on sides 0 and 3, block (0,1) on side 2 alone.
                        if (t == 0f && (i + j + s) % 3 == 0)
                        {
                            var b = p + along * 1.2f;
                            if (Free(b.X, b.Z)) props.Bin(new Vector3(b.X, y, b.Z));
                        }
                    }
                    foreach (float t in new[] { -8f, 8f })
                    {
                        var p = c + out_ * middle + along * t;
                        // The && binds first, so an odd sum drops only the tree at +8: in block
                        // (0,0), sides 0 and 2 get two trees, sides 1 and 3 one.
                        if (!Free(p.X, p.Z) || (i + j + s) % 2 == 1 && t > 0) continue;
                        props.Tree(new Vector3(p.X, y, p.Z), 0.8f, i * 7 + j * 3 + s);
                        props.Kits.ResetFrame();
                        // Raised 5 mm so the patch does not coincide with the sidewalk surface.
                        props.Kits.Paint.Flat(p.X - 0.7f, p.Z - 0.7f, p.X + 0.7f, p.Z + 0.7f, y + 0.005f, TownPalette.Shade(TownPalette.Trunk, 0.8f));
                    }
                    if (s == 0 && Free(c.X + 12f, c.Z + kerbSide)) props.Hydrant(new Vector3(c.X + 12f, y, c.Z + kerbSide));
                }
                Corners(props, c, i, j);
                props.Finish();
            }
        BusStops(ctx, group);
        EdgeTrees(ctx, group);
    }

    /// <summary>
    /// Lights stand on the corners where blocks (1,1), (2,1), (1,2) and (2,2) face each other. The
    /// ne and sw corners of other blocks stay empty.
    /// </summary>
    private static void Corners(TownProps props, Vector3 c, int i, int j)
    {
        float e = BlockHalf - 0.6f, y = SidewalkTop;
        var nw = new Vector3(c.X - e, y, c.Z + e);
        var se = new Vector3(c.X + e, y, c.Z - e);
        var ne = new Vector3(c.X + e, y, c.Z + e);
        var sw = new Vector3(c.X - e, y, c.Z - e);
        // the central crossroads has traffic lights; everywhere else the roads along Z give way
        if (i == 2 && j == 1) props.TrafficLight(nw, 0f, 0); else props.Sign(nw, 0f, stop: true);
        if (i == 1 && j == 2) props.TrafficLight(se, 180f, 0); else props.Sign(se, 180f, stop: true);
        if (i == 1 && j == 1) props.TrafficLight(ne, TownContext.FrontYaw(-Vector3.UnitX), 2);
        if (i == 2 && j == 2) props.TrafficLight(sw, TownContext.FrontYaw(Vector3.UnitX), 2);
    }

    private static void BusStops(TownContext ctx, Transform group)
    {
        var props = new TownProps(ctx, group, "BusStops");
        float m = BlockHalf - 1.6f;
        void Stop(int i, int j, Vector3 outward, float t)
        {
            var c = BlockCenter(i, j);
            var along = MathF.Abs(outward.Z) > 0.5f ? Vector3.UnitX : Vector3.UnitZ;
            var p = c + outward * m + along * t;
            if (!Free(p.X, p.Z)) return;
            props.BusShelter(new Vector3(p.X, SidewalkTop, p.Z), TownContext.FrontYaw(outward));
        }
        Stop(0, 1, Vector3.UnitZ, 8f);
        Stop(2, 2, Vector3.UnitZ, -8f);
        Stop(3, 3, -Vector3.UnitX, 8f);
        Stop(1, 0, -Vector3.UnitZ, 8f);
        props.Finish();
    }

    private static void EdgeTrees(TownContext ctx, Transform group)
    {
        var props = new TownProps(ctx, group, "EdgeTrees");
        // All trees share this one sequence, so adding, removing or reordering a draw changes
        // every tree after it.
        var rng = new Random(5);
        for (int side = 0; side < 4; side++)
        {
            // Each side is laid out as if it lay along +Z, then turned about the vertical axis by
            // a quarter turn per side.
            var q = MathX.Euler(0, side * 90f, 0);
            for (float x = -140f; x <= 140f; x += 10f)
            {
                float jitter = (float)rng.NextDouble() * 4f - 2f;
                var inside = Vector3.Transform(new Vector3(x + jitter, 0, 137f + (float)rng.NextDouble() * 5f), q);
                if (rng.Next(3) == 0) props.Conifer(inside, 1f + 0.4f * (float)rng.NextDouble());
                else props.Tree(inside, 1.1f + 0.5f * (float)rng.NextDouble(), rng.Next(6));
                // Half a step along from the inner tree and with the same jitter, so it fills the
                // gap: at x = 0 the inner tree lies within 2 of 0, the outer between 3 and 7.
                var outside = Vector3.Transform(new Vector3(x + 5f + jitter, 0, 156f + (float)rng.NextDouble() * 10f), q);
                props.Conifer(outside, 1.3f + 0.6f * (float)rng.NextDouble());
            }
        }
        props.Finish();
    }
}
