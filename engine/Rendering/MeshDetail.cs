#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A mesh made of many small things (a district's lamps, benches and trees in one mesh) split
/// into pieces, each a run of triangles about one centre, with an optional cheaper stand-in drawn
/// from a distance on. The stand-ins live in <see cref="Far"/>, whose pieces line up with the
/// owner's one for one (a piece without a stand-in is empty there). A renderer that knows nothing
/// of this draws the owner mesh as it is, at full detail.
/// </summary>
public sealed class MeshDetail
{
    /// <summary>Triangle index (in triangles, not indices) where each piece starts; one more entry closes the last.</summary>
    public int[] Starts = Array.Empty<int>();
    /// <summary>Each piece's centre in mesh space: the middle of its triangles' bounds.</summary>
    public Vector3[] Centers = Array.Empty<Vector3>();
    /// <summary>From which distance each piece is drawn as its stand-in; infinity for pieces that have none.</summary>
    public float[] FarFrom = Array.Empty<float>();
    /// <summary>The stand-ins, in pieces lined up with the owner's (<see cref="FarStarts"/>).</summary>
    public Mesh? Far;
    public int[] FarStarts = Array.Empty<int>();

    public int Count => Centers.Length;

    /// <summary>Triangles of piece <paramref name="i"/> at full detail (start, count).</summary>
    public (int start, int count) Near(int i) => (Starts[i], Starts[i + 1] - Starts[i]);

    /// <summary>Triangles of piece <paramref name="i"/>'s stand-in in <see cref="Far"/> (start, count).</summary>
    public (int start, int count) FarRange(int i) => (FarStarts[i], FarStarts[i + 1] - FarStarts[i]);

    /// <summary>Whether a piece whose stand-in starts at <paramref name="farFrom"/> is drawn as that stand-in at <paramref name="distance"/>.</summary>
    public static bool UsesFar(float distance, float farFrom) => distance >= farFrom;
}
