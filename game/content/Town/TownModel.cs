using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// The three kits a town model is built with: painted surfaces, self-lit parts and glass; and two
/// more for the distant stand-ins of small things. Every <see cref="At"/> and
/// <see cref="ResetFrame"/> starts a piece, so a model of a hundred props knows where each one is.
/// </summary>
public sealed class ModelKits
{
    /// <summary>Walls, roofs, ground: drawn with <see cref="TownPalette.Painted"/>.</summary>
    public readonly MeshKit Paint;
    /// <summary>Lamp heads, lettering, crosses: drawn with <see cref="TownPalette.Glow"/>.</summary>
    public readonly MeshKit Glow;
    /// <summary>Big glass fronts: drawn with <see cref="TownPalette.GlassFront"/>.</summary>
    public readonly MeshKit Glass;
    /// <summary>The current piece's painted stand-in, drawn instead of it from <see cref="FarFrom"/> on.</summary>
    public readonly MeshKit FarPaint = new() { Coarse = true };
    /// <summary>The current piece's self-lit stand-in.</summary>
    public readonly MeshKit FarGlow = new() { Coarse = true };
    /// <summary>The current piece's camera-facing cards, drawn instead of it from <see cref="DistantFrom"/> on.</summary>
    public readonly MeshKit DistantPaint = new() { Coarse = true, Distant = true };

    // where each piece starts in every kit, and from which distances its stand-ins replace it or it is left out
    internal readonly List<(int paint, int glow, int farPaint, int farGlow, int distantPaint)> PieceStarts = new();
    internal readonly List<(float far, float distant, float hidden)> PieceFrom = new();

    /// <param name="coarse">Kits for the distant stand-in of a whole model (<see cref="MeshKit.Coarse"/>).</param>
    /// <param name="distant">Kits for its camera-facing cards (<see cref="MeshKit.Distant"/>).</param>
    public ModelKits(bool coarse = false, bool distant = false)
    {
        coarse |= distant;
        Paint = new MeshKit { Coarse = coarse, Distant = distant }; Glow = new MeshKit { Coarse = coarse, Distant = distant };
        Glass = new MeshKit { Coarse = coarse, Distant = distant };
    }

    /// <summary>Sets the same frame on every kit and starts a piece there.</summary>
    public ModelKits At(System.Numerics.Vector3 position, float yawDegrees = 0f)
    {
        Paint.At(position, yawDegrees); Glow.At(position, yawDegrees); Glass.At(position, yawDegrees);
        FarPaint.At(position, yawDegrees); FarGlow.At(position, yawDegrees); DistantPaint.At(position, yawDegrees);
        StartPiece();
        return this;
    }

    /// <summary>Back to the model's own axes on every kit; what follows is a piece of its own.</summary>
    public ModelKits ResetFrame()
    {
        Paint.ResetFrame(); Glow.ResetFrame(); Glass.ResetFrame(); FarPaint.ResetFrame(); FarGlow.ResetFrame(); DistantPaint.ResetFrame();
        StartPiece();
        return this;
    }

    /// <summary>
    /// The current piece is drawn from <paramref name="distance"/> metres on as what it put into
    /// <see cref="FarPaint"/> and <see cref="FarGlow"/> (nothing there: it is left out from there on).
    /// </summary>
    public ModelKits FarFrom(float distance)
    {
        if (PieceFrom.Count == 0) StartPiece();
        PieceFrom[^1] = PieceFrom[^1] with { far = distance };
        return this;
    }

    /// <summary>The current piece is drawn from <paramref name="distance"/> metres on as the cards it put into <see cref="DistantPaint"/>.</summary>
    public ModelKits DistantFrom(float distance)
    {
        if (PieceFrom.Count == 0) StartPiece();
        PieceFrom[^1] = PieceFrom[^1] with { distant = distance };
        return this;
    }

    /// <summary>The current piece is left out from <paramref name="distance"/> metres on (lost in the fog).</summary>
    public ModelKits HiddenFrom(float distance)
    {
        if (PieceFrom.Count == 0) StartPiece();
        PieceFrom[^1] = PieceFrom[^1] with { hidden = distance };
        return this;
    }

    private void StartPiece()
    {
        PieceStarts.Add((Paint.TriangleCount, Glow.TriangleCount, FarPaint.TriangleCount, FarGlow.TriangleCount, DistantPaint.TriangleCount));
        PieceFrom.Add((float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity));
    }

    /// <summary>
    /// The mesh of <paramref name="near"/> with its pieces and their stand-ins from
    /// <paramref name="far"/> and <paramref name="distant"/>; no pieces when none has a stand-in
    /// or a hiding distance (a plain mesh).
    /// </summary>
    internal Mesh Build(MeshKit near, MeshKit far, MeshKit? distant,
        Func<(int paint, int glow, int farPaint, int farGlow, int distantPaint), (int near, int far, int distant)> of, string name)
    {
        var mesh = near.Build(name);
        bool any = false;
        foreach (var (f, d, h) in PieceFrom) any |= !float.IsPositiveInfinity(f) || !float.IsPositiveInfinity(d) || !float.IsPositiveInfinity(h);
        if (!any || PieceStarts.Count == 0) return mesh;
        // triangles made before the first piece started belong to a piece of their own
        var inf = float.PositiveInfinity;
        var starts = new List<int> { 0 }; var farStarts = new List<int> { 0 }; var distantStarts = new List<int> { 0 };
        var farFrom = new List<float> { inf }; var distantFrom = new List<float> { inf }; var hiddenFrom = new List<float> { inf };
        for (int i = 0; i < PieceStarts.Count; i++)
        {
            var (n, f, d) = of(PieceStarts[i]);
            starts.Add(n); farStarts.Add(f); distantStarts.Add(d);
            farFrom.Add(PieceFrom[i].far); distantFrom.Add(PieceFrom[i].distant); hiddenFrom.Add(PieceFrom[i].hidden);
        }
        int distantCount = distant?.TriangleCount ?? 0;
        starts.Add(near.TriangleCount); farStarts.Add(far.TriangleCount); distantStarts.Add(distantCount);
        var centers = new System.Numerics.Vector3[farFrom.Count];
        for (int i = 0; i < centers.Length; i++) centers[i] = near.Center(starts[i], starts[i + 1] - starts[i]);
        mesh.detail = new MeshDetail
        {
            Starts = starts.ToArray(), Centers = centers, FarFrom = farFrom.ToArray(),
            Far = far.TriangleCount > 0 ? far.Build(name + "/far") : null, FarStarts = farStarts.ToArray(),
            DistantFrom = distantFrom.ToArray(), Distant = distantCount > 0 ? distant!.Build(name + "/cards") : null, DistantStarts = distantStarts.ToArray(),
            HiddenFrom = hiddenFrom.ToArray(),
        };
        return mesh;
    }
}

/// <summary>
/// A finished town model: up to three meshes, one per shared material (a missing part is null).
/// Models are built once per key for the whole run, so a rebuilt scene reuses them.
/// </summary>
public sealed class TownModel
{
    public Mesh? Paint { get; private init; }
    public Mesh? Glow { get; private init; }
    public Mesh? Glass { get; private init; }

    /// <summary>The painted mesh of a model that has one (moving parts are painted only).</summary>
    public Mesh PaintedMesh => Paint ?? throw new InvalidOperationException("the town model has no painted part");

    /// <summary>Triangles of all parts.</summary>
    public int TriangleCount => (Paint?.TriangleCount ?? 0) + (Glow?.TriangleCount ?? 0) + (Glass?.TriangleCount ?? 0);

    private static readonly Dictionary<string, TownModel> Cache = new();

    /// <summary>From this distance a building is drawn without the details its coarse build leaves out.</summary>
    public const float BuildingFar = 60f;

    /// <summary>
    /// From this distance a building is drawn as its farthest build: each window and door one pane
    /// with its frame, in the colour the two make together (a frame an eighth of a metre wide is
    /// under a pixel there at 1280x720).
    /// </summary>
    public const float BuildingDistant = 110f;

    /// <summary>
    /// Builds the model for <paramref name="key"/> once; later calls return the same meshes. The
    /// builder runs a second time for the coarse stand-in; where that drops triangles, the painted
    /// mesh carries it as one piece drawn from <paramref name="farFrom"/> on. With a finite
    /// <paramref name="distantFrom"/> it runs a third time for the painted part's farthest build
    /// (camera-facing cards for the things that have them), drawn from there on where it is
    /// cheaper still; from <paramref name="hiddenFrom"/> on nothing is drawn.
    /// </summary>
    public static TownModel Cached(string key, Action<ModelKits> build, float farFrom = BuildingFar,
        float distantFrom = BuildingDistant, float hiddenFrom = float.PositiveInfinity)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            m = Build(key, build);
            var coarse = new ModelKits(coarse: true);
            build(coarse);
            ModelKits? cards = null;
            if (!float.IsPositiveInfinity(distantFrom)) build(cards = new ModelKits(distant: true));
            WithStandIns(m.Paint, coarse.Paint, cards?.Paint, key, farFrom, distantFrom, hiddenFrom);
            WithStandIns(m.Glow, coarse.Glow, null, key + "/glow", farFrom, distantFrom, hiddenFrom);
            Cache[key] = m;
            return m;
        }
    }

    /// <summary>
    /// Gives a whole mesh its coarse build as one piece drawn from <paramref name="farFrom"/> on
    /// where that build is cheaper, its cards from <paramref name="distantFrom"/> on, and none
    /// from <paramref name="hiddenFrom"/> on.
    /// </summary>
    private static void WithStandIns(Mesh? mesh, MeshKit coarse, MeshKit? cards, string name, float farFrom, float distantFrom, float hiddenFrom)
    {
        if (mesh is not { detail: null }) return;
        bool cheaper = coarse.TriangleCount < mesh.TriangleCount;
        // a farthest build no cheaper than the step before it would only cost memory
        if (cards != null && cards.TriangleCount >= (cheaper ? coarse.TriangleCount : mesh.TriangleCount)) cards = null;
        if (!cheaper && cards == null && float.IsPositiveInfinity(hiddenFrom)) return;
        mesh.detail = new MeshDetail
        {
            Starts = new[] { 0, mesh.TriangleCount }, Centers = new[] { mesh.BoundsCenter },
            // no cheaper coarse build: the mesh itself stays until the cards or the hiding distance
            FarFrom = new[] { cheaper ? farFrom : float.PositiveInfinity },
            Far = cheaper && coarse.TriangleCount > 0 ? coarse.Build(name + "/far") : null, FarStarts = new[] { 0, cheaper ? coarse.TriangleCount : 0 },
            DistantFrom = new[] { cards != null ? distantFrom : float.PositiveInfinity },
            Distant = cards is { TriangleCount: > 0 } ? cards.Build(name + "/cards") : null, DistantStarts = new[] { 0, cards?.TriangleCount ?? 0 },
            HiddenFrom = new[] { hiddenFrom },
        };
    }

    /// <summary>Builds a model that is used once (ground of one block, a district's furniture).</summary>
    public static TownModel Build(string name, Action<ModelKits> build)
    {
        var kits = new ModelKits();
        build(kits);
        return FromKits(kits, name);
    }

    /// <summary>The model of kits filled already.</summary>
    public static TownModel FromKits(ModelKits kits, string name)
    {
        return new TownModel
        {
            Paint = kits.Paint.TriangleCount > 0 ? kits.Build(kits.Paint, kits.FarPaint, kits.DistantPaint, s => (s.paint, s.farPaint, s.distantPaint), name) : null,
            Glow = kits.Glow.TriangleCount > 0 ? kits.Build(kits.Glow, kits.FarGlow, null, s => (s.glow, s.farGlow, 0), name + "/glow") : null,
            Glass = kits.Glass.TriangleCount > 0 ? kits.Glass.Build(name + "/glass") : null,
        };
    }
}
