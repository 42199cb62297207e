using System.Numerics;
using System.Runtime.InteropServices;
using Responder.Engine;
using static Responder.Game.Content.TownLayout;

namespace Responder.Game.Content;

/// <summary>
/// The town seen from above as a flat picture for the minimap: roads, sidewalks, lots, paved yards,
/// park paths, water and building footprints, painted from the same layout constants the builders
/// use. One pixel is <see cref="MetresPerPixel"/> metres; pixel (0, 0) is the north-west corner
/// (smallest X, largest Z), so rows run from north to south.
/// </summary>
public sealed class TownMapPicture
{
    /// <summary>Half the side of the square pictured, in metres, around the town's centre.</summary>
    public const float Extent = 156f;
    public const float MetresPerPixel = 0.25f;
    public static readonly int Size = (int)(2 * Extent / MetresPerPixel);

    // Packed as the bytes R, G, B, A in memory (little-endian).
    public static readonly uint Outside = Pack(0x23, 0x30, 0x26);
    public static readonly uint Verge = Pack(0x2e, 0x42, 0x30);
    public static readonly uint Road = Pack(0xd6, 0xd9, 0xdc);
    public static readonly uint Sidewalk = Pack(0x74, 0x79, 0x80);
    public static readonly uint Lot = Pack(0x3d, 0x58, 0x3a);
    public static readonly uint Paved = Pack(0x63, 0x67, 0x6e);
    public static readonly uint Path = Pack(0x8a, 0x8c, 0x86);
    public static readonly uint Water = Pack(0x3f, 0x94, 0xdc);
    public static readonly uint Building = Pack(0xa4, 0x7f, 0x63);

    /// <summary>The picture as a texture (the minimap's view shows it), row-major, north row first.</summary>
    public Texture2D Texture { get; }

    /// <summary>The pixels, row-major, north row first: the texture's bytes seen as packed colours.</summary>
    public Span<uint> Pixels => MemoryMarshal.Cast<byte, uint>(Texture.Pixels.AsSpan());

    private TownMapPicture() { Texture = new Texture2D(Size, Size) { name = "TownMap" }; }

    public static uint Pack(int r, int g, int b, int a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);

    /// <summary>The colour at a world point; <see cref="Outside"/> beyond the picture.</summary>
    public uint At(float x, float z)
    {
        int px = (int)MathF.Floor((x + Extent) / MetresPerPixel), py = (int)MathF.Floor((Extent - z) / MetresPerPixel);
        return (uint)px < (uint)Size && (uint)py < (uint)Size ? Pixels[py * Size + px] : Outside;
    }

    /// <summary>Paints the picture; <paramref name="buildings"/> are footprints (min X, min Z, max X, max Z).</summary>
    public static TownMapPicture Paint(IEnumerable<TownRect> buildings)
    {
        var p = new TownMapPicture();
        p.Fill(new TownRect(-Extent, -Extent, Extent, Extent), Outside);
        p.Fill(new TownRect(-FenceLine, -FenceLine, FenceLine, FenceLine), Verge);
        float reach = RoadLines[^1] + RoadHalfWidth;
        foreach (float line in RoadLines)
        {
            p.Fill(new TownRect(-reach, line - RoadHalfWidth, reach, line + RoadHalfWidth), Road);
            p.Fill(new TownRect(line - RoadHalfWidth, -reach, line + RoadHalfWidth, reach), Road);
        }
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                var c = BlockCenter(i, j);
                p.Fill(TownRect.Around(c.X, c.Z, 2 * BlockHalf, 2 * BlockHalf), Sidewalk);
                p.Fill(TownRect.Around(c.X, c.Z, 2 * LotHalf, 2 * LotHalf), Lot);
            }
        foreach (var r in TownPlan.Paved) p.Fill(r, Paved);
        foreach (var r in TownPlan.Driveways) p.Fill(r, Paved);
        var park = BlockCenter(1, 1);
        p.Fill(new TownRect(park.X - LotHalf, park.Z - 2f, park.X + LotHalf, park.Z + 2f), Path);
        p.Fill(new TownRect(park.X - 2f, park.Z - LotHalf, park.X + 2f, park.Z + LotHalf), Path);
        p.Disc(park.X, park.Z, 5f, Path);
        p.Disc(TownParks.Pond.X, TownParks.Pond.Z, TownParks.PondRadius, Water);
        p.Disc(TownParks.Fountain.X, TownParks.Fountain.Z, TownParks.FountainRadius, Water);
        foreach (var b in buildings) p.Fill(b, Building);
        return p;
    }

    /// <summary>
    /// Footprints of the town's buildings: the ground rectangle a building's solids cover together
    /// (a hall built of wall solids is one block on the map). Canopies and roofs held up above head
    /// height (the ambulance bay's) and the posts under them are left out, since the player drives there.
    /// </summary>
    public static List<TownRect> Footprints(Town town)
    {
        var list = new List<TownRect>(town.Buildings.Count);
        foreach (var b in town.Buildings)
        {
            bool any = false;
            var r = new TownRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var c in b.GetComponentsInChildren<BoxCollider>(true))
            {
                if (c.isTrigger) continue;
                var (min, max) = c.WorldBounds;
                // posts (the bay roof's) would stretch the block over the drive under them
                if (min.Y > OverheadClearance || (max.X - min.X) * (max.Z - min.Z) < PostArea) continue;
                r = new TownRect(MathF.Min(r.X0, min.X), MathF.Min(r.Z0, min.Z), MathF.Max(r.X1, max.X), MathF.Max(r.Z1, max.Z));
                any = true;
            }
            if (any) list.Add(r);
        }
        return list;
    }

    /// <summary>Solids with a smaller footprint (square metres) are posts, not part of a building's block.</summary>
    public const float PostArea = 1.5f;

    /// <summary>A solid whose underside is higher than this (metres) is overhead, not a footprint.</summary>
    public const float OverheadClearance = 1.5f;

    private void Fill(TownRect r, uint colour)
    {
        int x0 = Math.Max(0, (int)MathF.Round((r.X0 + Extent) / MetresPerPixel)), x1 = Math.Min(Size, (int)MathF.Round((r.X1 + Extent) / MetresPerPixel));
        int y0 = Math.Max(0, (int)MathF.Round((Extent - r.Z1) / MetresPerPixel)), y1 = Math.Min(Size, (int)MathF.Round((Extent - r.Z0) / MetresPerPixel));
        var px = Pixels;
        for (int y = y0; y < y1; y++) px.Slice(y * Size + x0, Math.Max(0, x1 - x0)).Fill(colour);
    }

    private void Disc(float cx, float cz, float radius, uint colour)
    {
        var bounds = TownRect.Around(cx, cz, 2 * radius, 2 * radius);
        int x0 = Math.Max(0, (int)((bounds.X0 + Extent) / MetresPerPixel)), x1 = Math.Min(Size - 1, (int)((bounds.X1 + Extent) / MetresPerPixel));
        int y0 = Math.Max(0, (int)((Extent - bounds.Z1) / MetresPerPixel)), y1 = Math.Min(Size - 1, (int)((Extent - bounds.Z0) / MetresPerPixel));
        var px = Pixels;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float wx = -Extent + (x + 0.5f) * MetresPerPixel - cx, wz = Extent - (y + 0.5f) * MetresPerPixel - cz;
                if (wx * wx + wz * wz <= radius * radius) px[y * Size + x] = colour;
            }
    }
}
