#nullable enable
using Responder.Engine;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Triangles of one renderer as drawn: <see cref="Count"/> triangles from <see cref="Start"/> of
/// <see cref="Mesh"/>, which is the renderer's own mesh or the distant stand-in of its pieces.
/// </summary>
internal readonly record struct DrawnPiece(MeshRenderer Renderer, Mesh Mesh, int Start, int Count)
{
    /// <summary>The renderer's whole mesh.</summary>
    public static DrawnPiece Whole(MeshRenderer r) => new(r, r.mesh!, 0, r.mesh!.TriangleCount); // only renderers with a mesh are drawn
}
