using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The three kits a town model is built with: painted surfaces, self-lit parts and glass.</summary>
public sealed class ModelKits
{
    /// <summary>Walls, roofs, ground: drawn with <see cref="TownPalette.Painted"/>.</summary>
    public readonly MeshKit Paint = new();
    /// <summary>Lamp heads, lettering, crosses: drawn with <see cref="TownPalette.Glow"/>.</summary>
    public readonly MeshKit Glow = new();
    /// <summary>Big glass fronts: drawn with <see cref="TownPalette.GlassFront"/>.</summary>
    public readonly MeshKit Glass = new();

    /// <summary>Sets the same frame on all three kits.</summary>
    public ModelKits At(System.Numerics.Vector3 position, float yawDegrees = 0f)
    {
        Paint.At(position, yawDegrees); Glow.At(position, yawDegrees); Glass.At(position, yawDegrees);
        return this;
    }

    /// <summary>Back to the model's own axes on all three kits.</summary>
    public ModelKits ResetFrame()
    {
        Paint.ResetFrame(); Glow.ResetFrame(); Glass.ResetFrame();
        return this;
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

    /// <summary>Builds the model for <paramref name="key"/> once; later calls return the same meshes.</summary>
    public static TownModel Cached(string key, Action<ModelKits> build)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
            m = Build(key, build);
            Cache[key] = m;
            return m;
        }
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
            Paint = kits.Paint.TriangleCount > 0 ? kits.Paint.Build(name) : null,
            Glow = kits.Glow.TriangleCount > 0 ? kits.Glow.Build(name + "/glow") : null,
            Glass = kits.Glass.TriangleCount > 0 ? kits.Glass.Build(name + "/glass") : null,
        };
    }
}
