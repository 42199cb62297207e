namespace Responder.Game.Content;

/// <summary>An axis-aligned rectangle of the ground plane (X from <see cref="X0"/> to <see cref="X1"/>, Z from <see cref="Z0"/> to <see cref="Z1"/>).</summary>
public readonly record struct TownRect(float X0, float Z0, float X1, float Z1)
{
    public float Width => X1 - X0;
    public float Depth => Z1 - Z0;
    public bool IsEmpty => X1 - X0 < 0.01f || Z1 - Z0 < 0.01f;

    /// <summary>A rectangle by centre and size.</summary>
    public static TownRect Around(float cx, float cz, float width, float depth) =>
        new(cx - width * 0.5f, cz - depth * 0.5f, cx + width * 0.5f, cz + depth * 0.5f);

    public bool Overlaps(TownRect o) => X0 < o.X1 && o.X0 < X1 && Z0 < o.Z1 && o.Z0 < Z1;

    public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

    /// <summary>
    /// This rectangle minus <paramref name="hole"/>: up to four pieces (a band below, a band above,
    /// and the two sides between them). Ground that must leave room for pavements is cut this way.
    /// </summary>
    public IEnumerable<TownRect> Minus(TownRect hole)
    {
        if (!Overlaps(hole)) { yield return this; yield break; }
        float hz0 = MathF.Max(Z0, hole.Z0), hz1 = MathF.Min(Z1, hole.Z1);
        var pieces = new[]
        {
            new TownRect(X0, Z0, X1, hz0),
            new TownRect(X0, hz1, X1, Z1),
            new TownRect(X0, hz0, MathF.Max(X0, hole.X0), hz1),
            new TownRect(MathF.Min(X1, hole.X1), hz0, X1, hz1),
        };
        foreach (var p in pieces) if (!p.IsEmpty) yield return p;
    }

    /// <summary>Every rectangle of <paramref name="area"/> minus every hole.</summary>
    public static List<TownRect> Subtract(IEnumerable<TownRect> area, IEnumerable<TownRect> holes)
    {
        var result = new List<TownRect>(area);
        foreach (var h in holes)
        {
            var next = new List<TownRect>(result.Count + 4);
            foreach (var r in result) next.AddRange(r.Minus(h));
            result = next;
        }
        return result;
    }
}
