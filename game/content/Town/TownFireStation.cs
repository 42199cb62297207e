using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The fire station: a brick hall with three bays behind roller shutters, a hose tower, a red sign
/// band, the apron with its markings, and the lockers with the fire fighter's outfit beside it.
/// Built facing -Z and turned to face the road to the north.
/// </summary>
internal static class TownFireStation
{
    private const float HalfWidth = 10f, HalfDepth = 8f, Height = 10f;
    private const float BayWidth = 5f, BayHeight = 4.6f, HallHeight = 5.6f;

    public static void Build(TownContext ctx)
    {
        var group = ctx.Group("FireStationSite");
        float yaw = TownContext.FrontYaw(Vector3.UnitZ);
        var station = ctx.Place("FireStation", group, Model(), FireStation, yaw);
        ctx.Town.FireStation = station;
        ctx.Building(station);

        // Bay pillars, side and back walls: the bays stay open to walk into when a shutter is up.
        foreach (var (x0, x1) in PillarSpans())
            ctx.Solid(station, new Vector3((x0 + x1) * 0.5f, Height * 0.5f, -HalfDepth + 0.2f), new Vector3(x1 - x0, Height, 0.4f));
        ctx.Solid(station, new Vector3(-HalfWidth + 0.2f, Height * 0.5f, 0.2f), new Vector3(0.4f, Height, 2 * HalfDepth - 0.4f));
        ctx.Solid(station, new Vector3(HalfWidth - 0.2f, Height * 0.5f, 0.2f), new Vector3(0.4f, Height, 2 * HalfDepth - 0.4f));
        ctx.Solid(station, new Vector3(0f, Height * 0.5f, HalfDepth - 0.2f), new Vector3(2 * HalfWidth, Height, 0.4f));
        // The block above the hall is solid for the chase camera: a truck backed into a bay has the
        // walls round it, and a camera rising clear of them would stand in the unseen floors above.
        // It starts above every mover's height, so it blocks nothing else.
        ctx.Solid(station, new Vector3(0f, (HallHeight + Height + 0.5f) * 0.5f, 0f), new Vector3(2 * HalfWidth - 0.8f, Height + 0.5f - HallHeight, 2 * HalfDepth - 0.8f));

        // Shutters, west to east; they are children of the station so their local height is what opens them.
        var shutter = ShutterModel();
        var order = new List<float>(BayCenters);
        order.Sort();
        for (int i = 0; i < order.Count; i++)
        {
            float localX = -(order[i] - FireStation.X); // the station is turned half round
            var go = ctx.Place("Shutter" + (i + 1), station.transform, shutter, new Vector3(localX, ShutterClosedHeight, -HalfDepth + 0.25f));
            go.isStatic = false;
            var col = go.AddComponent<BoxCollider>();
            col.size = new Vector3(BayWidth, BayHeight, 0.3f);
            ctx.Town.Shutters.Add(new Shutter(go, ShutterOpenHeight));
        }

        Apron(ctx, group);
        Lockers(ctx, group);
    }

    private static IEnumerable<(float, float)> PillarSpans()
    {
        // bays at local x = -6.25, 0, 6.25 (symmetric, so the half turn does not matter)
        float[] edges = { -HalfWidth, -6.25f - BayWidth / 2, -6.25f + BayWidth / 2, -BayWidth / 2, BayWidth / 2, 6.25f - BayWidth / 2, 6.25f + BayWidth / 2, HalfWidth };
        for (int i = 0; i < edges.Length; i += 2) yield return (edges[i], edges[i + 1]);
    }

    private static TownModel Model() => TownModel.Cached("firestation", m =>
    {
        var k = m.Paint;
        var brick = TownPalette.Brick;
        var trim = TownPalette.White;
        float hw = HalfWidth, hd = HalfDepth;
        // front: pillars between the bays and the wall above them
        foreach (var (x0, x1) in PillarSpans())
        {
            k.Box(new Vector3(x0, 0f, -hd), new Vector3(x1, BayHeight, -hd + 0.4f), brick);
            k.Box(new Vector3(x0 - 0.05f, 0f, -hd - 0.05f), new Vector3(x1 + 0.05f, 0.5f, -hd + 0.45f), TownPalette.BrickDark);
        }
        k.Box(new Vector3(-hw, BayHeight, -hd), new Vector3(hw, Height, -hd + 0.4f), brick);
        // bay frames
        foreach (float bx in new[] { -6.25f, 0f, 6.25f })
        {
            k.Box(new Vector3(bx - BayWidth / 2 - 0.15f, BayHeight, -hd - 0.08f), new Vector3(bx + BayWidth / 2 + 0.15f, BayHeight + 0.3f, -hd), trim);
            m.Glow.Box(new Vector3(bx - 0.4f, BayHeight + 0.45f, -hd - 0.25f), new Vector3(bx + 0.4f, BayHeight + 0.6f, -hd), TownPalette.Lamp, bottom: true);
        }
        // sides, back, the upper floor over the hall, the hall floor
        k.Box(new Vector3(-hw, 0f, -hd + 0.4f), new Vector3(-hw + 0.4f, Height, hd), brick);
        k.Box(new Vector3(hw - 0.4f, 0f, -hd + 0.4f), new Vector3(hw, Height, hd), brick);
        k.Box(new Vector3(-hw + 0.4f, 0f, hd - 0.4f), new Vector3(hw - 0.4f, Height, hd), brick);
        k.Box(new Vector3(-hw + 0.4f, HallHeight, -hd + 0.4f), new Vector3(hw - 0.4f, Height, hd - 0.4f), TownPalette.Shade(TownPalette.Concrete, 0.9f), bottom: true);
        k.Flat(-hw + 0.4f, -hd + 0.4f, hw - 0.4f, hd - 0.4f, PavedTop + 0.01f, TownPalette.Shade(TownPalette.Concrete, 0.75f));
        // inside: hose reels and racks on the back wall, a yellow line on the floor
        for (int i = 0; i < 5; i++)
        {
            float x = -7.5f + i * 3.75f;
            k.Box(new Vector3(x - 0.7f, 1.0f, hd - 0.9f), new Vector3(x + 0.7f, 2.4f, hd - 0.4f), i % 2 == 0 ? TownPalette.Red : TownPalette.Metal);
        }
        k.Flat(-hw + 1f, hd - 2.2f, hw - 1f, hd - 2.05f, PavedTop + 0.02f, TownPalette.Yellow);
        // trim bands, parapet and roof
        k.Box(new Vector3(-hw - 0.08f, HallHeight + 0.2f, -hd - 0.08f), new Vector3(hw + 0.08f, HallHeight + 0.45f, hd + 0.08f), trim);
        k.Box(new Vector3(-hw - 0.12f, Height, -hd - 0.12f), new Vector3(hw + 0.12f, Height + 0.5f, hd + 0.12f), trim);
        k.Flat(-hw + 0.2f, -hd + 0.2f, hw - 0.2f, hd - 0.2f, Height + 0.51f, TownPalette.Shade(TownPalette.Concrete, 0.7f));
        // the sign band and windows of the upper floor
        TownShapes.SignBoard(m, "FIRE STATION", 0f, 7.9f, hd, 1.05f, TownPalette.Red, TownPalette.White);
        foreach (float wx in new[] { -8.3f, 8.3f })
        {
            k.Panel(new Vector3(wx, 7.9f, -hd - 0.02f), -Vector3.UnitZ, 1.6f, 1.6f, trim);
            k.Panel(new Vector3(wx, 7.9f, -hd - 0.04f), -Vector3.UnitZ, 1.3f, 1.3f, TownPalette.Window);
        }
        TownShapes.WindowRow(k, new Vector3(-hw, 0, 0), Vector3.UnitZ, -Vector3.UnitX, 2 * hd, 3f, 7.9f, 1.3f, 1.4f, TownPalette.Window, trim);
        TownShapes.WindowRow(k, new Vector3(hw, 0, 0), Vector3.UnitZ, Vector3.UnitX, 2 * hd, 3f, 7.9f, 1.3f, 1.4f, TownPalette.Window, trim);
        TownShapes.WindowRow(k, new Vector3(0, 0, hd), Vector3.UnitX, Vector3.UnitZ, 2 * hw, 3f, 7.9f, 1.3f, 1.4f, TownPalette.Window, trim);
        // hose tower at the back corner, with a pyramid cap and a beacon
        float tx0 = hw - 4.2f, tx1 = hw + 0.2f, tz0 = hd - 5f, tz1 = hd + 0.2f, th = 17f;
        k.Box(new Vector3(tx0, Height, tz0), new Vector3(tx1, th, tz1), brick);
        k.Box(new Vector3(tx0 - 0.15f, th, tz0 - 0.15f), new Vector3(tx1 + 0.15f, th + 0.4f, tz1 + 0.15f), trim);
        for (int i = 0; i < 3; i++)
            k.Panel(new Vector3((tx0 + tx1) * 0.5f, Height + 1.5f + i * 2f, tz0 - 0.02f), -Vector3.UnitZ, 0.6f, 1.2f, TownPalette.Window);
        var frame = k.Frame;
        k.Frame = Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation((tx0 + tx1) * 0.5f, th + 0.4f, (tz0 + tz1) * 0.5f);
        k.Cone(Vector3.Zero, 3.3f, 2.4f, 4, TownPalette.Shade(TownPalette.Roofs[1], 0.9f));
        k.Frame = frame;
        m.Glow.Box(new Vector3((tx0 + tx1) * 0.5f - 0.25f, th + 2.6f, (tz0 + tz1) * 0.5f - 0.25f), new Vector3((tx0 + tx1) * 0.5f + 0.25f, th + 3.1f, (tz0 + tz1) * 0.5f + 0.25f), TownPalette.Red);
    });

    private static TownModel ShutterModel() => TownModel.Cached("shutter", m =>
    {
        var k = m.Paint;
        float hw = BayWidth / 2, hh = BayHeight / 2;
        k.Box(new Vector3(-hw, -hh, -0.06f), new Vector3(hw, hh, 0.06f), TownPalette.Shade(TownPalette.White, 0.93f));
        for (float y = -hh + 0.3f; y < hh - 0.1f; y += 0.3f)
            k.Panel(new Vector3(0, y, -0.075f), -Vector3.UnitZ, 2 * hw - 0.1f, 0.05f, TownPalette.Shade(TownPalette.Steel, 0.9f));
        k.Panel(new Vector3(0, -hh + 0.25f, -0.08f), -Vector3.UnitZ, 2 * hw - 0.1f, 0.3f, TownPalette.Red);
        k.Box(new Vector3(-0.3f, -hh + 0.45f, -0.14f), new Vector3(0.3f, -hh + 0.55f, -0.06f), TownPalette.DarkMetal);
    });

    /// <summary>The apron: yellow keep-clear boxes in front of the bays and a painted line to the road.</summary>
    private static void Apron(TownContext ctx, Transform group)
    {
        var model = TownModel.Build("station-apron", m =>
        {
            var k = m.Paint;
            float y = PavedTop + 0.008f;
            foreach (float bx in BayCenters)
            {
                float x0 = bx - 2.6f, x1 = bx + 2.6f, z0 = -95.8f, z1 = -87f;
                k.Flat(x0, z0, x0 + 0.2f, z1, y, TownPalette.Yellow);
                k.Flat(x1 - 0.2f, z0, x1, z1, y, TownPalette.Yellow);
                k.Flat(x0, z1 - 0.2f, x1, z1, y, TownPalette.Yellow);
                for (float z = z0 + 1f; z < z1 - 0.6f; z += 1.6f) k.Flat(x0 + 0.2f, z, x1 - 0.2f, z + 0.25f, y, TownPalette.Shade(TownPalette.Yellow, 0.9f));
            }
            // the walk from the lockers to the trucks
            k.Flat(-22.2f, -96f, -21.8f, -70f, y, TownPalette.White);
        });
        ctx.Place("StationApron", group, model, Vector3.Zero);
    }

    /// <summary>The lockers beside the hall and the outfit on its stand.</summary>
    private static void Lockers(TownContext ctx, Transform group)
    {
        var center = new Vector3(-18.15f, 0f, -102.8f);
        float yaw = TownContext.FrontYaw(Vector3.UnitZ);
        float lx = center.X - LockerSpot.Position.X; // the lockers' middle in the shed's turned frame
        var model = TownModel.Cached("locker-shed", m =>
        {
            var k = m.Paint;
            float hw = 5.6f, hd = 3.2f;
            k.Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, 3.2f, hd), TownPalette.Shade(TownPalette.Brick, 1.1f));
            // mono-pitch roof reaching out over the lockers
            var n = Vector3.Normalize(new Vector3(0, 1f, -0.15f));
            k.Quad(new(-hw - 0.3f, 3.3f, -hd - 1.7f), new(hw + 0.3f, 3.3f, -hd - 1.7f), new(hw + 0.3f, 3.9f, hd + 0.3f), new(-hw - 0.3f, 3.9f, hd + 0.3f), n, TownPalette.Roofs[1]);
            k.Quad(new(-hw - 0.3f, 3.15f, -hd - 1.7f), new(hw + 0.3f, 3.15f, -hd - 1.7f), new(hw + 0.3f, 3.75f, hd + 0.3f), new(-hw - 0.3f, 3.75f, hd + 0.3f), -n, TownPalette.Shade(TownPalette.Roofs[1], 0.6f));
            k.Box(new Vector3(-hw, 3.15f, -hd - 1.7f), new Vector3(hw, 3.3f, -hd - 1.55f), TownPalette.White);
            // six lockers
            for (int i = 0; i < 6; i++)
            {
                float x = lx - 1.5f + i * 0.6f;
                var door = i % 2 == 0 ? TownPalette.Red : TownPalette.Steel;
                k.Box(new Vector3(x - 0.29f, 0f, -hd - 0.5f), new Vector3(x + 0.29f, 1.95f, -hd), door);
                for (int v = 0; v < 3; v++) k.Panel(new Vector3(x, 1.6f + v * 0.08f, -hd - 0.51f), -Vector3.UnitZ, 0.3f, 0.03f, TownPalette.DarkMetal);
                k.Panel(new Vector3(x + 0.18f, 1.0f, -hd - 0.52f), -Vector3.UnitZ, 0.05f, 0.18f, TownPalette.DarkMetal);
            }
            k.Box(new Vector3(lx - 1.6f, 0f, -hd - 1.1f), new Vector3(lx + 1.6f, 0.45f, -hd - 0.8f), TownPalette.Wood);
            TownShapes.SignBoard(m, "CREW", lx, 2.6f, hd, 0.45f, TownPalette.Red, TownPalette.White, 0.2f);
        });
        var shed = ctx.Place("Lockers", group, model, center, yaw);
        ctx.Solid(shed, new Vector3(0f, 1.6f, -0.25f), new Vector3(11.2f, 3.2f, 6.9f));
        // the bench in front of the lockers, as drawn (0.45 m high: above the step a walker takes)
        ctx.Solid(shed, new Vector3(lx, 0.225f, -3.2f - 0.95f), new Vector3(3.2f, 0.45f, 0.3f));
        ctx.Building(shed);

        // the outfit on a stand: coat, trousers and helmet (not static, a level may hide it)
        var outfit = ctx.Moving("Outfit", group, TownModel.Cached("outfit", m =>
        {
            var k = m.Paint;
            k.Box(new Vector3(-0.3f, 0f, -0.3f), new Vector3(0.3f, 0.05f, 0.3f), TownPalette.DarkMetal);
            k.Cylinder(Vector3.Zero, 0.03f, 1.75f, 5, TownPalette.Metal);
            k.Box(new Vector3(-0.3f, 1.72f, -0.03f), new Vector3(0.3f, 1.76f, 0.03f), TownPalette.Metal);
            k.Box(new Vector3(-0.28f, 0.95f, -0.14f), new Vector3(0.28f, 1.72f, 0.14f), TownPalette.Yellow);
            k.Box(new Vector3(-0.28f, 1.18f, -0.15f), new Vector3(0.28f, 1.25f, 0.15f), TownPalette.Steel);
            k.Box(new Vector3(-0.38f, 1.2f, -0.1f), new Vector3(-0.28f, 1.7f, 0.1f), TownPalette.Yellow);
            k.Box(new Vector3(0.28f, 1.2f, -0.1f), new Vector3(0.38f, 1.7f, 0.1f), TownPalette.Yellow);
            k.Box(new Vector3(-0.22f, 0.2f, -0.12f), new Vector3(0.22f, 0.95f, 0.12f), TownPalette.Shade(TownPalette.Yellow, 0.8f));
            k.Blob(new Vector3(0f, 1.9f, 0f), new Vector3(0.17f, 0.12f, 0.2f), 6, 3, TownPalette.Red);
        }).PaintedMesh, TownPalette.Painted, OutfitStand, yaw);
        ctx.Town.Outfit = outfit;
    }
}
