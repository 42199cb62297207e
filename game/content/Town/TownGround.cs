using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The ground of the town: asphalt roads with their markings (centre dashes, edge lines, stop lines
/// and zebra crossings at every crossroads), the blocks' sidewalks and kerbs, grass lots cut around
/// the paved yards, and the fenced edge with the open land and hills beyond it.
/// </summary>
internal static class TownGround
{
    private const float MarkY = 0.012f;
    // From where a paving joint (8 cm, seen flat) and a centre dash (16 cm) are about a pixel wide at 720p.
    private const float JointHidden = TownProps.StreetFar, DashHidden = 90f;
    private const float RingEdge = 125f; // outer edge of the ring road

    public static void Roads(TownContext ctx)
    {
        var roads = ctx.Group("Roads");
        var lines = RoadLines;
        // Roads along X run the full width and carry every crossroads; roads along Z fill the gaps between them.
        foreach (float z in lines)
        {
            for (int k = 0; k < lines.Length; k++)
            {
                float x = lines[k];
                ctx.Place("Crossroads", roads, TownModel.Build("crossroads", m =>
                    m.Paint.Flat(x - RoadHalfWidth, z - RoadHalfWidth, x + RoadHalfWidth, z + RoadHalfWidth, 0f, TownPalette.Asphalt)), Vector3.Zero);
                if (k + 1 < lines.Length)
                {
                    float a = x + RoadHalfWidth, b = lines[k + 1] - RoadHalfWidth;
                    ctx.Place("Road", roads, TownModel.Build("road", m => Segment(m, a, b, z, alongX: true)), Vector3.Zero);
                }
            }
        }
        foreach (float x in lines)
            for (int k = 0; k + 1 < lines.Length; k++)
            {
                float a = lines[k] + RoadHalfWidth, b = lines[k + 1] - RoadHalfWidth;
                ctx.Place("Road", roads, TownModel.Build("road", m => Segment(m, a, b, x, alongX: false)), Vector3.Zero);
            }
    }

    /// <summary>One stretch of road between two crossroads, from <paramref name="a"/> to <paramref name="b"/> along its axis.</summary>
    private static void Segment(ModelKits kits, float a, float b, float line, bool alongX)
    {
        var k = kits.Paint;
        // Everything is drawn in road space (u along the road, v across it) and mapped to X/Z here.
        void Rect(float u0, float v0, float u1, float v1, float y, Color c)
        {
            if (alongX) k.Flat(u0, line + v0, u1, line + v1, y, c);
            else k.Flat(line + v0, u0, line + v1, u1, y, c);
        }
        float h = RoadHalfWidth;
        Rect(a, -h, b, h, 0f, TownPalette.Asphalt);
        // centre dashes, each a piece left out from where it is thinner than a pixel
        for (float u = a + 6f; u + 3f <= b - 6f; u += 6f)
        {
            kits.ResetFrame().HiddenFrom(DashHidden);
            Rect(u, -0.08f, u + 3f, 0.08f, MarkY, TownPalette.LaneWhite);
        }
        kits.ResetFrame();
        // edge lines
        Rect(a + 4.5f, h - 0.55f, b - 4.5f, h - 0.4f, MarkY, TownPalette.LaneWhite);
        Rect(a + 4.5f, -h + 0.4f, b - 4.5f, -h + 0.55f, MarkY, TownPalette.LaneWhite);
        // zebra crossings at both ends
        for (float v = -h + 0.75f; v < h - 0.5f; v += 1f)
        {
            Rect(a + 0.5f, v, a + 3.5f, v + 0.5f, MarkY, TownPalette.LaneWhite);
            Rect(b - 3.5f, v, b - 0.5f, v + 0.5f, MarkY, TownPalette.LaneWhite);
        }
        // Stop lines across the lane that arrives at each crossroads (traffic keeps right: heading
        // +u its lane is on -v for roads along X and on +v for roads along Z).
        float arriveAtB = alongX ? -1f : 1f;
        Rect(b - 4.4f, Lane(arriveAtB).lo, b - 4f, Lane(arriveAtB).hi, MarkY, TownPalette.LaneWhite);
        Rect(a + 4f, Lane(-arriveAtB).lo, a + 4.4f, Lane(-arriveAtB).hi, MarkY, TownPalette.LaneWhite);
    }

    private static (float lo, float hi) Lane(float side) => side > 0 ? (0.25f, RoadHalfWidth - 0.4f) : (-RoadHalfWidth + 0.4f, -0.25f);

    public static void Blocks(TownContext ctx)
    {
        var ground = ctx.Group("Ground");
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                var c = BlockCenter(i, j);
                float tint = 0.96f + 0.08f * (float)ctx.Rng.NextDouble();
                ctx.Place($"Block{i}{j}", ground, TownModel.Build($"block{i}{j}", m => Block(m, c.X, c.Z, tint)), Vector3.Zero);
            }
    }

    private static void Block(ModelKits kits, float cx, float cz, float tint)
    {
        var k = kits.Paint;
        float b = BlockHalf, l = LotHalf;
        var lot = new TownRect(cx - l, cz - l, cx + l, cz + l);
        var blockRect = new TownRect(cx - b, cz - b, cx + b, cz + b);

        // sidewalks (without the kerb band) and kerbs, both cut at the driveways
        const float kerb = 0.25f;
        var walks = new[]
        {
            new TownRect(cx - b + kerb, cz + l, cx + b - kerb, cz + b - kerb),
            new TownRect(cx - b + kerb, cz - b + kerb, cx + b - kerb, cz - l),
            new TownRect(cx - b + kerb, cz - l, cx - l, cz + l),
            new TownRect(cx + l, cz - l, cx + b - kerb, cz + l),
        };
        var kerbs = new[]
        {
            new TownRect(cx - b, cz + b - kerb, cx + b, cz + b),
            new TownRect(cx - b, cz - b, cx + b, cz - b + kerb),
            new TownRect(cx - b, cz - b + kerb, cx - b + kerb, cz + b - kerb),
            new TownRect(cx + b - kerb, cz - b + kerb, cx + b, cz + b - kerb),
        };
        var drives = Array.FindAll(TownPlan.Driveways, d => d.Overlaps(blockRect));
        foreach (var r in TownRect.Subtract(walks, drives)) Slab(k, r, SidewalkTop, TownPalette.Sidewalk);
        foreach (var r in TownRect.Subtract(kerbs, drives)) Slab(k, r, CurbTop, TownPalette.Curb);
        foreach (var d in drives) Slab(k, d, PavedTop, TownPalette.Concrete);
        // paving slab joints on the sidewalks, every 3 m, so they read as pavement from the car;
        // each a piece left out from where it is thinner than a pixel
        var joint = TownPalette.Shade(TownPalette.Sidewalk, 0.88f);
        for (float t = -b + 3f; t < b - 1f; t += 3f)
        {
            if (!InAny(drives, cx + t, cz + b - 1.5f))
            {
                kits.ResetFrame().HiddenFrom(JointHidden);
                k.Flat(cx + t - 0.04f, cz + l, cx + t + 0.04f, cz + b - kerb, SidewalkTop + 0.004f, joint);
            }
            if (!InAny(drives, cx + t, cz - b + 1.5f))
            {
                kits.ResetFrame().HiddenFrom(JointHidden);
                k.Flat(cx + t - 0.04f, cz - b + kerb, cx + t + 0.04f, cz - l, SidewalkTop + 0.004f, joint);
            }
        }
        kits.ResetFrame();
        // grass around the paved yards, which are laid a little lower
        var paved = Array.FindAll(TownPlan.Paved, p => p.Overlaps(lot));
        var grass = TownPalette.Shade(TownPalette.Grass, tint);
        foreach (var r in TownRect.Subtract(new[] { lot }, paved)) Slab(k, r, LotTop, grass);
        foreach (var p in paved)
        {
            var r = new TownRect(MathF.Max(p.X0, lot.X0), MathF.Max(p.Z0, lot.Z0), MathF.Min(p.X1, lot.X1), MathF.Min(p.Z1, lot.Z1));
            Slab(k, r, PavedTop, p.Equals(TownPlan.TownSquare) ? TownPalette.Paving : TownPalette.Yard);
        }
    }

    private static bool InAny(TownRect[] rects, float x, float z)
    {
        foreach (var r in rects) if (r.Contains(x, z)) return true;
        return false;
    }

    /// <summary>A ground slab from the road level up to <paramref name="top"/>: its top and its sides.</summary>
    internal static void Slab(MeshKit k, TownRect r, float top, Color color) =>
        k.Box(new Vector3(r.X0, 0f, r.Z0), new Vector3(r.X1, top, r.Z1), color);

    // The diagonal wall across each corner of the town: its inner face runs 8 m along both sides.
    private const float ChamferLength = 12f;
    private static readonly Vector3 Chamfer = new(FenceLine - 0.4f - 4f, 0f, FenceLine - 0.4f - 4f);

    /// <summary>The outer sidewalk, the grass strip, the wall and hedge that close the town, and the land beyond.</summary>
    public static void Edge(TownContext ctx)
    {
        var edge = ctx.Group("Edge");
        const float walk = 3f, wallIn = FenceLine - 0.4f, wallOut = FenceLine + 0.4f;
        var stone = TownPalette.Concrete;
        var cap = TownPalette.Shade(TownPalette.Concrete, 1.12f);
        var hedge = TownPalette.LeavesDark;
        for (int side = 0; side < 4; side++)
        {
            // built for the north side and turned for the others
            float yaw = side * 90f;
            var model = TownModel.Cached("edge-side", m =>
            {
                var k = m.Paint;
                Slab(k, new TownRect(-RingEdge - walk, RingEdge + 0.25f, RingEdge + walk, RingEdge + walk), SidewalkTop, TownPalette.Sidewalk);
                Slab(k, new TownRect(-RingEdge - walk, RingEdge, RingEdge + walk, RingEdge + 0.25f), CurbTop, TownPalette.Curb);
                k.Flat(-TownHalf, RingEdge + walk, TownHalf, TownHalf, 0f, TownPalette.Grass);
                // low stone wall with a cap, a hedge behind it
                k.Box(new Vector3(-FenceLine, 0f, wallIn), new Vector3(FenceLine, 1.1f, wallOut), stone);
                k.Box(new Vector3(-FenceLine - 0.1f, 1.1f, wallIn - 0.1f), new Vector3(FenceLine + 0.1f, 1.25f, wallOut + 0.1f), cap);
                // the posts, each a piece left out where the fog has most of it
                for (float x = -FenceLine + 6f; x < FenceLine - 3f; x += 12f)
                {
                    m.ResetFrame().HiddenFrom(TownProps.SmallHidden);
                    k.Box(new Vector3(x - 0.45f, 0f, wallIn - 0.15f), new Vector3(x + 0.45f, 1.55f, wallOut + 0.15f), cap);
                }
                m.ResetFrame();
                k.Box(new Vector3(-FenceLine, 0f, wallOut + 0.3f), new Vector3(FenceLine, 2.1f, wallOut + 1.6f), hedge);
                // the corner at this side's east end is cut off by a diagonal piece of wall, so a
                // vehicle that runs into the corner slides round it instead of wedging in it
                m.At(Chamfer, 45f);
                k.Box(new Vector3(-ChamferLength / 2, 0f, -0.5f), new Vector3(ChamferLength / 2, 1.1f, 0.5f), stone);
                k.Box(new Vector3(-ChamferLength / 2, 1.1f, -0.6f), new Vector3(ChamferLength / 2, 1.25f, 0.6f), cap);
                m.ResetFrame();
                // open fields out to beyond the fog
                k.Flat(-TownHalf - 300f, TownHalf, TownHalf + 300f, TownHalf + 300f, -0.02f, TownPalette.Field);
            });
            var go = ctx.Place("EdgeSide" + side, edge, model, Vector3.Zero, yaw);
            // The wall stops everything; it is taller than it looks so nothing climbs over it.
            ctx.Solid(go, new Vector3(0f, 2f, FenceLine + 0.6f), new Vector3(2f * FenceLine + 2f, 4f, 2.4f));
            var corner = new GameObject("EdgeCorner" + side, go.transform) { isStatic = true };
            corner.transform.localPosition = Chamfer;
            corner.transform.localRotation = MathX.Euler(0f, 45f, 0f);
            ctx.Solid(corner, new Vector3(0f, 2f, 0.5f), new Vector3(ChamferLength, 4f, 2f));
        }
        Hills(ctx, edge);
    }

    private static void Hills(TownContext ctx, Transform parent)
    {
        var model = TownModel.Build("hills", m =>
        {
            var rng = new Random(77);
            for (int i = 0; i < 14; i++)
            {
                float a = MathF.Tau * i / 14f + (float)rng.NextDouble() * 0.3f;
                float dist = 180f + (float)rng.NextDouble() * 45f;
                var c = new Vector3(MathF.Sin(a) * dist, -4f, MathF.Cos(a) * dist);
                var size = new Vector3(40f + (float)rng.NextDouble() * 50f, 18f + (float)rng.NextDouble() * 26f, 40f + (float)rng.NextDouble() * 40f);
                var colour = TownPalette.Shade(i % 2 == 0 ? TownPalette.LeavesDark : TownPalette.Field, 0.8f + 0.15f * (float)rng.NextDouble());
                // sunk 4 m, the lower two bands are under the fields
                m.Paint.Blob(c, size, 10, 5, colour, drawn: 3);
            }
        });
        ctx.Place("Hills", parent, model, Vector3.Zero);
    }
}
