using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The residential blocks: rows of family houses facing the roads with front gardens, hedges in
/// the gaps between them, back gardens with trees and sheds. Two of the houses are fire sites
/// (the blue and the yellow house); one front garden is where a level's patient lies.
/// </summary>
internal static class TownDistricts
{
    private readonly record struct Special(Vector3 Center, HouseStyle Style);

    public static void Residential(TownContext ctx)
    {
        var group = ctx.Group("Residential");
        var blue = new Special(BlueHouse.Center, new HouseStyle(10f, 8f, 1, TownPalette.Walls[2], TownPalette.Roofs[1], TownPalette.White, true, 2.3f));
        var yellow = new Special(YellowHouse.Center, new HouseStyle(11f, 8f, 2, TownPalette.Walls[5], TownPalette.Roofs[0], TownPalette.Blue, false, 2.6f));
        Block(ctx, group, 0, 0, true, true, null);
        Block(ctx, group, 0, 1, true, true, blue);
        Block(ctx, group, 0, 2, true, true, null);
        Block(ctx, group, 0, 3, true, true, null);
        Block(ctx, group, 3, 1, true, true, yellow);
        Block(ctx, group, 3, 2, false, true, null);
        Block(ctx, group, 3, 3, true, true, null);
    }

    /// <summary>
    /// The pitched roof (eaves included) in three steps, kept clear of by the chase camera only, so
    /// its near plane never slices a roof the solid below the eaves does not cover.
    /// </summary>
    private static void RoofForCamera(TownContext ctx, GameObject house, HouseStyle style, float wallH)
    {
        const float overhang = 0.45f, thickness = 0.16f; // as the house model draws its roof
        float hw = style.Width / 2 + overhang, hd = style.Depth / 2;
        float eaveY = wallH - overhang * style.RoofHeight / hd;
        float top = wallH + style.RoofHeight + thickness;
        const int steps = 3;
        for (int k = 0; k < steps; k++)
        {
            float y0 = eaveY + (top - eaveY) * k / steps, y1 = eaveY + (top - eaveY) * (k + 1) / steps;
            float halfZ = (hd + overhang) * (1f - (float)k / steps);
            var box = ctx.Solid(house, new Vector3(0f, (y0 + y1) / 2, 0f), new Vector3(2 * hw, y1 - y0, 2 * halfZ));
            box.cameraOnly = true;
        }
    }

    private static void Block(TownContext ctx, Transform group, int i, int j, bool northRow, bool southRow, Special? special)
    {
        var c = BlockCenter(i, j);
        var block = ctx.Group($"Houses{i}{j}", group);
        var props = new TownProps(ctx, block, $"Gardens{i}{j}");
        var rng = new Random(1000 + i * 10 + j);
        foreach (int side in new[] { 1, -1 })
        {
            if (side > 0 && !northRow || side < 0 && !southRow) continue;
            float front = c.Z + side * (LotHalf - 4f);
            float prevEdge = c.X - LotHalf + 0.6f, prevDepth = 0f;
            for (int h = 0; h < 3; h++)
            {
                float x = c.X - 14f + 14f * h;
                HouseStyle style;
                Vector3 center;
                if (special is Special sp && MathF.Abs(sp.Center.X - x) < 1f && MathF.Sign(sp.Center.Z - c.Z) == side)
                {
                    style = sp.Style;
                    center = sp.Center;
                }
                else
                {
                    style = new HouseStyle(
                        Snap(9.5f + 2f * (float)rng.NextDouble()), Snap(8f + 1.2f * (float)rng.NextDouble()), 1 + rng.Next(2),
                        TownPalette.Walls[rng.Next(TownPalette.Walls.Length)], TownPalette.Roofs[rng.Next(TownPalette.Roofs.Length)],
                        new[] { TownPalette.Door, TownPalette.Red, TownPalette.Blue, TownPalette.Green }[rng.Next(4)],
                        rng.Next(2) == 0, Snap(2f + 0.8f * (float)rng.NextDouble()));
                    center = new Vector3(x, 0f, front - side * style.Depth / 2);
                }
                float yaw = TownContext.FrontYaw(new Vector3(0, 0, side));
                var go = ctx.Place("House", block, TownShapes.House(style), center, yaw);
                float wallH = style.Floors * TownShapes.FloorHeight + 0.4f;
                // up to the eaves only: a fire on the roof stays outside the solid, where the water reaches it
                ctx.Solid(go, new Vector3(0f, wallH / 2, 0f), new Vector3(style.Width, wallH, style.Depth));
                RoofForCamera(ctx, go, style, wallH);
                ctx.Building(go);

                float houseFront = center.Z + side * style.Depth / 2;
                float hw = style.Width / 2;
                // hedge across the gap to the previous house (or the lot's corner), in line with the façade
                props.Hedge(new Vector3(prevEdge, LotTop, houseFront), new Vector3(center.X - hw - 0.2f, LotTop, houseFront), 1.2f, 0.8f, knockable: h == 0);
                if (h > 0)
                {
                    // The slot between two houses is closed at the back too: a vehicle that got
                    // into it from the garden could only wedge there.
                    float backZ = houseFront - side * MathF.Min(style.Depth, prevDepth) + side * 0.4f;
                    props.Hedge(new Vector3(prevEdge, LotTop, backZ), new Vector3(center.X - hw - 0.2f, LotTop, backZ), 1.2f, 0.8f, knockable: false);
                }
                prevEdge = center.X + hw + 0.2f;
                prevDepth = style.Depth;
                // front path from the sidewalk to the door (the door sits left of the middle seen from the street)
                float doorX = center.X + side * hw * 0.35f;
                float lotEdge = c.Z + side * LotHalf;
                props.Kits.ResetFrame();
                props.Kits.Paint.Flat(doorX - 0.6f, MathF.Min(lotEdge, houseFront), doorX + 0.6f, MathF.Max(lotEdge, houseFront), LotTop + 0.015f, TownPalette.Paving);
                // back garden: a tree or two and sometimes a shed
                float back = center.Z - side * style.Depth / 2;
                float gardenMid = (back + c.Z) / 2;
                props.Tree(new Vector3(center.X + (float)rng.NextDouble() * 4f - 2f, LotTop, gardenMid + side * 0.5f), 0.85f + 0.35f * (float)rng.NextDouble(), rng.Next(6));
                if (rng.Next(2) == 0) Shed(props, new Vector3(center.X + hw - 1.5f, LotTop, c.Z + side * 1.8f), side);
                if (rng.Next(3) == 0) props.FlowerBed(new Vector3(center.X - side * hw * 0.5f, LotTop, houseFront + side * 1.6f), 2.4f, 1f, rng.Next());
            }
            float endEdge = c.X + LotHalf - 0.6f;
            props.Hedge(new Vector3(prevEdge, LotTop, front), new Vector3(endEdge, LotTop, front), 1.2f, 0.8f);
        }
        // the blocks' sides and the fence between the back gardens
        float z0 = southRow ? c.Z - LotHalf + 4f : c.Z, z1 = northRow ? c.Z + LotHalf - 4f : c.Z;
        foreach (float s in new[] { -1f, 1f })
        {
            var a = new Vector3(c.X + s * (LotHalf - 0.6f), LotTop, z0);
            var b = new Vector3(c.X + s * (LotHalf - 0.6f), LotTop, z1);
            props.Hedge(a, b, 1.2f, 0.8f);
        }
        if (northRow && southRow)
        {
            // each picket a piece of its own; from afar a picket is a line: one face each way
            for (float x = c.X - LotHalf + 1f; x < c.X + LotHalf - 1f; x += 2f)
            {
                props.Kits.At(new Vector3(x, LotTop, c.Z));
                props.Kits.Paint.Box(new Vector3(-0.05f, 0f, -0.05f), new Vector3(0.05f, 1f, 0.05f), TownPalette.Wood);
                props.Kits.FarFrom(TownProps.SmallFar);
                props.Kits.FarPaint.Panel(new Vector3(0f, 0.5f, -0.05f), -Vector3.UnitZ, 0.1f, 1f, TownPalette.Wood);
                props.Kits.FarPaint.Panel(new Vector3(0f, 0.5f, 0.05f), Vector3.UnitZ, 0.1f, 1f, TownPalette.Wood);
            }
            props.Kits.ResetFrame();
            props.Kits.Paint.Box(new Vector3(c.X - LotHalf + 1f, LotTop + 0.7f, c.Z - 0.03f), new Vector3(c.X + LotHalf - 1f, LotTop + 0.82f, c.Z + 0.03f), TownPalette.Wood);
        }
        else
        {
            // the open side of a half block gets a line of trees
            for (float x = c.X - LotHalf + 3f; x < c.X + LotHalf - 2f; x += 7f)
            {
                float tz = c.Z + 2f;
                if (Vector2.Distance(new Vector2(x, tz), new Vector2(RescueHouse.X, RescueHouse.Z)) < 11f) continue;
                props.Tree(new Vector3(x, LotTop, tz), 1f, (int)x);
            }
        }
        props.Finish();
    }

    private static float Snap(float v) => MathF.Round(v * 2f) / 2f;

    private static void Shed(TownProps props, Vector3 at, int side)
    {
        props.Kits.At(at, side > 0 ? 0f : 180f);
        var k = props.Kits.Paint;
        k.Box(new Vector3(-1.2f, 0f, -1f), new Vector3(1.2f, 2f, 1f), TownPalette.Wood);
        k.Gable(-1.2f, 1.2f, -1f, 1f, 2f, 0.7f, TownPalette.Wood);
        k.PitchedRoof(-1.2f, 1.2f, -1f, 1f, 2f, 0.7f, 0.2f, 0.08f, TownPalette.Roofs[1], TownPalette.DarkMetal);
        k.Panel(new Vector3(0.3f, 0.9f, -1.02f), -Vector3.UnitZ, 0.8f, 1.7f, TownPalette.Shade(TownPalette.Wood, 0.7f));
        props.SolidBox(at + new Vector3(-1.2f, 0f, -1f), at + new Vector3(1.2f, 2.4f, 1f));
    }
}
