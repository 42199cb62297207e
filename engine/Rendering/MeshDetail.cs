#nullable enable
using System.Numerics;

namespace Responder.Engine;

/// <summary>
/// A mesh made of many small things (a district's lamps, benches and trees in one mesh) split
/// into pieces, each a run of triangles about one centre, with up to two cheaper stand-ins drawn
/// from a distance on and a distance from which the piece is not drawn at all. The stand-ins live
/// in <see cref="Far"/> (a coarse build) and <see cref="Distant"/> (camera-facing cards, see
/// <see cref="CardVertex"/>), whose pieces line up with the owner's one for one (a piece without
/// a stand-in is empty there). A renderer that knows nothing of this draws the owner mesh as it
/// is, at full detail.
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
    /// <summary>From which distance each piece is drawn as its card stand-in in <see cref="Distant"/>; empty when none has one.</summary>
    public float[] DistantFrom = Array.Empty<float>();
    public Mesh? Distant;
    public int[] DistantStarts = Array.Empty<int>();
    /// <summary>From which distance each piece is left out (lost in the fog or under a pixel); empty when all are always drawn.</summary>
    public float[] HiddenFrom = Array.Empty<float>();

    public int Count => Centers.Length;

    /// <summary>The owner mesh, the coarse stand-in, the cards; what <see cref="LevelAt"/> answers.</summary>
    public const int NearLevel = 0, FarLevel = 1, DistantLevel = 2, Hidden = -1;

    /// <summary>Triangles of piece <paramref name="i"/> at full detail (start, count).</summary>
    public (int start, int count) Near(int i) => (Starts[i], Starts[i + 1] - Starts[i]);

    /// <summary>Triangles of piece <paramref name="i"/>'s stand-in in <see cref="Far"/> (start, count).</summary>
    public (int start, int count) FarRange(int i) => (FarStarts[i], FarStarts[i + 1] - FarStarts[i]);

    /// <summary>The mesh and triangles of piece <paramref name="i"/> at a level (none for a level it lacks).</summary>
    public (Mesh? mesh, int start, int count) Range(Mesh owner, int i, int level) => level switch
    {
        NearLevel => (owner, Starts[i], Starts[i + 1] - Starts[i]),
        FarLevel when Far != null && FarStarts.Length > i + 1 => (Far, FarStarts[i], FarStarts[i + 1] - FarStarts[i]),
        DistantLevel when Distant != null && DistantStarts.Length > i + 1 => (Distant, DistantStarts[i], DistantStarts[i + 1] - DistantStarts[i]),
        _ => (null, 0, 0),
    };

    private float From(float[] list, int i) => i < list.Length ? list[i] : float.PositiveInfinity;

    /// <summary>
    /// The distances [from, until) at which piece <paramref name="i"/> is drawn at
    /// <paramref name="level"/>; an empty band (from ≥ until) for a level it skips. A level
    /// whose triangles are missing draws nothing in its band: the piece is left out there.
    /// </summary>
    public (float from, float until) Band(int i, int level)
    {
        float hidden = From(HiddenFrom, i);
        float distant = MathF.Min(From(DistantFrom, i), hidden);
        float far = MathF.Min(From(FarFrom, i), distant);
        return level switch
        {
            NearLevel => (0f, far),
            FarLevel => (far, distant),
            DistantLevel => (distant, hidden),
            _ => (0f, 0f),
        };
    }

    /// <summary>Which level piece <paramref name="i"/> is drawn at from <paramref name="distance"/>, or <see cref="Hidden"/>.</summary>
    public int LevelAt(int i, float distance)
    {
        for (int level = NearLevel; level <= DistantLevel; level++)
        {
            var (from, until) = Band(i, level);
            if (InBand(distance, from, until)) return level;
        }
        return Hidden;
    }

    /// <summary>Whether a distance falls in a band [from, until): a switch distance belongs to the level it switches to.</summary>
    public static bool InBand(float distance, float from, float until) => distance >= from && distance < until;

    /// <summary>Whether a piece whose stand-in starts at <paramref name="farFrom"/> is drawn as that stand-in at <paramref name="distance"/>.</summary>
    public static bool UsesFar(float distance, float farFrom) => distance >= farFrom;

    /// <summary>
    /// A vertex of a card turned to the camera about the upright axis: every corner of a card sits
    /// at the card's centre (its position) and carries its offset in the card's own plane (right,
    /// up, metres) as its texture coordinate, lifted by <see cref="CardMark"/> in Y so no texture
    /// coordinate is taken for one; its normal is given in the card's frame too (right, up, toward
    /// the camera), so the card is lit as the rounded shape it stands for. Only untextured surfaces
    /// carry cards.
    /// </summary>
    public static bool CardVertex(Vector2 uv) => uv.Y > CardMark * 0.5f;

    /// <summary>What a card corner's texture coordinate adds to its upward offset.</summary>
    public const float CardMark = 1024f;

    /// <summary>A card corner's texture coordinate for an offset in the card's plane.</summary>
    public static Vector2 CardCorner(Vector2 offset) => new(offset.X, offset.Y + CardMark);

    /// <summary>The offset in the card's plane a card corner's texture coordinate carries.</summary>
    public static Vector2 CardOffset(Vector2 uv) => new(uv.X, uv.Y - CardMark);
}
