using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>The park (paths, pond, playground, windmill, trees) and the town square with its fountain and town hall.</summary>
internal static class TownParks
{
    public static void Park(TownContext ctx)
    {
        var group = ctx.Group("Park");
        var c = BlockCenter(1, 1);
        float l = LotHalf, y = LotTop + 0.02f;
        var props = new TownProps(ctx, group, "ParkGrounds");
        var k = props.Kits.Paint;
        // paths crossing the park and a round plaza where they meet
        k.Flat(c.X - l, c.Z - 2f, c.X + l, c.Z + 2f, y, TownPalette.Paving);
        k.Flat(c.X - 2f, c.Z - l, c.X + 2f, c.Z + l, y, TownPalette.Paving);
        k.Cylinder(new Vector3(c.X, LotTop, c.Z), 5f, 0.03f, 14, TownPalette.Paving);
        props.FlowerBed(new Vector3(c.X, y, c.Z), 3f, 3f, 5);
        // the pond in the north-west quarter
        var pond = Pond;
        k.Cylinder(pond, 6.4f, 0.22f, 16, TownPalette.Concrete);
        k.Cylinder(pond + new Vector3(0, 0.02f, 0), PondRadius, 0.22f, 16, TownPalette.Water);
        PondEdge(ctx, group, pond, PondKerb);
        // playground in the south-east quarter: sand, swings, a slide
        var play = new Vector3(c.X + 11f, LotTop, c.Z - 12f);
        k.Flat(play.X - 5f, play.Z - 4f, play.X + 5f, play.Z + 4f, y + 0.005f, Color.Hex("#d8c595"));
        props.Kits.At(play + new Vector3(-2f, 0, 0));
        foreach (float x in new[] { -1.8f, 1.8f })
        {
            k.Box(new Vector3(x - 0.08f, 0f, -1.2f), new Vector3(x + 0.08f, 2.4f, -1.04f), TownPalette.Red);
            k.Box(new Vector3(x - 0.08f, 0f, 1.04f), new Vector3(x + 0.08f, 2.4f, 1.2f), TownPalette.Red);
        }
        k.Box(new Vector3(-1.9f, 2.4f, -1.2f), new Vector3(1.9f, 2.55f, 1.2f), TownPalette.Red);
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            k.Box(new Vector3(x - 0.02f, 0.5f, -0.02f), new Vector3(x + 0.02f, 2.4f, 0.02f), TownPalette.Metal);
            k.Box(new Vector3(x - 0.3f, 0.45f, -0.15f), new Vector3(x + 0.3f, 0.52f, 0.15f), TownPalette.Yellow);
        }
        props.Kits.At(play + new Vector3(3f, 0, 0));
        k.Box(new Vector3(-0.6f, 0f, 1.2f), new Vector3(0.6f, 1.8f, 2.2f), TownPalette.Blue);
        var n = Vector3.Normalize(new Vector3(0, 1f, 0.6f));
        k.Quad(new(-0.5f, 1.8f, 1.2f), new(0.5f, 1.8f, 1.2f), new(0.5f, 0.1f, -1.6f), new(-0.5f, 0.1f, -1.6f), n, TownPalette.Yellow);
        k.Quad(new(-0.5f, 1.8f, 1.2f), new(0.5f, 1.8f, 1.2f), new(0.5f, 0.1f, -1.6f), new(-0.5f, 0.1f, -1.6f), -n, TownPalette.Shade(TownPalette.Yellow, 0.7f));
        props.Kits.ResetFrame();
        // benches along the paths; the one beside the injured person's spot faces the east path end
        props.Bench(new Vector3(ParkPatient.Patient.Position.X, LotTop, c.Z + 3f), 0f);
        props.Bench(new Vector3(c.X - 8f, LotTop, c.Z + 3f), 0f);
        props.Bench(new Vector3(c.X - 16f, LotTop, c.Z - 3f), 180f);
        props.Bench(new Vector3(c.X + 3f, LotTop, c.Z + 9f), 90f);
        props.Bench(new Vector3(c.X - 3f, LotTop, c.Z - 9f), 270f);
        props.Bin(new Vector3(c.X + 3f, LotTop, c.Z + 5.5f));
        props.Bin(new Vector3(c.X - 3f, LotTop, c.Z - 6f));
        // trees, away from paths, pond, playground and the injured person
        var rng = new Random(11);
        for (int i = 0; i < 60; i++)
        {
            float x = c.X - l + 1.5f + (float)rng.NextDouble() * (2 * l - 3f);
            float z = c.Z - l + 1.5f + (float)rng.NextDouble() * (2 * l - 3f);
            if (MathF.Abs(x - c.X) < 4.5f || MathF.Abs(z - c.Z) < 4.5f) continue;
            if (Vector2.Distance(new(x, z), new(pond.X, pond.Z)) < 8.5f) continue;
            if (MathF.Abs(x - play.X) < 7f && MathF.Abs(z - play.Z) < 6f) continue;
            if (Vector2.Distance(new(x, z), new(ParkPatient.Patient.Position.X, ParkPatient.Patient.Position.Z)) < 7f) continue;
            if (Vector2.Distance(new(x, z), new(c.X - 15f, c.Z - 15f)) < 5f) continue; // the windmill
            if (i % 4 == 3) props.Conifer(new Vector3(x, LotTop, z), 0.9f + 0.3f * (float)rng.NextDouble());
            else props.Tree(new Vector3(x, LotTop, z), 0.9f + 0.45f * (float)rng.NextDouble(), i);
        }
        // bollards across the paths where they come in, so the paths stay footpaths
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var side = new Vector3(d.Z, 0f, d.X);
            foreach (float t in new[] { -1.4f, 0f, 1.4f })
            {
                var b = c + d * (l - 0.4f) + side * t;
                props.Bollard(new Vector3(b.X, LotTop, b.Z));
            }
        }
        // a hedge round the park, open where the paths come in
        foreach (var (a, b) in HedgeRuns(c, l))
        {
            props.Hedge(a, b, 1.1f, 0.9f);
        }
        props.Finish();

        Windmill(ctx, group, new Vector3(c.X - 15f, LotTop, c.Z - 15f));
    }

    /// <summary>
    /// An invisible kerb round the pond, a metre high, so water is never ground: a vehicle stops
    /// at the shore and a walker walks round. Sixteen boxes on the rim, each turned along it.
    /// </summary>
    private static void PondEdge(TownContext ctx, Transform group, Vector3 center, float radius)
    {
        const int sides = 16;
        float length = 2f * radius * MathF.Tan(MathF.PI / sides) + 0.15f;
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * 2f * MathF.PI / sides;
            var go = new GameObject("PondEdge" + i, group) { isStatic = true };
            go.transform.localPosition = center + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            go.transform.localRotation = MathX.Euler(0f, a * MathX.Rad2Deg, 0f);
            ctx.Solid(go, new Vector3(0f, 0.5f, 0f), new Vector3(length, 1f, 0.5f));
        }
    }

    private static IEnumerable<(Vector3, Vector3)> HedgeRuns(Vector3 c, float l)
    {
        float e = l - 0.6f, y = LotTop;
        foreach (float s in new[] { -1f, 1f })
        {
            yield return (new(c.X - e, y, c.Z + s * e), new(c.X - 3f, y, c.Z + s * e));
            yield return (new(c.X + 3f, y, c.Z + s * e), new(c.X + e, y, c.Z + s * e));
            yield return (new(c.X + s * e, y, c.Z - e), new(c.X + s * e, y, c.Z - 3f));
            // the east side stays open south of the path: the injured person is brought out there
            if (!(s > 0)) yield return (new(c.X + s * e, y, c.Z + 3f), new(c.X + s * e, y, c.Z + e));
            else yield return (new(c.X + s * e, y, c.Z + 9f), new(c.X + s * e, y, c.Z + e));
        }
    }

    /// <summary>A small windmill whose rotor ("WindmillRotor", not static) can be turned by an ambient spinner.</summary>
    private static void Windmill(TownContext ctx, Transform group, Vector3 at)
    {
        var tower = ctx.Place("Windmill", group, TownModel.Cached("windmill", m =>
        {
            var k = m.Paint;
            k.Cylinder(Vector3.Zero, 1.6f, 6f, 8, TownPalette.White);
            k.Cone(new Vector3(0, 6f, 0), 1.9f, 2f, 8, TownPalette.Roofs[0], bottom: true);
            k.Panel(new Vector3(0, 1.1f, -1.62f), -Vector3.UnitZ, 0.9f, 2f, TownPalette.Door);
            k.Panel(new Vector3(0, 4f, -1.62f), -Vector3.UnitZ, 0.6f, 0.8f, TownPalette.Window);
        }), at);
        ctx.Solid(tower, new Vector3(0f, 3f, 0f), new Vector3(3f, 6f, 3f));
        var rotor = ctx.Moving("WindmillRotor", tower.transform, TownModel.Cached("windmill-rotor", m =>
        {
            var k = m.Paint;
            k.Box(new Vector3(-0.25f, -0.25f, -0.3f), new Vector3(0.25f, 0.25f, 0.1f), TownPalette.DarkMetal);
            for (int i = 0; i < 4; i++)
            {
                k.Frame = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
                k.Box(new Vector3(-0.08f, 0.2f, -0.2f), new Vector3(0.08f, 4.2f, -0.12f), TownPalette.Wood);
                k.Box(new Vector3(0.08f, 1.2f, -0.19f), new Vector3(0.9f, 4.1f, -0.15f), TownPalette.White);
            }
            k.ResetFrame();
        }).PaintedMesh, TownPalette.Painted, new Vector3(0f, 6.4f, -1.9f));
        ctx.Town.Spinners.Add(rotor);
    }

    public static void Square(TownContext ctx)
    {
        var group = ctx.Group("TownSquare");
        var c = BlockCenter(1, 2);
        var props = new TownProps(ctx, group, "SquareGrounds");
        var k = props.Kits.Paint;
        var sq = TownPlan.TownSquare;
        // a pattern of lighter paving and a border
        for (float x = sq.X0 + 4f; x < sq.X1 - 2f; x += 4f) k.Flat(x - 0.1f, sq.Z0 + 1f, x + 0.1f, sq.Z1 - 1f, PavedTop + 0.006f, TownPalette.Shade(TownPalette.Paving, 0.9f));
        for (float z = sq.Z0 + 4f; z < sq.Z1 - 2f; z += 4f) k.Flat(sq.X0 + 1f, z - 0.1f, sq.X1 - 1f, z + 0.1f, PavedTop + 0.006f, TownPalette.Shade(TownPalette.Paving, 0.9f));
        // the fountain
        var f = Fountain;
        k.Cylinder(f, 3.2f, 0.65f, 14, TownPalette.Concrete);
        k.Cylinder(f + new Vector3(0, 0.3f, 0), FountainRadius, 0.38f, 14, TownPalette.Water);
        k.Cylinder(f, 0.35f, 1.8f, 8, TownPalette.Concrete);
        k.Cylinder(f + new Vector3(0, 1.8f, 0), 1.2f, 0.25f, 10, TownPalette.Concrete);
        k.Cylinder(f + new Vector3(0, 1.85f, 0), 1.0f, 0.25f, 10, TownPalette.Water);
        k.Cone(f + new Vector3(0, 2.05f, 0), 0.3f, 0.7f, 6, TownPalette.Shade(TownPalette.Water, 1.2f));
        props.Kits.ResetFrame();
        // planters with trees along the west and east edges, benches facing the fountain
        foreach (float x in new[] { sq.X0 + 2.5f, sq.X1 - 2.5f })
            for (float z = sq.Z0 + 4f; z < sq.Z1 - 2f; z += 8f)
            {
                props.FlowerBed(new Vector3(x, PavedTop, z), 2.2f, 2.2f, (int)(x * z));
                props.Tree(new Vector3(x, PavedTop + 0.35f, z), 1f, (int)z);
            }
        props.Bench(new Vector3(f.X - 6f, PavedTop, f.Z), 90f);
        props.Bench(new Vector3(f.X, PavedTop, f.Z + 6f), 180f);
        props.Bench(new Vector3(f.X - 4.5f, PavedTop, f.Z - 4.5f), 45f);
        props.Bin(new Vector3(f.X - 6f, PavedTop, f.Z + 2f));
        props.Finish();
        var basin = new GameObject("FountainBasin", group) { isStatic = true };
        basin.transform.position = f;
        ctx.Solid(basin, new Vector3(0, 0.5f, 0), new Vector3(5.2f, 1f, 5.2f));

        // the town hall on the north side of the square, with a clock tower
        const float hw = 14f, hd = 6.5f;
        var model = TownModel.Cached("town-hall", m =>
        {
            var hk = m.Paint;
            var wall = Color.Hex("#efe2c8");
            TownShapes.FlatBlock(hk, hw, hd, 3, wall, TownPalette.White, TownPalette.Window, 3.2f, 1.3f, 1.8f, doorAt: 0f);
            TownShapes.FrontDoor(hk, 0f, hd, 2.4f, 3f, TownPalette.Door, TownPalette.White);
            // portico: steps, columns and a pediment
            hk.Box(new Vector3(-5f, 0f, -hd - 2.4f), new Vector3(5f, 0.3f, -hd), TownPalette.Concrete);
            for (int i = 0; i < 5; i++) hk.Cylinder(new Vector3(-4f + i * 2f, 0.3f, -hd - 1.8f), 0.3f, 5.4f, 8, TownPalette.White, top: false);
            hk.Box(new Vector3(-5f, 5.7f, -hd - 2.4f), new Vector3(5f, 6.3f, -hd), TownPalette.White);
            hk.Triangle(new(-5f, 6.3f, -hd - 2.4f), new(5f, 6.3f, -hd - 2.4f), new(0f, 8f, -hd - 2.4f), -Vector3.UnitZ, TownPalette.White);
            var nl = Vector3.Normalize(new Vector3(-1.7f, 5f, 0));
            hk.Quad(new(-5.2f, 6.3f, -hd - 2.5f), new(0f, 8.05f, -hd - 2.5f), new(0f, 8.05f, -hd), new(-5.2f, 6.3f, -hd), nl, TownPalette.Roofs[1]);
            hk.Quad(new(5.2f, 6.3f, -hd - 2.5f), new(0f, 8.05f, -hd - 2.5f), new(0f, 8.05f, -hd), new(5.2f, 6.3f, -hd), new Vector3(-nl.X, nl.Y, 0), TownPalette.Roofs[1]);
            // clock tower
            float top = TownShapes.BlockHeight(3) + 0.6f;
            hk.Box(new Vector3(-2.2f, top, -2.2f), new Vector3(2.2f, top + 5f, 2.2f), wall);
            hk.Box(new Vector3(-2.4f, top + 5f, -2.4f), new Vector3(2.4f, top + 5.3f, 2.4f), TownPalette.White);
            var frame = hk.Frame;
            hk.Frame = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0, top + 5.3f, 0);
            hk.Cone(Vector3.Zero, 3.3f, 3.5f, 4, TownPalette.Green);
            hk.Frame = frame;
            m.Glow.Frame = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, top + 2.8f, -2.22f);
            m.Glow.Cylinder(Vector3.Zero, 1.2f, 0.02f, 12, TownPalette.White);
            m.Glow.ResetFrame();
            hk.Panel(new Vector3(0, top + 3.2f, -2.25f), -Vector3.UnitZ, 0.12f, 0.9f, TownPalette.DarkMetal);
            hk.Panel(new Vector3(0.3f, top + 2.8f, -2.26f), -Vector3.UnitZ, 0.6f, 0.12f, TownPalette.DarkMetal);
            TownShapes.SignBoard(m, "TOWN HALL", 0f, 7.2f, hd + 2.5f, 0.5f, TownPalette.Shade(TownPalette.Blue, 0.7f), TownPalette.White, 0.2f);
        });
        var hall = ctx.Place("TownHall", group, model, new Vector3(c.X, 0f, 43f));
        ctx.Solid(hall, new Vector3(0f, 5f, 0f), new Vector3(2 * hw, 10f, 2 * hd));
        ctx.Solid(hall, new Vector3(0f, 3f, -hd - 1.4f), new Vector3(10f, 6f, 2f));
        // The inner corners where the portico meets the front are filled at 45°, so a vehicle
        // nosing into one slides out along the fill instead of wedging there.
        foreach (float x in new[] { -5f, 5f })
        {
            var fill = new GameObject("PorticoCorner", hall.transform) { isStatic = true };
            fill.transform.localPosition = new Vector3(x, 0f, -hd);
            fill.transform.localRotation = MathX.Euler(0f, 45f, 0f);
            ctx.Solid(fill, new Vector3(0f, 3f, 0f), new Vector3(2.4f, 6f, 2.4f));
        }
        ctx.Building(hall);
    }

    /// <summary>Centre of the park's pond (in the park's north-west quarter) and the radius of its edge, which keeps vehicles and walkers out of the water.</summary>
    public static readonly Vector3 Pond = BlockCenter(1, 1) + new Vector3(-11f, LotTop, 11f);
    public const float PondKerb = 6.15f;

    /// <summary>Centre of the square's fountain, beside which the level 9 patient lies.</summary>
    public static readonly Vector3 Fountain = new(-28.5f, PavedTop, 17.5f);
    /// <summary>Radius of the fountain's basin of water.</summary>
    public const float FountainRadius = 2.85f;
    /// <summary>Radius of the pond's water.</summary>
    public const float PondRadius = 5.9f;
}
