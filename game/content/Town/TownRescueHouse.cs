using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The house of level 5: a hollow one-storey house with a double door on its front, a front room
/// and, behind a partition whose gap the fallen planks block, the back room where the trapped
/// person waits. The front yard is kept open for the rescued person's running loop.
/// </summary>
internal static class TownRescueHouse
{
    private const float HalfWidth = 8f, HalfDepth = 6f, WallHeight = 3.8f, RoofHeight = 2.4f, Wall = 0.25f;
    private const float DoorHalf = 1.2f, DoorHeight = 2.4f;
    /// <summary>Local z of the partition (the planks' line) and half its gap.</summary>
    private static float PartitionZ => RescueWood.Z - RescueHouse.Z;
    private const float GapHalf = 1.5f;

    public static void Build(TownContext ctx)
    {
        var group = ctx.Group("RescueHouseSite");
        var house = ctx.Place("RescueHouse", group, Model(), RescueHouse);
        ctx.Town.RescueHouse = house;
        ctx.Building(house);
        var t = house.transform;
        float hw = HalfWidth, hd = HalfDepth, h = WallHeight + RoofHeight;
        ctx.Wall("WallFrontLeft", t, new(-hw, 0, hd - Wall), new(-DoorHalf, h, hd));
        ctx.Wall("WallFrontRight", t, new(DoorHalf, 0, hd - Wall), new(hw, h, hd));
        ctx.Wall("WallBack", t, new(-hw, 0, -hd), new(hw, h, -hd + Wall));
        ctx.Wall("WallWest", t, new(-hw, 0, -hd + Wall), new(-hw + Wall, h, hd - Wall));
        ctx.Wall("WallEast", t, new(hw - Wall, 0, -hd + Wall), new(hw, h, hd - Wall));
        float pz = PartitionZ;
        ctx.Wall("PartitionWest", t, new(-hw + Wall, 0, pz - 0.2f), new(-GapHalf, h, pz + 0.2f));
        ctx.Wall("PartitionEast", t, new(GapHalf, 0, pz - 0.2f), new(hw - Wall, h, pz + 0.2f));
        foreach (var (min, max) in Furniture()) ctx.Wall("Furniture", t, min, max);

        // the moving parts hang under the house, where the rescue looks for them by name
        Doors(ctx, t);
        Planks(ctx, t);
        Yard(ctx, group);
        var loop = new GameObject("RescueWaypoints", t) { isStatic = true };
        for (int i = 0; i < RescueWaypoints.Length; i++)
        {
            var p = new GameObject("Waypoint" + i, loop.transform) { isStatic = true };
            p.transform.position = RescueWaypoints[i];
        }
        ctx.Town.Waypoints = loop;
    }

    // Sofa, table and shelves of the front room and a bed in the back room, clear of the middle walk.
    private static (Vector3, Vector3)[] Furniture() => new (Vector3, Vector3)[]
    {
        (new(-7.4f, LotTop, 3.2f), new(-4.6f, 0.95f, 4.3f)),
        (new(3.4f, LotTop, 2.4f), new(5.4f, 0.85f, 3.8f)),
        (new(6.6f, LotTop, 1.4f), new(7.6f, 2.0f, 4.8f)),
        (new(-7.3f, LotTop, -5.5f), new(-5.0f, 0.6f, -2.6f)),
    };

    private static TownModel Model() => TownModel.Cached("rescue-house", m =>
    {
        var k = m.Paint;
        float hw = HalfWidth, hd = HalfDepth, wh = WallHeight;
        var wall = TownPalette.Walls[1];
        var inner = TownPalette.Shade(TownPalette.Walls[0], 0.95f);
        var frame = TownPalette.WindowFrame;
        // outer walls as boxes, so their inner faces show through the doorway
        k.Box(new Vector3(-hw, 0f, hd - Wall), new Vector3(-DoorHalf, wh, hd), wall);
        k.Box(new Vector3(DoorHalf, 0f, hd - Wall), new Vector3(hw, wh, hd), wall);
        k.Box(new Vector3(-DoorHalf, DoorHeight, hd - Wall), new Vector3(DoorHalf, wh, hd), wall);
        k.Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, wh, -hd + Wall), wall);
        k.Box(new Vector3(-hw, 0f, -hd + Wall), new Vector3(-hw + Wall, wh, hd - Wall), wall);
        k.Box(new Vector3(hw - Wall, 0f, -hd + Wall), new Vector3(hw, wh, hd - Wall), wall);
        k.Box(new Vector3(-hw - 0.06f, 0f, -hd - 0.06f), new Vector3(hw + 0.06f, 0.4f, -hd + 0.02f), TownPalette.Shade(wall, 0.7f));
        k.Box(new Vector3(-hw - 0.06f, 0f, hd - 0.02f), new Vector3(-DoorHalf, 0.4f, hd + 0.06f), TownPalette.Shade(wall, 0.7f));
        k.Box(new Vector3(DoorHalf, 0f, hd - 0.02f), new Vector3(hw + 0.06f, 0.4f, hd + 0.06f), TownPalette.Shade(wall, 0.7f));
        // the partition with its gap, the floors, the inner wall colour
        float pz = PartitionZ;
        k.Box(new Vector3(-hw + Wall, 0f, pz - 0.12f), new Vector3(-GapHalf, wh, pz + 0.12f), inner);
        k.Box(new Vector3(GapHalf, 0f, pz - 0.12f), new Vector3(hw - Wall, wh, pz + 0.12f), inner);
        k.Box(new Vector3(-GapHalf, 2.5f, pz - 0.12f), new Vector3(GapHalf, wh, pz + 0.12f), inner);
        k.Flat(-hw + Wall, -hd + Wall, hw - Wall, hd - Wall, LotTop + 0.015f, TownPalette.Wood);
        for (float x = -hw + 1f; x < hw - 0.5f; x += 1f)
            k.Flat(x - 0.02f, -hd + Wall, x + 0.02f, hd - Wall, LotTop + 0.02f, TownPalette.Shade(TownPalette.Wood, 0.8f));
        k.Panel(new Vector3(0f, wh * 0.5f, -hd + Wall + 0.01f), Vector3.UnitZ, 2 * hw - 2 * Wall, wh, inner);
        // gables (both faces, the inner ones seen from inside) and the roof
        k.Gable(-hw, hw, -hd, hd, wh, RoofHeight, wall);
        k.Triangle(new(-hw + Wall, wh, -hd), new(-hw + Wall, wh, hd), new(-hw + Wall, wh + RoofHeight, 0), Vector3.UnitX, inner);
        k.Triangle(new(hw - Wall, wh, -hd), new(hw - Wall, wh, hd), new(hw - Wall, wh + RoofHeight, 0), -Vector3.UnitX, inner);
        k.PitchedRoof(-hw, hw, -hd, hd, wh, RoofHeight, 0.5f, 0.18f, TownPalette.Roofs[2], TownPalette.Shade(TownPalette.Roofs[2], 0.55f));
        k.Box(new Vector3(4f, wh, -2f), new Vector3(4.8f, wh + RoofHeight + 0.8f, -1.2f), TownPalette.Brick);
        // doorway frame, the front windows (where the fires break out), the back windows
        k.Box(new Vector3(-DoorHalf - 0.15f, 0f, hd), new Vector3(-DoorHalf, DoorHeight + 0.15f, hd + 0.08f), frame);
        k.Box(new Vector3(DoorHalf, 0f, hd), new Vector3(DoorHalf + 0.15f, DoorHeight + 0.15f, hd + 0.08f), frame);
        k.Box(new Vector3(-DoorHalf - 0.15f, DoorHeight, hd), new Vector3(DoorHalf + 0.15f, DoorHeight + 0.15f, hd + 0.08f), frame);
        k.Box(new Vector3(-DoorHalf - 0.3f, 0f, hd), new Vector3(DoorHalf + 0.3f, 0.2f, hd + 0.8f), TownPalette.Concrete);
        foreach (float x in new[] { -5f, 5f })
        {
            k.Panel(new Vector3(x, 1.8f, hd + 0.02f), Vector3.UnitZ, 1.7f, 1.6f, frame);
            k.Panel(new Vector3(x, 1.8f, hd + 0.04f), Vector3.UnitZ, 1.4f, 1.3f, TownPalette.Shade(TownPalette.Window, 0.6f));
            k.Panel(new Vector3(x, 1.8f, hd + 0.05f), Vector3.UnitZ, 0.08f, 1.3f, frame);
            // soot above the windows
            k.Panel(new Vector3(x, 3.05f, hd + 0.015f), Vector3.UnitZ, 1.9f, 0.8f, TownPalette.Shade(wall, 0.55f));
        }
        TownShapes.WindowRow(k, new Vector3(0, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 2 * hw, 4f, 1.8f, 1.3f, 1.3f, TownPalette.Window, frame);
        TownShapes.WindowRow(k, new Vector3(-hw, 0, 0), Vector3.UnitZ, -Vector3.UnitX, 2 * hd, 4f, 1.8f, 1.3f, 1.3f, TownPalette.Window, frame);
        TownShapes.WindowRow(k, new Vector3(hw, 0, 0), Vector3.UnitZ, Vector3.UnitX, 2 * hd, 4f, 1.8f, 1.3f, 1.3f, TownPalette.Window, frame);
        // furniture
        var sofa = TownPalette.Walls[2];
        k.Box(new Vector3(-7.4f, LotTop, 3.2f), new Vector3(-4.6f, 0.55f, 4.3f), sofa);
        k.Box(new Vector3(-7.4f, 0.55f, 3.9f), new Vector3(-4.6f, 0.95f, 4.3f), TownPalette.Shade(sofa, 0.85f));
        k.Box(new Vector3(3.4f, 0.75f, 2.4f), new Vector3(5.4f, 0.85f, 3.8f), TownPalette.Wood);
        k.Box(new Vector3(3.5f, LotTop, 2.5f), new Vector3(3.6f, 0.75f, 3.7f), TownPalette.Shade(TownPalette.Wood, 0.7f));
        k.Box(new Vector3(5.2f, LotTop, 2.5f), new Vector3(5.3f, 0.75f, 3.7f), TownPalette.Shade(TownPalette.Wood, 0.7f));
        k.Box(new Vector3(6.6f, LotTop, 1.4f), new Vector3(7.6f, 2.0f, 4.8f), TownPalette.Shade(TownPalette.Wood, 0.8f));
        k.Box(new Vector3(-7.3f, LotTop, -5.5f), new Vector3(-5.0f, 0.45f, -2.6f), TownPalette.White);
        k.Box(new Vector3(-7.3f, 0.45f, -5.5f), new Vector3(-5.0f, 0.6f, -4.8f), TownPalette.Walls[4]);
        // scorch marks on the floor of the front room
        k.Flat(-3.5f, 3.6f, -1.8f, 5.2f, LotTop + 0.025f, TownPalette.Shade(TownPalette.DarkMetal, 0.7f));
        k.Flat(1.9f, 1.5f, 3.0f, 2.6f, LotTop + 0.025f, TownPalette.Shade(TownPalette.DarkMetal, 0.7f));
    });

    /// <summary>The double doors, each a pivot on its hinge edge (turned by the door opener).</summary>
    private static void Doors(TownContext ctx, Transform group)
    {
        var leaf = TownModel.Cached("rescue-door", m =>
        {
            var k = m.Paint;
            // drawn from the hinge at x = 0 towards +X, standing in the wall just inside the frame
            k.Box(new Vector3(0.02f, 0f, -0.14f), new Vector3(DoorHalf - 0.02f, DoorHeight - 0.05f, -0.06f), TownPalette.Door);
            k.Panel(new Vector3(DoorHalf * 0.5f, 1.6f, -0.05f), Vector3.UnitZ, DoorHalf * 0.6f, 0.8f, TownPalette.Shade(TownPalette.Door, 0.8f));
            k.Panel(new Vector3(DoorHalf * 0.5f, 0.6f, -0.05f), Vector3.UnitZ, DoorHalf * 0.6f, 0.8f, TownPalette.Shade(TownPalette.Door, 0.8f));
            k.Box(new Vector3(DoorHalf - 0.22f, 1.0f, -0.04f), new Vector3(DoorHalf - 0.12f, 1.08f, 0.02f), TownPalette.Yellow);
        });
        // in the house's frame, which is not turned, so the doors' local angles are the town's
        var hinge = new Vector3(RescueDoorway.X, LotTop, RescueHouse.Z + HalfDepth) - RescueHouse;
        ctx.Town.RescueDoorLeft = Door(ctx, group, "DoorLeft", leaf, hinge - new Vector3(DoorHalf, 0, 0), mirrored: false);
        ctx.Town.RescueDoorRight = Door(ctx, group, "DoorRight", leaf, hinge + new Vector3(DoorHalf, 0, 0), mirrored: true);
    }

    private static GameObject Door(TownContext ctx, Transform group, string name, TownModel leaf, Vector3 hinge, bool mirrored)
    {
        var pivot = new GameObject(name, group);
        pivot.transform.localPosition = hinge;
        // the right leaf is the left one turned half round about its hinge, drawn from the east edge towards -X
        var panel = ctx.Moving(name + "Leaf", pivot.transform, leaf.PaintedMesh, TownPalette.Painted, mirrored ? new Vector3(0, 0, -0.2f) : Vector3.Zero, mirrored ? 180f : 0f);
        var col = pivot.AddComponent<BoxCollider>();
        col.center = new Vector3(mirrored ? -DoorHalf / 2 : DoorHalf / 2, DoorHeight / 2, -0.1f);
        col.size = new Vector3(DoorHalf, DoorHeight, 0.12f);
        return pivot;
    }

    /// <summary>The fallen planks across the partition's gap: solid until the rescue hides them.</summary>
    private static void Planks(TownContext ctx, Transform group)
    {
        var model = TownModel.Cached("rescue-planks", m =>
        {
            var k = m.Paint;
            var plank = TownPalette.Wood;
            (float y, float tilt)[] boards = { (0.5f, 8f), (1.1f, -14f), (1.7f, 20f), (0.95f, -32f) };
            for (int i = 0; i < boards.Length; i++)
            {
                k.Frame = Matrix4x4.CreateRotationZ(boards[i].tilt * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(0, boards[i].y, (i % 2 == 0 ? -0.1f : 0.1f));
                k.Box(new Vector3(-1.9f, -0.11f, -0.05f), new Vector3(1.9f, 0.11f, 0.05f), TownPalette.Shade(plank, 0.8f + 0.08f * i));
            }
            k.ResetFrame();
            k.Box(new Vector3(-1.2f, 0f, -0.6f), new Vector3(0.9f, 0.3f, 0.5f), TownPalette.Shade(plank, 0.6f));
            k.Box(new Vector3(-0.4f, 0.3f, -0.4f), new Vector3(1.3f, 0.45f, 0.3f), TownPalette.Shade(plank, 0.7f));
        });
        var wood = ctx.Moving("wood", group, model.PaintedMesh, TownPalette.Painted, RescueWood - RescueHouse);
        ctx.Solid(wood, new Vector3(0f, 1.1f, 0f), new Vector3(2 * GapHalf + 0.2f, 2.2f, 0.6f));
        ctx.Town.Wood = wood;
    }

    /// <summary>The front yard: a path to the door and a low picket fence along the sidewalk, open in the middle.</summary>
    private static void Yard(TownContext ctx, Transform group)
    {
        float front = RescueHouse.Z + HalfDepth, fenceZ = BlockCenter(3, 2).Z + LotHalf - 0.4f;
        var model = TownModel.Build("rescue-yard", m =>
        {
            var k = m.Paint;
            k.Flat(RescueDoorway.X - 1.1f, front + 0.8f, RescueDoorway.X + 1.1f, fenceZ + 0.4f, LotTop + 0.02f, TownPalette.Paving);
            float x0 = BlockCenter(3, 2).X - LotHalf + 0.5f, x1 = BlockCenter(3, 2).X + LotHalf - 0.5f;
            foreach (var (a, b) in new[] { (x0, RescueDoorway.X - 4f), (RescueDoorway.X + 4f, x1) })
            {
                k.Box(new Vector3(a, 0.45f, fenceZ - 0.04f), new Vector3(b, 0.55f, fenceZ + 0.04f), TownPalette.White);
                for (float x = a; x <= b; x += 0.5f)
                    k.Box(new Vector3(x - 0.05f, 0f, fenceZ - 0.03f), new Vector3(x + 0.05f, 0.9f, fenceZ + 0.03f), TownPalette.White);
            }
        });
        var yard = ctx.Place("RescueYard", group, model, Vector3.Zero);
        float wx0 = BlockCenter(3, 2).X - LotHalf + 0.5f, wx1 = BlockCenter(3, 2).X + LotHalf - 0.5f;
        ctx.Wall("FenceWest", yard.transform, new(wx0, 0, fenceZ - 0.1f), new(RescueDoorway.X - 4f, 1f, fenceZ + 0.1f));
        ctx.Wall("FenceEast", yard.transform, new(RescueDoorway.X + 4f, 0, fenceZ - 0.1f), new(wx1, 1f, fenceZ + 0.1f));
    }
}
