/*
 * Puts up five groups of landmarks, one public method for each, and these do not depend on one
 * another. Each method opens a group on the TownContext, paints a model in local space through
 * TownModel.Cached, places it, and adds solid boxes by hand in the same local coordinates. Loose
 * props and ground markings follow in town coordinates through a TownProps, whose Finish is called
 * last. The solids are not derived from the meshes, so a changed model size has to be changed in
 * the matching Solid call too. The drawing kits carry a frame from call to call, so code that
 * switches coordinates must set or reset it first.
 */
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The town's other landmarks: the warehouse and its yard, the gas station, the row of shops with
/// their car park, the apartment blocks and the school.
/// </summary>
internal static class TownSites
{
    /// <summary>
    /// The hall is painted with its door and docks on -Z and then turned to face the yard on +Z.
    /// That half turn also swaps the sides: the docks at local -X stand on the town's +X side.
    /// </summary>
    public static void Warehouse(TownContext ctx)
    {
        var group = ctx.Group("WarehouseSite");
        const float hw = 16f, hd = 11f, h = 8.5f;
        var model = TownModel.Cached("warehouse", m =>
        {
            var k = m.Paint;
            var wall = Color.Hex("#c7ccd3");
            var rib = TownPalette.Shade(wall, 0.85f);
            k.Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, h, hd), wall);
            // One rib a metre, starting a metre in from the corner: x runs from -15 to 15, which
            // gives 31 ribs on a long side. They sit 0.02 m off the wall, since panels in the
            // wall's own plane would flicker against it.
            for (float x = -hw + 1f; x < hw; x += 1f)
            {
                k.Panel(new Vector3(x, h / 2, -hd - 0.02f), -Vector3.UnitZ, 0.12f, h, rib);
                k.Panel(new Vector3(x, h / 2, hd + 0.02f), Vector3.UnitZ, 0.12f, h, rib);
            }
            for (float z = -hd + 1f; z < hd; z += 1f)
            {
                k.Panel(new Vector3(-hw - 0.02f, h / 2, z), -Vector3.UnitX, 0.12f, h, rib);
                k.Panel(new Vector3(hw + 0.02f, h / 2, z), Vector3.UnitX, 0.12f, h, rib);
            }
            k.Box(new Vector3(-hw - 0.1f, 0f, -hd - 0.1f), new Vector3(hw + 0.1f, 0.8f, hd + 0.1f), TownPalette.Concrete);
            // shallow gable roof, ridge along X
            k.Gable(-hw, hw, -hd, hd, h, 1.6f, wall);
            k.PitchedRoof(-hw, hw, -hd, hd, h, 1.6f, 0.4f, 0.15f, Color.Hex("#4d6a80"), TownPalette.Shade(Color.Hex("#4d6a80"), 0.6f));
            // the big door (in front of the first fire), a people door, loading docks
            k.Box(new Vector3(-5f, 0f, -hd - 0.15f), new Vector3(5f, 6f, -hd), TownPalette.DarkMetal);
            // Slats from 0.4 m up to 5.6 m; the limit of 5.8 keeps them below the orange lintel at
            // 6 m.
            for (float y = 0.4f; y < 5.8f; y += 0.4f) k.Panel(new Vector3(0, y, -hd - 0.17f), -Vector3.UnitZ, 9.6f, 0.06f, TownPalette.Metal);
            k.Box(new Vector3(-5.3f, 6f, -hd - 0.3f), new Vector3(5.3f, 6.3f, -hd), TownPalette.Orange);
            TownShapes.FrontDoor(k, 9f, hd, 1.1f, 2.2f, TownPalette.Blue, TownPalette.White);
            for (int i = 0; i < 2; i++)
            {
                // Dock centres at x = -12 and -7.5. With half a width of 1.6 m the second one ends
                // at -5.9, just clear of the big door's edge at -5.
                float x = -12f + i * 4.5f;
                k.Box(new Vector3(x - 1.6f, 0f, -hd - 1.5f), new Vector3(x + 1.6f, 1.2f, -hd), TownPalette.Concrete);
                k.Box(new Vector3(x - 1.5f, 1.2f, -hd - 0.1f), new Vector3(x + 1.5f, 4f, -hd), TownPalette.Shade(TownPalette.Orange, 0.9f));
            }
            TownShapes.SignBoard(m, "WAREHOUSE", 4f, 7.4f, hd, 0.8f, TownPalette.Blue, TownPalette.White, 0.3f);
            // Seven windows would fit, at x = -12 to 12 in steps of 4. The skip drops the one at x
            // = 4, where the sign board is centred.
            TownShapes.WindowRow(k, new Vector3(0, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 2 * hw, 4f, 7.4f, 2.4f, 0.6f, TownPalette.Window, TownPalette.White, skip: 4f);
        });
        var center = TownLayout.Warehouse.Center; // front on z = -88, its door over the yard
        var go = ctx.Place("Warehouse", group, model, center, TownContext.FrontYaw(Vector3.UnitZ));
        // The solid ends at the eaves, 8.5 m up; the 1.6 m of gable roof above has no box.
        ctx.Solid(go, new Vector3(0f, h / 2, 0f), new Vector3(2 * hw, h, 2 * hd));
        // One box covers both docks and the gap between them: x from -9.75 - 3.85 = -13.6 to -5.9,
        // the outer edges of the two platforms, at their height of 1.2 m.
        ctx.Solid(go, new Vector3(-9.75f, 0.6f, -hd - 0.75f), new Vector3(7.7f, 1.2f, 1.5f));
        ctx.Building(go);

        // the yard: pallets (the third fire), containers and a forklift parking line
        var props = new TownProps(ctx, group, "WarehouseYardProps");
        // The pallets are placed relative to the third fire anchor, so they follow it when the
        // layout moves. The layout must therefore list at least three anchors, or this index
        // throws.
        var pal = TownLayout.Warehouse.FireAnchors[2];
        props.Pallets(new Vector3(pal.X - 0.7f, PavedTop, pal.Z), 0f, 5);
        props.Pallets(new Vector3(pal.X + 0.7f, PavedTop, pal.Z + 0.3f), 90f, 3);
        props.Pallets(new Vector3(pal.X, PavedTop, pal.Z - 1.3f), 0f, 4);
        props.Container(new Vector3(48.5f, PavedTop, -80f), 0f, TownPalette.Red);
        props.Container(new Vector3(48.5f, PavedTop, -73f), 0f, TownPalette.Blue);
        // Stacked on the other two: lifted by 2.6 m and set midway between them, at z = (-80 - 73)
        // / 2 = -76.5.
        props.Container(new Vector3(48.5f, PavedTop + 2.6f, -76.5f), 0f, TownPalette.Green);
        // The stripes below are in town coordinates, so a frame left on the kits would shift and
        // turn them.
        props.Kits.ResetFrame();
        // Six dashes, 3 m long with 3 m between, the last from x = 42 to 45. They lie 8 mm above
        // the paving so that the two surfaces do not flicker.
        for (float x = 12f; x < 48f; x += 6f) props.Kits.Paint.Flat(x, -69.5f, x + 3f, -69.3f, PavedTop + 0.008f, TownPalette.Yellow);
        props.Finish();
    }

    /// <summary>
    /// This model is painted with its front already on +Z, unlike the TownShapes buildings, so it
    /// is placed without a yaw and its lettering needs SignFontOnNorth.
    /// </summary>
    public static void GasStation(TownContext ctx)
    {
        var group = ctx.Group("GasStationSite");
        var site = TownLayout.GasStation.Center;
        var model = TownModel.Cached("gas-station", m =>
        {
            var k = m.Paint;
            // canopy over the two pump islands, on four columns (built in town space around the site)
            float cx = 0f, cz = 6f, chw = 9f, chd = 5f, ch = 5f;
            // The canopy is looked at from below, so its underside is asked for explicitly.
            k.Box(new Vector3(cx - chw, ch, cz - chd), new Vector3(cx + chw, ch + 0.9f, cz + chd), TownPalette.White, bottom: true);
            k.Box(new Vector3(cx - chw - 0.05f, ch + 0.3f, cz - chd - 0.05f), new Vector3(cx + chw + 0.05f, ch + 0.7f, cz + chd + 0.05f), TownPalette.Red);
            // The light panel hangs 1 cm under the canopy and stays 0.5 m inside its edges: x from
            // -8.5 to 8.5, z from 1.5 to 10.5.
            float gy = ch - 0.01f, gx0 = cx - chw + 0.5f, gx1 = cx + chw - 0.5f, gz0 = cz - chd + 0.5f, gz1 = cz + chd - 0.5f;
            m.Glow.Quad(new(gx0, gy, gz0), new(gx1, gy, gz0), new(gx1, gy, gz1), new(gx0, gy, gz1), -Vector3.UnitY, TownPalette.Shade(TownPalette.Lamp, 0.9f));
            // The columns share the islands' x and stand at z = 3.5 and 8.5, within the islands'
            // run from 2.5 to 9.5.
            foreach (float x in new[] { -4f, 4f })
                foreach (float z in new[] { cz - 2.5f, cz + 2.5f })
                    k.Box(new Vector3(x - 0.25f, 0f, z - 0.25f), new Vector3(x + 0.25f, ch, z + 0.25f), TownPalette.Steel);
            // islands and pumps
            foreach (float x in new[] { -4f, 4f })
            {
                k.Box(new Vector3(x - 0.8f, 0f, cz - 3.5f), new Vector3(x + 0.8f, 0.2f, cz + 3.5f), TownPalette.Concrete);
                foreach (float z in new[] { cz - 1.5f, cz + 1.5f })
                {
                    k.Box(new Vector3(x - 0.45f, 0.2f, z - 0.35f), new Vector3(x + 0.45f, 1.8f, z + 0.35f), TownPalette.White);
                    k.Box(new Vector3(x - 0.47f, 1.3f, z - 0.37f), new Vector3(x + 0.47f, 1.8f, z + 0.37f), TownPalette.Red);
                    // The screens are 1 cm proud of the pump body and span 0.9 to 1.2 m, below the
                    // wider red cap that starts at 1.3 m.
                    m.Glow.Panel(new Vector3(x, 1.05f, z - 0.36f), -Vector3.UnitZ, 0.5f, 0.3f, TownPalette.Glass);
                    m.Glow.Panel(new Vector3(x, 1.05f, z + 0.36f), Vector3.UnitZ, 0.5f, 0.3f, TownPalette.Glass);
                }
            }
            // the shop behind, its glass front facing the pumps
            float sz0 = -16f, sz1 = -9.6f, sx0 = -8f, sx1 = 8f, sh = 3.6f;
            k.Box(new Vector3(sx0, 0f, sz0), new Vector3(sx1, sh, sz1), TownPalette.Walls[7]);
            k.Box(new Vector3(sx0 - 0.2f, sh, sz0 - 0.2f), new Vector3(sx1 + 0.2f, sh + 0.8f, sz1 + 0.4f), TownPalette.Red);
            m.Glass.Box(new Vector3(-6f, 0.3f, sz1), new Vector3(3f, 2.9f, sz1 + 0.06f), TownPalette.Glass);
            k.Box(new Vector3(4.2f, 0f, sz1), new Vector3(5.6f, 2.3f, sz1 + 0.06f), TownPalette.Steel);
            SignFontOnNorth(m, "SHOP", new Vector3(0f, sh + 0.4f, sz1 + 0.42f), 0.5f);
            // price sign on a pylon at the corner
            k.Box(new Vector3(12.5f, 0f, 12.5f), new Vector3(13.1f, 5.5f, 13.1f), TownPalette.Steel);
            k.Box(new Vector3(11.3f, 5.5f, 12.6f), new Vector3(14.3f, 8.2f, 13.0f), TownPalette.Red);
            SignFontOnNorth(m, "GAS", new Vector3(12.8f, 7.5f, 13.02f), 0.8f);
            m.Glow.Panel(new Vector3(12.8f, 6.1f, 13.02f), Vector3.UnitZ, 2.4f, 0.6f, TownPalette.Yellow);
        });
        var go = ctx.Place("GasStation", group, model, site);
        // Centre and size repeat the shop's extents in the model: z from -16 to -9.6 gives a
        // centre of -12.8 and a depth of 6.4. Keep both places in step.
        var shopCenter = new Vector3(0f, 1.8f, -12.8f);
        ctx.Solid(go, shopCenter, new Vector3(16f, 3.6f, 6.4f));
        foreach (float x in new[] { -4f, 4f })
        {
            // waist high: the fire on a pump burns above it, where the water can reach it
            ctx.Solid(go, new Vector3(x, 0.45f, 6f), new Vector3(1.6f, 0.9f, 7f));
        }
        ctx.Solid(go, new Vector3(12.8f, 2.75f, 12.8f), new Vector3(0.6f, 5.5f, 0.6f));
        ctx.Building(go);

        var props = new TownProps(ctx, group, "GasStationProps");
        props.Bin(site + new Vector3(-7f, PavedTop, -9f));
        props.ParkedCar(site + new Vector3(-10f, PavedTop, -6f), 0f, TownPalette.Cars[3]);
        props.ParkedCar(site + new Vector3(-13f, PavedTop, -6f), 0f, TownPalette.Cars[5]);
        props.Kits.ResetFrame();
        for (int i = 0; i < 4; i++)
        {
            float x = site.X - 14.5f + i * 3f;
            props.Kits.Paint.Flat(x - 0.08f, site.Z - 9f, x + 0.08f, site.Z - 3f, PavedTop + 0.008f, TownPalette.White);
        }
        props.Finish();
    }

    /// <summary>Lettering readable from +Z (the north) centred on <paramref name="center"/>.</summary>
    private static void SignFontOnNorth(ModelKits m, string text, Vector3 center, float height)
    {
        // The frame is kept and put back afterwards, because the caller goes on painting with the
        // same glow kit, for instance the price panel after "GAS".
        var frame = m.Glow.Frame;
        // Letters are drawn to be read from -Z, so they are turned half round. The leftmost matrix
        // acts first: turn about the text's own middle, then move to the centre, then apply the
        // outer frame. With the first two swapped, a centre of (12.8, 7.5, 13.02) would land at
        // (-12.8, 7.5, -13.02).
        m.Glow.Frame = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(center) * frame;
        SignFont.Add(m.Glow, text, Vector3.Zero, height, TownPalette.White);
        m.Glow.Frame = frame;
    }

    /// <summary>
    /// The shops share one front line and one depth; only the x range, storeys and colours differ.
    /// Widths come from x0 and x1, so a shop is resized in the table alone.
    /// </summary>
    public static void Shops(TownContext ctx)
    {
        var group = ctx.Group("Shops");
        // the shop row faces the road at z = 0; widths and names from west to east
        (string name, float x0, float x1, int floors, Color wall, Color awningA)[] shops =
        {
            ("BAKERY", 10.5f, 19.5f, 2, TownPalette.Walls[0], TownPalette.Red),
            ("FLOWERS", 20f, 28.5f, 2, TownPalette.Walls[3], TownPalette.Green),
            ("CAFE", 29f, 39f, 3, TownPalette.Walls[4], TownPalette.Orange),
            ("MARKET", 39.5f, 51.5f, 2, TownPalette.Walls[2], TownPalette.Blue),
        };
        const float front = -9.6f, depth = 11f;
        foreach (var s in shops)
        {
            float hw = (s.x1 - s.x0) / 2, hd = depth / 2;
            // The key has to stand for all that the painter takes from the table row, so shop
            // names must stay unique.
            var model = TownModel.Cached("shop:" + s.name, m =>
            {
                var k = m.Paint;
                var trim = TownPalette.Shade(s.wall, 0.75f);
                // The ground floor's front windows are left out to make room for the display
                // window and door below.
                TownShapes.FlatBlock(k, hw, hd, s.floors, s.wall, TownPalette.White, TownPalette.Window, 2.6f, 1.3f, 1.4f, groundFront: false);
                // Measured from both ends, so the door keeps its 1.3 m whatever the shop's width.
                // For the bakery, hw = 4.5: glass from -3.9 to 2.3, door from 2.7 to 4.
                m.Glass.Box(new Vector3(-hw + 0.6f, 0.5f, -hd - 0.08f), new Vector3(hw - 2.2f, 2.8f, -hd), TownPalette.Glass);
                k.Box(new Vector3(-hw + 0.4f, 0.3f, -hd - 0.12f), new Vector3(hw - 2f, 0.5f, -hd), trim);
                k.Box(new Vector3(-hw + 0.4f, 2.8f, -hd - 0.12f), new Vector3(hw - 2f, 3.0f, -hd), trim);
                k.Box(new Vector3(hw - 1.8f, 0f, -hd - 0.1f), new Vector3(hw - 0.5f, 2.4f, -hd), TownPalette.Door);
                TownShapes.Awning(k, -hw + 0.3f, hw - 0.3f, hd, 3.5f, 1.6f, s.awningA, TownPalette.White);
                TownShapes.SignBoard(m, s.name, 0f, 4.35f, hd, 0.6f, TownPalette.Shade(s.wall, 0.5f), TownPalette.White, 0.25f);
            });
            var go = ctx.Place("Shop" + s.name, group, model, new Vector3((s.x0 + s.x1) / 2, 0f, front - depth / 2), TownContext.FrontYaw(Vector3.UnitZ));
            float h = s.floors * TownShapes.FloorHeight; // below the roof, where a fire may burn
            // A two-storey shop gets a box 6 m high, while FlatBlock draws its roof at 6.6 m.
            ctx.Solid(go, new Vector3(0f, h / 2, 0f), new Vector3(2 * hw, h, depth));
            ctx.Building(go);
        }
        // café tables on the wide pavement in front, clear of the patient's spot
        var props = new TownProps(ctx, group, "ShopProps");
        foreach (float x in new[] { 30.5f, 37.5f })
        {
            // Moves the kits' origin to the table, so the leg and the top are given around zero.
            // This frame stays set until the reset in the car park loop.
            props.Kits.At(new Vector3(x, PavedTop, -9.0f));
            props.Kits.Paint.Cylinder(Vector3.Zero, 0.05f, 0.75f, 5, TownPalette.DarkMetal, top: false);
            props.Kits.Paint.Cylinder(new Vector3(0, 0.75f, 0), 0.45f, 0.05f, 8, TownPalette.White);
        }
        // the car park behind the shops
        for (int i = 0; i < 8; i++)
        {
            float x = 12f + i * 5f;
            // Reset on each pass, not once before the loop: the lines need town coordinates again
            // after the cars of the pass before.
            props.Kits.ResetFrame();
            props.Kits.Paint.Flat(x - 0.08f, -47f, x + 0.08f, -41f, PavedTop + 0.008f, TownPalette.White);
            props.Kits.Paint.Flat(x - 0.08f, -31f, x + 0.08f, -25f, PavedTop + 0.008f, TownPalette.White);
            // Eight lines bound only seven bays, hence i < 7; a car stands 2.5 m on, in the middle
            // of its 5 m bay. Leaving out 1 and 3 parks five cars in this row.
            if (i < 7 && i != 3 && i != 1) props.ParkedCar(new Vector3(x + 2.5f, PavedTop, -44f), 0f, TownPalette.Cars[i % TownPalette.Cars.Length]);
            // Four cars, in bays 0, 2, 4 and 6. The shift by 3 picks another colour than the car
            // opposite has, and the modulo keeps the index inside the palette.
            if (i < 7 && i % 2 == 0) props.ParkedCar(new Vector3(x + 2.5f, PavedTop, -28f), 180f, TownPalette.Cars[(i + 3) % TownPalette.Cars.Length]);
        }
        props.Sign(new Vector3(26f, PavedTop, -49f), 180f, stop: false);
        props.Finish();
    }

    public static void Apartments(TownContext ctx)
    {
        var group = ctx.Group("Apartments");
        // the tall block of the fire site, a lower one beside it, a long one facing the north road
        (string name, Vector3 center, float hw, float hd, int floors, Color wall, bool facesNorth)[] blocks =
        {
            ("ApartmentsTall", new Vector3(TownLayout.Apartments.Center.X, 0f, 19.9f), 10f, 6f, 5, TownPalette.Walls[5], false),
            ("ApartmentsLow", new Vector3(43f, 0f, 20.5f), 7f, 6.5f, 3, TownPalette.Walls[6], false),
            ("ApartmentsRow", new Vector3(30f, 0f, 44f), 16f, 5.5f, 4, TownPalette.Walls[1], true),
        };
        foreach (var b in blocks)
        {
            var model = TownModel.Cached("apartments:" + b.name, m =>
            {
                var k = m.Paint;
                // doorAt clears the ground floor's windows within 1.5 m of the middle. That is one
                // window on the tall block, but two on the long row, whose twelve windows straddle
                // the middle at -1.25 and 1.25.
                TownShapes.FlatBlock(k, b.hw, b.hd, b.floors, b.wall, TownPalette.White, TownPalette.Window, 2.5f, 1.2f, 1.4f, doorAt: 0f);
                TownShapes.FrontDoor(k, 0f, b.hd, 1.8f, 2.4f, TownPalette.Glass, TownPalette.White);
                k.Box(new Vector3(-1.8f, 2.8f, -b.hd - 1.4f), new Vector3(1.8f, 3.0f, -b.hd), TownPalette.Shade(b.wall, 0.7f));
                // balconies on the upper floors
                for (int f = 1; f < b.floors; f++)
                    for (float x = -b.hw + 2.5f; x < b.hw - 2f; x += 5f)
                    {
                        // Keeps the space over the entrance free. The low block's positions are
                        // -4.5 and 0.5, and the second is dropped; the tall block's -7.5, -2.5,
                        // 2.5 and 7.5 all stay.
                        if (MathF.Abs(x) < 1.5f) continue;
                        // The same height as FlatBlock's band for this storey, 3.3 m on the first
                        // upper floor, so the slab meets the wall at the band.
                        float y = f * TownShapes.FloorHeight + 0.3f;
                        k.Box(new Vector3(x - 1.1f, y, -b.hd - 1f), new Vector3(x + 1.1f, y + 0.15f, -b.hd), TownPalette.Concrete);
                        k.Box(new Vector3(x - 1.1f, y + 0.15f, -b.hd - 1f), new Vector3(x + 1.1f, y + 1f, -b.hd - 0.92f), TownPalette.Shade(b.wall, 0.8f));
                    }
            });
            float yaw = TownContext.FrontYaw(b.facesNorth ? Vector3.UnitZ : -Vector3.UnitZ);
            var go = ctx.Place(b.name, group, model, b.center, yaw);
            // The solid reaches the drawn roof, 15.6 m for five storeys; only the parapet rises
            // above it.
            float h = TownShapes.BlockHeight(b.floors);
            ctx.Solid(go, new Vector3(0f, h / 2, 0f), new Vector3(2 * b.hw, h, 2 * b.hd));
            ctx.Building(go);
        }
        var props = new TownProps(ctx, group, "ApartmentProps");
        // Seven trees, x = 12 to 48, in the green between the two southern blocks, which end by z
        // = 27, and the long row, which begins at 38.5.
        for (float x = 12f; x < 50f; x += 6f) props.Tree(new Vector3(x, LotTop, 32f), 0.9f + 0.1f * (x % 3), (int)x);
        props.Bench(new Vector3(24f, LotTop, 34.5f), 180f);
        props.Bench(new Vector3(36f, LotTop, 34.5f), 180f);
        props.Finish();
    }

    /// <summary>
    /// Only the block's X is taken from the layout; the building's z and the whole yard are fixed
    /// town coordinates, so moving the block means moving these by hand.
    /// </summary>
    public static void School(TownContext ctx)
    {
        var group = ctx.Group("School");
        var c = BlockCenter(1, 3);
        const float hw = 17f, hd = 9f;
        var model = TownModel.Cached("school", m =>
        {
            var k = m.Paint;
            var wall = Color.Hex("#e9c46a");
            TownShapes.FlatBlock(k, hw, hd, 2, wall, TownPalette.White, TownPalette.Window, 2.8f, 2.0f, 1.6f, doorAt: 0f);
            k.Box(new Vector3(-3f, 0f, -hd - 0.1f), new Vector3(3f, 7.2f, -hd), TownPalette.Brick);
            // The brick entrance stands 0.1 m out from the wall, so the door and the sign are
            // given a depth of hd + 0.1. With plain hd the door panels would be hidden behind the
            // brick.
            TownShapes.FrontDoor(k, 0f, hd + 0.1f, 2.2f, 2.6f, TownPalette.Glass, TownPalette.White);
            TownShapes.SignBoard(m, "SCHOOL", 0f, 5.4f, hd + 0.1f, 0.9f, TownPalette.Blue, TownPalette.White, 0.3f);
        });
        var go = ctx.Place("SchoolBuilding", group, model, new Vector3(c.X, 0f, 95f), 0f);
        ctx.Solid(go, new Vector3(0f, TownShapes.BlockHeight(2) / 2, 0f), new Vector3(2 * hw, TownShapes.BlockHeight(2), 2 * hd));
        ctx.Building(go);

        // the yard: a basketball court in the west, hopscotch and benches, a fence along the road
        var props = new TownProps(ctx, group, "SchoolYard");
        // This is the props' own paint kit, not a separate one, so Kits.At and ResetFrame move
        // what is drawn through k2 as well.
        var k2 = props.Kits.Paint;
        float y = PavedTop + 0.008f;
        float x0 = -50f, x1 = -36f, z0 = 69.5f, z1 = 80.5f;
        k2.Flat(x0, z0, x1, z1, PavedTop + 0.004f, TownPalette.Shade(TownPalette.Blue, 0.75f));
        k2.Flat(x0, z0, x1, z0 + 0.12f, y, TownPalette.White);
        k2.Flat(x0, z1 - 0.12f, x1, z1, y, TownPalette.White);
        k2.Flat(x0, z0, x0 + 0.12f, z1, y, TownPalette.White);
        k2.Flat(x1 - 0.12f, z0, x1, z1, y, TownPalette.White);
        k2.Flat((x0 + x1) / 2 - 0.06f, z0, (x0 + x1) / 2 + 0.06f, z1, y, TownPalette.White);
        foreach (float hx in new[] { x0 + 0.6f, x1 - 0.6f })
        {
            // Pole and backboard are drawn around the hoop's foot, at x = -49.4 and -36.6, halfway
            // along the court's z range.
            props.Kits.At(new Vector3(hx, PavedTop, (z0 + z1) / 2));
            k2.Cylinder(Vector3.Zero, 0.08f, 3.2f, 5, TownPalette.Metal);
            k2.Box(new Vector3(-0.05f, 2.9f, -0.9f), new Vector3(0.05f, 3.9f, 0.9f), TownPalette.White);
        }
        props.Kits.ResetFrame();
        for (int i = 0; i < 6; i++)
        {
            // Squares of 1 m with 0.1 m between them: the six run from z = 72 to 78.5.
            float hz = 72f + i * 1.1f;
            k2.Flat(-30f, hz, -29f, hz + 1f, y, i % 2 == 0 ? TownPalette.Yellow : TownPalette.Red);
        }
        props.Bench(new Vector3(-14f, PavedTop, 83f), 180f);
        props.Bench(new Vector3(-34f, PavedTop, 83f), 180f);
        props.Tree(new Vector3(-10f, LotTop, 100f), 1.1f, 1);
        props.Tree(new Vector3(-50f, LotTop, 100f), 1.1f, 2);
        props.Tree(new Vector3(-10f, LotTop, 88f), 1f, 0);
        props.Tree(new Vector3(-50f, LotTop, 88f), 1f, 3);
        props.Finish();
    }
}
