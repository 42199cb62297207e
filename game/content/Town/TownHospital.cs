using System.Numerics;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The hospital: a white four-storey block with a glass entrance under a canopy, the covered
/// ambulance bay at the east end, the sign and red crosses, and the delivery area painted on the
/// forecourt where the finish volume lies. It faces the road to the south.
/// </summary>
internal static class TownHospital
{
    private const float HalfWidth = 18f, HalfDepth = 9f;
    private const int Floors = 4;
    /// <summary>The ambulance bay: the east end of the front is set back, so a parked ambulance has room behind it.</summary>
    private const float BayWidth = 9.5f, BayRecess = 1.6f;

    public static void Build(TownContext ctx)
    {
        var group = ctx.Group("HospitalSite");
        var hospital = ctx.Place("Hospital", group, Model(), Hospital);
        float h = TownShapes.BlockHeight(Floors);
        float wide = 2 * HalfWidth - BayWidth, deep = 2 * HalfDepth - BayRecess;
        ctx.Solid(hospital, new Vector3(-HalfWidth + wide / 2, h * 0.5f, 0f), new Vector3(wide, h, 2 * HalfDepth));
        ctx.Solid(hospital, new Vector3(HalfWidth - BayWidth / 2, h * 0.5f, HalfDepth - deep / 2), new Vector3(BayWidth, h, deep));
        foreach (var post in Posts()) ctx.Solid(hospital, new Vector3(post.X, 2f, post.Y), new Vector3(0.4f, 4f, 0.4f));
        // The bay's roof is solid for the chase camera: an ambulance parked beneath it has the wall
        // close behind, and a camera pulled in from that wall would stand in the roof slab. It starts
        // above every vehicle and walker, so nothing that moves touches it.
        ctx.Solid(hospital, new Vector3(14f, 4.475f, (-20.2f + (-HalfDepth + BayRecess)) / 2f), new Vector3(8.4f, 0.35f, 20.2f - HalfDepth + BayRecess));
        ctx.Town.Hospital = hospital;
        ctx.Building(hospital);
        ctx.Place("DeliveryArea", group, DeliveryArea(), Vector3.Zero);
    }

    // Canopy posts (local x, z): two at the entrance, two at the ambulance bay.
    // The bay's posts stand well out in front, clear of the ambulance and the room around it; the
    // entrance canopy is held by the wall alone, so nothing stands where a level starts on foot.
    private static Vector2[] Posts() => new Vector2[] { new(10.4f, -19.6f), new(17.6f, -19.6f) };

    private static TownModel Model() => TownModel.Cached("hospital", m =>
    {
        var k = m.Paint;
        float hw = HalfWidth, hd = HalfDepth;
        var wall = TownPalette.White;
        var trim = Color.Hex("#9fc3e0");
        // the main block, and the bay's end set back by the recess
        float mainHw = hw - BayWidth / 2, bayHd = hd - BayRecess / 2;
        k.Frame = Matrix4x4.CreateTranslation(-BayWidth / 2, 0, 0);
        TownShapes.FlatBlock(k, mainHw, hd, Floors, wall, trim, TownPalette.Glass, 3f, 1.7f, 1.6f, groundFront: false);
        k.Frame = Matrix4x4.CreateTranslation(hw - BayWidth / 2, 0, BayRecess / 2);
        TownShapes.FlatBlock(k, BayWidth / 2, bayHd, Floors, wall, trim, TownPalette.Glass, 3f, 1.7f, 1.6f, groundFront: false);
        k.ResetFrame();
        float bayFront = -hd + BayRecess;
        // ground floor front: windows either side of the entrance, the entrance glass, the ambulance door
        TownShapes.WindowRow(k, new Vector3(-11.5f, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 13f, 3f, 1.9f, 1.7f, 1.6f, TownPalette.Glass, trim);
        TownShapes.WindowRow(k, new Vector3(7f, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 4f, 3f, 1.9f, 1.7f, 1.6f, TownPalette.Glass, trim);
        k.Box(new Vector3(-4.4f, 0f, -hd - 0.1f), new Vector3(4.4f, 3.6f, -hd), trim);
        m.Glass.Box(new Vector3(-4f, 0f, -hd - 0.16f), new Vector3(4f, 3.3f, -hd - 0.1f), TownPalette.Glass);
        for (float x = -2f; x <= 2.01f; x += 2f) k.Box(new Vector3(x - 0.06f, 0f, -hd - 0.2f), new Vector3(x + 0.06f, 3.3f, -hd - 0.1f), TownPalette.Steel);
        k.Box(new Vector3(11f, 0f, bayFront - 0.1f), new Vector3(17f, 3.8f, bayFront), TownPalette.Shade(trim, 0.8f));
        k.Panel(new Vector3(14f, 1.75f, bayFront - 0.12f), -Vector3.UnitZ, 5.4f, 3.5f, TownPalette.Shade(TownPalette.Steel, 1.1f));
        k.Flat(8.6f, -hd, 17.9f, bayFront, PavedTop + 0.006f, TownPalette.Shade(TownPalette.Concrete, 0.85f));
        // entrance canopy and the ambulance bay's roof, on posts
        k.Box(new Vector3(-6.2f, 3.7f, -13.2f), new Vector3(6.2f, 4.05f, -hd), TownPalette.White, bottom: true);
        k.Box(new Vector3(-6.25f, 3.55f, -13.25f), new Vector3(6.25f, 3.7f, -13.0f), trim);
        k.Box(new Vector3(9.8f, 4.3f, -20.2f), new Vector3(18.2f, 4.65f, bayFront), TownPalette.White, bottom: true);
        k.Box(new Vector3(9.75f, 4.1f, -20.25f), new Vector3(18.25f, 4.3f, -20f), TownPalette.Red);
        foreach (var p in Posts())
        {
            k.Cylinder(new Vector3(p.X, 0f, p.Y), 0.18f, 4.3f, 8, TownPalette.Steel, top: false);
        }
        TownShapes.SignBoard(m, "EMERGENCY", 14f, 4.9f, 20.25f, 0.5f, TownPalette.White, TownPalette.Red, 0.25f);
        // the sign on the roof, with a red cross on each side
        float roof = TownShapes.BlockHeight(Floors) + 0.6f;
        k.Box(new Vector3(-5.2f, roof - 0.6f, -hd + 0.55f), new Vector3(5.2f, roof + 0.45f, -hd + 0.9f), TownPalette.DarkMetal);
        TownShapes.SignBoard(m, "HOSPITAL", 0f, roof + 1.3f, hd - 0.5f, 1.4f, TownPalette.Blue, TownPalette.White, 0.35f);
        foreach (float cx in new[] { -7.4f, 7.4f })
        {
            float cy = roof + 1.3f, z = -hd + 0.5f;
            k.Box(new Vector3(cx - 1.4f, roof, z - 0.18f), new Vector3(cx + 1.4f, cy + 1.4f, z), TownPalette.White);
            m.Glow.Box(new Vector3(cx - 1.1f, cy - 0.36f, z - 0.24f), new Vector3(cx + 1.1f, cy + 0.36f, z - 0.18f), TownPalette.Red);
            m.Glow.Box(new Vector3(cx - 0.36f, cy - 1.1f, z - 0.24f), new Vector3(cx + 0.36f, cy + 1.1f, z - 0.18f), TownPalette.Red);
        }
        // flower beds along the front, west of the entrance
        k.Box(new Vector3(-16f, 0f, -hd - 1.4f), new Vector3(-7.5f, 0.4f, -hd - 0.3f), TownPalette.Concrete);
        k.Flat(-15.8f, -hd - 1.25f, -7.7f, -hd - 0.45f, 0.41f, TownPalette.LeavesLight);
        // helipad on the roof
        k.Flat(-4f, -4f, 4f, 4f, roof - 0.58f, TownPalette.DarkMetal);
        k.Flat(-1.6f, -2.2f, -1.0f, 2.2f, roof - 0.57f, TownPalette.White);
        k.Flat(1.0f, -2.2f, 1.6f, 2.2f, roof - 0.57f, TownPalette.White);
        k.Flat(-1.0f, -0.3f, 1.0f, 0.3f, roof - 0.57f, TownPalette.White);
    });

    /// <summary>The delivery area: a yellow frame with a red cross, where the finish volume lies.</summary>
    private static TownModel DeliveryArea() => TownModel.Cached("delivery-area", m =>
    {
        var k = m.Paint;
        var c = HospitalFinishCenter;
        var s = HospitalFinishSize;
        float x0 = c.X - s.X / 2, x1 = c.X + s.X / 2, z0 = c.Z - s.Z / 2, z1 = c.Z + s.Z / 2, y = PavedTop + 0.008f;
        const float w = 0.3f;
        k.Flat(x0, z0, x1, z0 + w, y, TownPalette.Yellow);
        k.Flat(x0, z1 - w, x1, z1, y, TownPalette.Yellow);
        k.Flat(x0, z0 + w, x0 + w, z1 - w, y, TownPalette.Yellow);
        k.Flat(x1 - w, z0 + w, x1, z1 - w, y, TownPalette.Yellow);
        for (float x = x0 + 1f; x < x1 - 1f; x += 1.5f) k.Flat(x, z0 + w, x + 0.5f, z0 + 1.0f, y, TownPalette.Yellow);
        m.Glow.Flat(c.X - 2.4f, c.Z - 0.7f, c.X + 2.4f, c.Z + 0.7f, y + 0.002f, TownPalette.Red);
        m.Glow.Flat(c.X - 0.7f, c.Z - 2.4f, c.X + 0.7f, c.Z + 2.4f, y + 0.004f, TownPalette.Red);
        // lane arrows from the road in
        foreach (float ax in new[] { c.X - 3.5f, c.X + 3.5f })
        {
            k.Flat(ax - 0.15f, 69f, ax + 0.15f, 73f, y, TownPalette.White);
            k.Triangle(new(ax - 0.7f, y, 73f), new(ax + 0.7f, y, 73f), new(ax, y, 74.4f), Vector3.UnitY, TownPalette.White);
        }
    });
}
