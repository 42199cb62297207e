using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Street furniture and greenery drawn at a place and heading: trees, lamps, benches, hydrants,
/// bins, signs, parked cars. The fixed ones go into a shared set of kits, one model per district,
/// so a hundred props are one draw per material, and add their collider; the light ones a vehicle
/// knocks over are objects of their own (see <see cref="StreetObjects"/>).
/// </summary>
internal sealed class TownProps
{
    private readonly TownContext _ctx;
    private readonly Transform _parent;
    private readonly string _name;
    public readonly ModelKits Kits = new();
    private readonly List<(Vector3 min, Vector3 max)> _solids = new();
    private readonly List<(Vector3 min, Vector3 max)> _crownSolids = new();
    // Tree crowns: they stop no one, but a following camera pulls in before it enters one.
    private readonly List<Vector4> _crowns = new();
    private readonly List<ShadowSpot> _shadows = new();

    public TownProps(TownContext ctx, Transform parent, string name)
    {
        _ctx = ctx; _parent = parent; _name = name;
    }

    private MeshKit P => Kits.Paint;
    private MeshKit G => Kits.Glow;
    private MeshKit FarP => Kits.FarPaint;

    // Distances from which a prop is drawn as its stand-in: where its small parts are a pixel or
    // two at 720p and the fog has begun to take its colours.
    // Most share one distance, so the stand-ins of a stretch of street are merged into the same batches.
    internal const float StreetFar = 45f, LampFar = StreetFar, TreeFar = 55f, CarFar = StreetFar, SmallFar = StreetFar, HedgeFar = StreetFar;
    /// <summary>From here on a tree is drawn as cards turned to the camera: its crown a few pixels of facets at most.</summary>
    internal const float TreeCards = 75f;

    /// <summary>A small tree's crown is as small on screen at the street's switch distance as a full one's at <see cref="TreeFar"/>.</summary>
    internal static float TreeFarOf(float size) => size <= SmallCrown ? StreetFar : TreeFar;
    internal const float SmallCrown = StreetFar / TreeFar;
    /// <summary>
    /// From here on things under a metre or so (bins, hydrants, bollards, benches, flower beds) and
    /// the thin ones (lamp posts, signs, traffic lights: a post under a pixel, a head of two or
    /// three) are left out: more than half taken by the fog.
    /// </summary>
    internal const float SmallHidden = 150f;
    /// <summary>From here on everything else in the street is left out: the fog has nine tenths of it or all.</summary>
    internal const float StreetHidden = TownBuilder.FogEnd - 15f;

    /// <summary>Adds the collected furniture to the scene with its colliders.</summary>
    public void Finish()
    {
        Kits.ResetFrame();
        var go = _ctx.Place(_name, _parent, TownModel.FromKits(Kits, _name), Vector3.Zero);
        if (_crowns.Count > 0) go.AddComponent<ViewObstacles>().spheres.AddRange(_crowns);
        if (_shadows.Count > 0) go.AddComponent<ShadowSpots>().spots.AddRange(_shadows);
        int i = 0;
        foreach (var (min, max) in _solids) _ctx.Wall(_name + "Solid" + i++, go.transform, min, max);
        // on the district's own object: the crowns add no objects to the scene
        foreach (var (min, max) in _crownSolids) _ctx.Solid(go, (min + max) * 0.5f, max - min).vehiclesOnly = true;
    }

    /// <summary>
    /// The part of a crown below a vehicle's roof and above head height, as a solid only vehicles
    /// meet: a vehicle brushing past a tree stops at its leaves (or knocks a young one over) instead
    /// of driving through them, while walkers go under. Local to the tree's foot.
    /// </summary>
    private static (Vector3 center, Vector3 size)? CrownSolid(float bottom, float top, float halfWidth)
    {
        bottom = MathF.Max(bottom, CrownClearance);
        if (top <= bottom + 0.2f || halfWidth <= 0.3f) return null;
        return (new Vector3(0f, (bottom + top) * 0.5f, 0f), new Vector3(halfWidth * 2f, top - bottom, halfWidth * 2f));
    }

    /// <summary>Head height under a crown: walkers (1.8 m) pass beneath what starts above it.</summary>
    private const float CrownClearance = 1.9f;

    private void AddCrown(GameObject? knockable, Vector3 at, (Vector3 center, Vector3 size)? crown)
    {
        if (crown is not var (center, size)) return;
        if (knockable != null) _ctx.Solid(knockable, center, size).vehiclesOnly = true;
        else _crownSolids.Add((at + center - size * 0.5f, at + center + size * 0.5f));
    }

    // The crowns as drawn: a leafy blob (radii r, 0.95 r) and a conifer's lower cone.
    private static (Vector3 center, Vector3 size)? LeafyCrown(float size)
    {
        float trunkH = 2.0f * size, r = 1.9f * size, cy = trunkH + r * 0.8f;
        return CrownSolid(cy - 0.95f * r, cy + 0.95f * r, 0.75f * r);
    }

    private static (Vector3 center, Vector3 size)? ConiferCrown(float size)
    {
        float baseY = 1.0f * size, h = 3.2f * size, baseR = 1.7f * size;
        float bottom = MathF.Max(baseY, CrownClearance);
        float rAt = baseR * (1f - (bottom - baseY) / h);
        return CrownSolid(bottom, baseY + h * 0.6f, 0.7f * rAt);
    }

    private void Solid(Vector3 at, float halfX, float halfZ, float height) =>
        _solids.Add((at + new Vector3(-halfX, 0, -halfZ), at + new Vector3(halfX, height, halfZ)));

    // ---- greenery -------------------------------------------------------------------------------------

    /// <summary>A round leafy tree; <paramref name="size"/> about 1 for a street tree.</summary>
    public void Tree(Vector3 at, float size, int variant)
    {
        float trunkH = 2.0f * size, r = 1.9f * size;
        if (size <= StreetObjects.SmallTreeSize)
        {
            // a young tree gives way to a vehicle; its crown goes down with it
            size = MathF.Round(size * 20f) / 20f;
            trunkH = 2.0f * size; r = 1.9f * size;
            var tree = Knockable(StreetObjectKind.SmallTree, $"tree/{size:0.00}/{variant % 6}", k => DrawTree(k.Paint, size, variant), at, 0f,
                farFrom: TreeFarOf(size), distantFrom: TreeCards, hiddenFrom: StreetHidden);
            tree.AddComponent<ViewObstacles>().Add(new Vector3(0, trunkH + r * 0.8f, 0), r * 0.9f);
            AddCrown(tree, at, LeafyCrown(size));
            return;
        }
        Kits.At(at);
        DrawTree(P, size, variant);
        _shadows.Add(StreetShadows.Tree(at, size));
        Kits.FarFrom(TreeFarOf(size)).DistantFrom(TreeCards).HiddenFrom(StreetHidden);
        DrawTree(FarP, size, variant);
        DrawTree(Kits.DistantPaint, size, variant);
        Solid(at, 0.25f * size, 0.25f * size, 3f);
        AddCrown(null, at, LeafyCrown(size));
        _crowns.Add(new Vector4(at + new Vector3(0, trunkH + r * 0.8f, 0), r * 0.9f));
    }

    private static void DrawTree(MeshKit p, float size, int variant)
    {
        float trunkH = 2.0f * size, r = 1.9f * size;
        var leaves = (variant % 3) switch { 0 => TownPalette.Leaves, 1 => TownPalette.LeavesLight, _ => TownPalette.LeavesDark };
        if (p.Distant)
        {
            // the crown's outline and colours on cards; the trunk shows below the crown's flat bottom edge
            const int sides = 8;
            var crown = new Vector3(0, trunkH + r * 0.8f, 0);
            float trunkTop = crown.Y - 0.95f * r * MeshKit.CardEllipseBottom(sides);
            p.CardPost(Vector3.Zero, 0.18f * size, trunkTop, TownPalette.Trunk);
            p.CardEllipse(crown, new Vector2(r, r * 0.95f), sides, leaves);
            if (variant % 2 == 0) p.CardEllipse(new Vector3(r * 0.45f, trunkH + r * 1.35f, -r * 0.2f), new Vector2(r * 0.6f), 6, TownPalette.Shade(leaves, 1.08f));
            return;
        }
        if (p.Coarse)
        {
            p.Cylinder(Vector3.Zero, 0.2f * size, trunkH + 0.6f, 3, TownPalette.Trunk, top: false);
            p.Blob(new Vector3(0, trunkH + r * 0.8f, 0), new Vector3(r, r * 0.95f, r), 5, 3, leaves);
            if (variant % 2 == 0) p.Blob(new Vector3(r * 0.45f, trunkH + r * 1.35f, -r * 0.2f), new Vector3(r * 0.6f), 4, 2, TownPalette.Shade(leaves, 1.08f));
            return;
        }
        p.Cylinder(Vector3.Zero, 0.18f * size, trunkH + 0.6f, 5, TownPalette.Trunk, top: false);
        p.Blob(new Vector3(0, trunkH + r * 0.8f, 0), new Vector3(r, r * 0.95f, r), 7, 4, leaves);
        if (variant % 2 == 0) p.Blob(new Vector3(r * 0.45f, trunkH + r * 1.35f, -r * 0.2f), new Vector3(r * 0.6f), 6, 3, TownPalette.Shade(leaves, 1.08f));
    }

    /// <summary>
    /// A street object of its own (not merged into the district's model): drawn from a model built
    /// once per <paramref name="key"/>, with its collider and its <see cref="Engine.Knockable"/>.
    /// </summary>
    private GameObject Knockable(StreetObjectKind kind, string key, Action<ModelKits> draw, Vector3 at, float yaw, Vector3 scale = default, bool knockable = true,
        float farFrom = SmallFar, float distantFrom = float.PositiveInfinity, float hiddenFrom = SmallHidden)
    {
        var model = TownModel.Cached("street/" + key, draw, farFrom, distantFrom, hiddenFrom);
        return StreetObjects.Place(_ctx, _parent, $"{_name}{kind}{_knockables++}", kind, model, at, yaw, scale, knockable);
    }

    private int _knockables;

    /// <summary>A conifer: a trunk and two stacked cones.</summary>
    public void Conifer(Vector3 at, float size)
    {
        if (size <= StreetObjects.SmallTreeSize)
        {
            size = MathF.Round(size * 20f) / 20f;
            var tree = Knockable(StreetObjectKind.SmallTree, $"conifer/{size:0.00}", k => DrawConifer(k.Paint, size), at, 0f,
                farFrom: TreeFar, distantFrom: TreeCards, hiddenFrom: StreetHidden);
            tree.AddComponent<ViewObstacles>().Add(new Vector3(0, 2.6f * size, 0), 1.4f * size);
            AddCrown(tree, at, ConiferCrown(size));
            return;
        }
        Kits.At(at);
        DrawConifer(P, size);
        _shadows.Add(StreetShadows.Tree(at, size * 0.8f));
        Kits.FarFrom(TreeFar).DistantFrom(TreeCards).HiddenFrom(StreetHidden);
        DrawConifer(FarP, size);
        DrawConifer(Kits.DistantPaint, size);
        Solid(at, 0.25f * size, 0.25f * size, 3f);
        AddCrown(null, at, ConiferCrown(size));
        _crowns.Add(new Vector4(at + new Vector3(0, 2.6f * size, 0), 1.4f * size));
    }

    private static void DrawConifer(MeshKit p, float size)
    {
        if (p.Distant)
        {
            // seen from the side: the trunk, the lower cone's flank below the upper one, the upper cone
            float trunkTop = 1.0f * size, lowBase = 1.7f * size, lowH = 3.2f * size, upY = 2.8f * size, upBase = 1.2f * size, upH = 2.8f * size;
            float lowAtUp = lowBase * (1f - (upY - trunkTop) / lowH);
            float slopeLow = lowBase / lowH, slopeUp = upBase / upH;
            p.CardPost(Vector3.Zero, 0.16f * size, trunkTop, TownPalette.Trunk);
            p.CardUpright(new Vector3(0, (trunkTop + upY) * 0.5f, 0), -(upY - trunkTop) * 0.5f, (upY - trunkTop) * 0.5f, lowBase, lowAtUp, TownPalette.LeavesDark, slopeLow);
            p.CardUpright(new Vector3(0, upY + upH * 0.5f, 0), -upH * 0.5f, upH * 0.5f, upBase, 0f, TownPalette.Shade(TownPalette.LeavesDark, 1.15f), slopeUp);
            return;
        }
        if (p.Coarse)
        {
            p.Cylinder(Vector3.Zero, 0.18f * size, 1.2f * size, 3, TownPalette.Trunk, top: false);
            p.Cone(new Vector3(0, 1.0f * size, 0), 1.7f * size, 3.2f * size, 5, TownPalette.LeavesDark, bottom: false);
            p.Cone(new Vector3(0, 2.8f * size, 0), 1.2f * size, 2.8f * size, 4, TownPalette.Shade(TownPalette.LeavesDark, 1.15f), bottom: false);
            return;
        }
        p.Cylinder(Vector3.Zero, 0.16f * size, 1.2f * size, 5, TownPalette.Trunk, top: false);
        p.Cone(new Vector3(0, 1.0f * size, 0), 1.7f * size, 3.2f * size, 7, TownPalette.LeavesDark, bottom: true);
        p.Cone(new Vector3(0, 2.8f * size, 0), 1.2f * size, 2.8f * size, 7, TownPalette.Shade(TownPalette.LeavesDark, 1.15f), bottom: true);
    }

    /// <summary>A low hedge or bush strip from <paramref name="a"/> to <paramref name="b"/> (axis aligned).</summary>
    /// <remarks>
    /// Built of segments of about <see cref="StreetObjects.HedgeSegment"/> m, each solid and each
    /// knocked flat on its own, so a vehicle that cuts a corner breaks through one piece.
    /// </remarks>
    /// <param name="knockable">
    /// False for a hedge that closes a slot narrower than a vehicle can use (between two houses):
    /// broken through, it would only lead a vehicle into a dead end to wedge in.
    /// </param>
    public void Hedge(Vector3 a, Vector3 b, float height, float width, bool knockable = true)
    {
        var min = Vector3.Min(a, b) - new Vector3(width * 0.5f, 0, width * 0.5f);
        var max = Vector3.Max(a, b) + new Vector3(width * 0.5f, 0, width * 0.5f);
        if (max.X - min.X < 0.3f || max.Z - min.Z < 0.3f) return;
        bool alongX = max.X - min.X >= max.Z - min.Z;
        float length = alongX ? max.X - min.X : max.Z - min.Z;
        int n = Math.Max(1, (int)MathF.Round(length / StreetObjects.HedgeSegment));
        float seg = length / n;
        for (int i = 0; i < n; i++)
        {
            var c = alongX ? new Vector3(min.X + seg * (i + 0.5f), a.Y, (min.Z + max.Z) * 0.5f)
                           : new Vector3((min.X + max.X) * 0.5f, a.Y, min.Z + seg * (i + 0.5f));
            // one unit model, stretched: a segment runs along its local X; from afar only a hedge's
            // first and last segments show an end, the others' ends are against their neighbours
            bool first = i == 0, last = i == n - 1;
            string key = first && last ? "hedge" : first ? "hedge/first" : last ? "hedge/last" : "hedge/middle";
            Knockable(StreetObjectKind.Hedge, key, k => DrawHedgeUnit(k.Paint, first, last), c, alongX ? 0f : 90f, new Vector3(seg, height, width), knockable,
                farFrom: HedgeFar, hiddenFrom: StreetHidden);
        }
    }

    /// <summary>A hedge piece 1 m long (local X), 1 m tall and 1 m wide, stretched where it is placed.</summary>
    private static void DrawHedgeUnit(MeshKit p, bool first, bool last)
    {
        // from afar the lighter top is a line of a pixel: one box of the hedge's full height, its
        // ends only where the hedge ends (a gap knocked into it shows the hedge beyond at that distance)
        if (p.Coarse)
        {
            var c = TownPalette.LeavesDark;
            float h = 1.12f;
            p.Quad(new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, h, 0.5f), new(-0.5f, h, 0.5f), Vector3.UnitZ, c);
            p.Quad(new(0.5f, 0f, -0.5f), new(-0.5f, 0f, -0.5f), new(-0.5f, h, -0.5f), new(0.5f, h, -0.5f), -Vector3.UnitZ, c);
            p.Quad(new(-0.5f, h, 0.5f), new(0.5f, h, 0.5f), new(0.5f, h, -0.5f), new(-0.5f, h, -0.5f), Vector3.UnitY, c);
            if (last) p.Quad(new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f), new(0.5f, h, -0.5f), new(0.5f, h, 0.5f), Vector3.UnitX, c);
            if (first) p.Quad(new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(-0.5f, h, 0.5f), new(-0.5f, h, -0.5f), -Vector3.UnitX, c);
            return;
        }
        p.Box(new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f), TownPalette.LeavesDark);
        p.Box(new Vector3(-0.46f, 1f, -0.42f), new Vector3(0.46f, 1.12f, 0.42f), TownPalette.Shade(TownPalette.LeavesDark, 1.12f));
    }

    /// <summary>A plain solid box in town space.</summary>
    public void SolidBox(Vector3 min, Vector3 max) => _solids.Add((min, max));

    /// <summary>A flower bed: a low kerbed box with dots of colour.</summary>
    public void FlowerBed(Vector3 at, float w, float d, int seed)
    {
        Kits.At(at);
        P.Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, 0.35f, d / 2), TownPalette.Concrete);
        P.Flat(-w / 2 + 0.12f, -d / 2 + 0.12f, w / 2 - 0.12f, d / 2 - 0.12f, 0.36f, TownPalette.Shade(TownPalette.Trunk, 0.8f));
        var rng = new Random(seed);
        var colours = new[] { TownPalette.Red, TownPalette.Yellow, TownPalette.Walls[4], TownPalette.Walls[6], TownPalette.White };
        for (int i = 0; i < (int)(w * d * 0.8f); i++)
        {
            float x = -w / 2 + 0.3f + (float)rng.NextDouble() * (w - 0.6f), z = -d / 2 + 0.3f + (float)rng.NextDouble() * (d - 0.6f);
            P.Box(new Vector3(x - 0.14f, 0.36f, z - 0.14f), new Vector3(x + 0.14f, 0.62f, z + 0.14f), colours[rng.Next(colours.Length)]);
        }
        // from afar the dots blur into the bed: the bed and a bed of the earth's colour
        Kits.FarFrom(SmallFar).HiddenFrom(SmallHidden);
        FarP.Box(new Vector3(-w / 2, 0, -d / 2), new Vector3(w / 2, 0.35f, d / 2), TownPalette.Concrete);
        FarP.Flat(-w / 2 + 0.12f, -d / 2 + 0.12f, w / 2 - 0.12f, d / 2 - 0.12f, 0.5f, TownPalette.Shade(TownPalette.Trunk, 0.8f));
    }

    // ---- street furniture -----------------------------------------------------------------------------

    /// <summary>A street lamp whose arm reaches over the road along <paramref name="yaw"/>.</summary>
    public void Lamp(Vector3 at, float yaw) => Knockable(StreetObjectKind.LampPost, "lamp", k =>
    {
        if (k.Paint.Coarse)
        {
            // a handful of triangles: the post a card turned to the camera (two pixels wide from
            // here on), the arm and head one box without the end against the post
            k.Paint.CardPost(Vector3.Zero, 0.09f, 6.1f, TownPalette.Metal);
            var (a, b) = (new Vector3(-0.22f, 5.9f, 0f), new Vector3(0.22f, 6.14f, 1.9f));
            var dark = TownPalette.DarkMetal;
            k.Paint.Quad(new(a.X, b.Y, a.Z), new(a.X, b.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z), Vector3.UnitY, dark);
            k.Paint.Quad(new(a.X, a.Y, a.Z), new(a.X, a.Y, b.Z), new(a.X, b.Y, b.Z), new(a.X, b.Y, a.Z), -Vector3.UnitX, dark);
            k.Paint.Quad(new(b.X, a.Y, a.Z), new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(b.X, b.Y, a.Z), Vector3.UnitX, dark);
            k.Paint.Quad(new(a.X, a.Y, b.Z), new(b.X, a.Y, b.Z), new(b.X, b.Y, b.Z), new(a.X, b.Y, b.Z), Vector3.UnitZ, dark);
            k.Glow.Quad(new Vector3(-0.18f, 5.82f, 1.25f), new Vector3(0.18f, 5.82f, 1.25f), new Vector3(0.18f, 5.82f, 1.85f), new Vector3(-0.18f, 5.82f, 1.85f), -Vector3.UnitY, TownPalette.Lamp);
            return;
        }
        k.Paint.Cylinder(Vector3.Zero, 0.16f, 0.5f, 6, TownPalette.DarkMetal);
        k.Paint.Cylinder(Vector3.Zero, 0.08f, 6.2f, 6, TownPalette.Metal, top: false);
        k.Paint.Box(new Vector3(-0.06f, 6.0f, 0f), new Vector3(0.06f, 6.14f, 1.5f), TownPalette.Metal);
        k.Paint.Box(new Vector3(-0.22f, 5.9f, 1.2f), new Vector3(0.22f, 6.12f, 1.9f), TownPalette.DarkMetal);
        k.Glow.Box(new Vector3(-0.18f, 5.82f, 1.25f), new Vector3(0.18f, 5.9f, 1.85f), TownPalette.Lamp, bottom: true);
    }, at, yaw, farFrom: LampFar);

    /// <summary>A park bench facing <paramref name="yaw"/>.</summary>
    public void Bench(Vector3 at, float yaw) => Knockable(StreetObjectKind.Bench, "bench", k =>
    {
        if (k.Paint.Coarse)
        {
            k.Paint.Box(new Vector3(-0.9f, 0.3f, -0.22f), new Vector3(0.9f, 0.5f, 0.22f), TownPalette.Wood);
            k.Paint.Box(new Vector3(-0.9f, 0.6f, 0.2f), new Vector3(0.9f, 0.95f, 0.27f), TownPalette.Wood);
            return;
        }
        k.Paint.Box(new Vector3(-0.9f, 0.42f, -0.22f), new Vector3(0.9f, 0.5f, 0.22f), TownPalette.Wood);
        k.Paint.Box(new Vector3(-0.9f, 0.6f, 0.2f), new Vector3(0.9f, 0.95f, 0.27f), TownPalette.Wood);
        k.Paint.Box(new Vector3(-0.8f, 0f, -0.2f), new Vector3(-0.7f, 0.42f, 0.25f), TownPalette.DarkMetal);
        k.Paint.Box(new Vector3(0.7f, 0f, -0.2f), new Vector3(0.8f, 0.42f, 0.25f), TownPalette.DarkMetal);
    }, at, yaw);

    /// <summary>A red fire hydrant.</summary>
    public void Hydrant(Vector3 at) => Knockable(StreetObjectKind.Hydrant, "hydrant", k =>
    {
        if (k.Paint.Coarse) { k.Paint.Cylinder(Vector3.Zero, 0.18f, 0.75f, 3, TownPalette.Red, top: false); return; }
        k.Paint.Cylinder(Vector3.Zero, 0.17f, 0.6f, 6, TownPalette.Red);
        k.Paint.Cone(new Vector3(0, 0.6f, 0), 0.2f, 0.22f, 6, TownPalette.Red, bottom: true);
        k.Paint.Box(new Vector3(-0.28f, 0.32f, -0.07f), new Vector3(0.28f, 0.44f, 0.07f), TownPalette.Shade(TownPalette.Red, 0.8f));
    }, at, 0f);

    /// <summary>A litter bin.</summary>
    public void Bin(Vector3 at) => Knockable(StreetObjectKind.Bin, "bin", k =>
    {
        if (k.Paint.Coarse) { k.Paint.Cylinder(Vector3.Zero, 0.26f, 0.9f, 4, TownPalette.Green); return; }
        k.Paint.Cylinder(Vector3.Zero, 0.25f, 0.85f, 6, TownPalette.Green);
        k.Paint.Cylinder(new Vector3(0, 0.85f, 0), 0.28f, 0.06f, 6, TownPalette.DarkMetal);
    }, at, 0f);

    /// <summary>A short steel post keeping vehicles off a pavement.</summary>
    public void Bollard(Vector3 at) => Knockable(StreetObjectKind.Bollard, "bollard", k =>
    {
        if (k.Paint.Coarse) { k.Paint.Cylinder(Vector3.Zero, 0.11f, 0.9f, 3, TownPalette.DarkMetal, top: false); return; }
        k.Paint.Cylinder(Vector3.Zero, 0.11f, 0.9f, 6, TownPalette.DarkMetal);
        k.Paint.Cylinder(new Vector3(0, 0.7f, 0), 0.115f, 0.08f, 6, TownPalette.White, top: false);
    }, at, 0f);

    /// <summary>A sign on a post: a plate (red octagon for stop, blue square for parking) facing <paramref name="yaw"/>.</summary>
    public void Sign(Vector3 at, float yaw, bool stop) => Knockable(StreetObjectKind.SignPost, stop ? "sign/stop" : "sign/parking", k =>
    {
        var p = k.Paint;
        if (p.Coarse) p.Cylinder(Vector3.Zero, 0.05f, 2.6f, 3, TownPalette.Metal, top: false);
        else p.Cylinder(Vector3.Zero, 0.05f, 2.6f, 5, TownPalette.Metal);
        if (stop)
        {
            // an octagon as a flat eight-sided cylinder turned to face forward
            var face = p.Frame;
            p.Frame = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 2.55f, -0.02f) * face;
            p.Cylinder(Vector3.Zero, 0.38f, 0.04f, 8, TownPalette.Red);
            p.Frame = face;
            p.Panel(new Vector3(0, 2.55f, -0.07f), -Vector3.UnitZ, 0.46f, 0.1f, TownPalette.White);
        }
        else
        {
            p.Box(new Vector3(-0.3f, 2.2f, -0.05f), new Vector3(0.3f, 2.8f, 0f), TownPalette.Blue);
            p.Panel(new Vector3(0, 2.5f, -0.07f), -Vector3.UnitZ, 0.12f, 0.42f, TownPalette.White);
            p.Panel(new Vector3(0.06f, 2.62f, -0.075f), -Vector3.UnitZ, 0.22f, 0.16f, TownPalette.White);
        }
    }, at, yaw);

    /// <summary>A traffic light on a post, its lights facing <paramref name="yaw"/>.</summary>
    public void TrafficLight(Vector3 at, float yaw, int lit) => Knockable(StreetObjectKind.TrafficLight, "traffic-light/" + lit, k =>
    {
        k.Paint.Cylinder(Vector3.Zero, 0.08f, 3.0f, k.Paint.Coarse ? 3 : 6, TownPalette.DarkMetal, top: !k.Paint.Coarse);
        k.Paint.Box(new Vector3(-0.22f, 3.0f, -0.18f), new Vector3(0.22f, 4.1f, 0.18f), TownPalette.DarkMetal);
        var colours = new[] { TownPalette.Red, TownPalette.Yellow, TownPalette.Green };
        for (int i = 0; i < 3; i++)
        {
            var c = i == lit ? colours[i] : TownPalette.Shade(colours[i], 0.3f);
            k.Glow.Panel(new Vector3(0, 3.9f - i * 0.34f, -0.2f), -Vector3.UnitZ, 0.24f, 0.24f, c);
        }
    }, at, yaw, farFrom: LampFar);

    /// <summary>A bus shelter facing <paramref name="yaw"/>, open at the front; vehicles pass through it.</summary>
    public void BusShelter(Vector3 at, float yaw)
    {
        Kits.At(at, yaw);
        P.Box(new Vector3(-1.9f, 2.4f, -0.8f), new Vector3(1.9f, 2.55f, 0.7f), TownPalette.DarkMetal);
        P.Box(new Vector3(-1.9f, 0f, 0.55f), new Vector3(-1.8f, 2.4f, 0.65f), TownPalette.Metal);
        P.Box(new Vector3(1.8f, 0f, 0.55f), new Vector3(1.9f, 2.4f, 0.65f), TownPalette.Metal);
        Kits.Glass.Box(new Vector3(-1.8f, 0.3f, 0.57f), new Vector3(1.8f, 2.3f, 0.63f), TownPalette.Glass);
        P.Box(new Vector3(-1.5f, 0.45f, 0.2f), new Vector3(1.5f, 0.52f, 0.55f), TownPalette.Wood);
        P.Box(new Vector3(1.2f, 0.3f, -0.75f), new Vector3(1.9f, 2.2f, -0.65f), TownPalette.Yellow);
        // No solid: a solid shelter would leave a slot behind it, before the apartments' front,
        // that a vehicle could only wedge in.
    }

    /// <summary>A parked car (solid) heading <paramref name="yaw"/>.</summary>
    public void ParkedCar(Vector3 at, float yaw, Color paint)
    {
        Kits.At(at, yaw);
        P.Box(new Vector3(-0.9f, 0.35f, -2.1f), new Vector3(0.9f, 1.0f, 2.1f), paint);
        P.Box(new Vector3(-0.8f, 1.0f, -1.1f), new Vector3(0.8f, 1.55f, 0.9f), TownPalette.Shade(paint, 0.92f));
        Kits.Glass.Box(new Vector3(-0.82f, 1.05f, -1.05f), new Vector3(0.82f, 1.45f, 0.85f), TownPalette.Window);
        P.Box(new Vector3(-0.92f, 0.35f, -2.12f), new Vector3(0.92f, 0.55f, -1.9f), TownPalette.Metal);
        P.Box(new Vector3(-0.92f, 0.35f, 1.9f), new Vector3(0.92f, 0.55f, 2.12f), TownPalette.Metal);
        foreach (float x in new[] { -0.95f, 0.65f })
            foreach (float z in new[] { -1.35f, 1.05f })
                P.Box(new Vector3(x, 0f, z), new Vector3(x + 0.3f, 0.62f, z + 0.62f), TownPalette.Tyre);
        G.Panel(new Vector3(-0.6f, 0.8f, -2.13f), -Vector3.UnitZ, 0.3f, 0.14f, TownPalette.Lamp);
        G.Panel(new Vector3(0.6f, 0.8f, -2.13f), -Vector3.UnitZ, 0.3f, 0.14f, TownPalette.Lamp);
        Kits.FarFrom(CarFar).HiddenFrom(StreetHidden);
        FarP.Box(new Vector3(-0.92f, 0.05f, -2.12f), new Vector3(0.92f, 1.0f, 2.12f), paint);
        FarP.Box(new Vector3(-0.82f, 1.0f, -1.1f), new Vector3(0.82f, 1.5f, 0.9f), TownPalette.Window);
        _solids.Add(Bounds(at, yaw, new Vector3(-0.95f, 0, -2.1f), new Vector3(0.95f, 1.5f, 2.1f)));
        _shadows.Add(new ShadowSpot(at, new Vector2(2.6f, 5f), yaw, ShadowShape.Box, 0.6f));
    }

    /// <summary>A stack of wooden pallets.</summary>
    public void Pallets(Vector3 at, float yaw, int layers)
    {
        Kits.At(at, yaw);
        for (int i = 0; i < layers; i++)
        {
            float y = i * 0.16f;
            P.Box(new Vector3(-0.6f, y, -0.5f), new Vector3(0.6f, y + 0.14f, 0.5f), TownPalette.Shade(TownPalette.Wood, i % 2 == 0 ? 1f : 0.85f));
        }
        _solids.Add(Bounds(at, yaw, new Vector3(-0.6f, 0, -0.5f), new Vector3(0.6f, layers * 0.16f, 0.5f)));
    }

    /// <summary>A shipping container, solid.</summary>
    public void Container(Vector3 at, float yaw, Color paint)
    {
        Kits.At(at, yaw);
        P.Box(new Vector3(-1.2f, 0f, -3f), new Vector3(1.2f, 2.6f, 3f), paint);
        for (float z = -2.7f; z < 2.8f; z += 0.6f)
        {
            P.Panel(new Vector3(-1.22f, 1.3f, z), -Vector3.UnitX, 0.12f, 2.4f, TownPalette.Shade(paint, 0.8f));
            P.Panel(new Vector3(1.22f, 1.3f, z), Vector3.UnitX, 0.12f, 2.4f, TownPalette.Shade(paint, 0.8f));
        }
        _solids.Add(Bounds(at, yaw, new Vector3(-1.2f, 0, -3f), new Vector3(1.2f, 2.6f, 3f)));
    }

    /// <summary>World bounds of a local box turned by a yaw that is a multiple of 90°.</summary>
    private static (Vector3, Vector3) Bounds(Vector3 at, float yaw, Vector3 min, Vector3 max)
    {
        var q = MathX.Euler(0, yaw, 0);
        var a = Vector3.Transform(min, q); var b = Vector3.Transform(max, q);
        return (at + Vector3.Min(a, b), at + Vector3.Max(a, b));
    }
}
