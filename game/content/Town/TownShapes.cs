using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The look of a family house: size, storeys and colours.</summary>
internal sealed record HouseStyle(float Width, float Depth, int Floors, Color Wall, Color Roof, Color Door, bool Chimney, float RoofHeight);

/// <summary>
/// The building parts the districts share: window rows, façades with windows on every side, family
/// houses with pitched roofs, flat-roofed blocks and shop fronts. Models are built facing -Z with
/// their origin at the middle of their footprint on the ground.
/// </summary>
internal static class TownShapes
{
    public const float FloorHeight = 3f;

    /// <summary>
    /// A row of framed windows on the façade through <paramref name="origin"/> that faces
    /// <paramref name="outward"/>, spread along <paramref name="along"/> over <paramref name="length"/> metres
    /// centred on the origin, every <paramref name="spacing"/> metres, centred at height <paramref name="y"/>.
    /// <paramref name="skip"/> leaves a gap (a door) at that distance along the façade.
    /// </summary>
    public static void WindowRow(MeshKit k, Vector3 origin, Vector3 along, Vector3 outward, float length, float spacing,
        float y, float width, float height, Color glass, Color frame, float? skip = null)
    {
        int n = (int)MathF.Floor((length - 1f) / spacing);
        if (n < 1) return;
        float start = -(n - 1) * spacing * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float t = start + i * spacing;
            if (skip is float s && MathF.Abs(t - s) < spacing * 0.6f) continue;
            var c = origin + along * t + new Vector3(0, y, 0);
            if (k.Distant)
            {
                // the frame is under a pixel wide from the farthest step on: one pane of the frame's
                // size in the colour frame and glass make together there
                k.Panel(c + outward * 0.02f, outward, width + 0.25f, height + 0.25f, Framed(glass, frame, width, height, 0.25f));
                continue;
            }
            k.Panel(c + outward * 0.02f, outward, width + 0.25f, height + 0.25f, frame);
            k.Panel(c + outward * 0.04f, outward, width, height, glass);
            if (k.Coarse) continue;
            // curtains drawn in some windows, so the rows do not look printed
            if ((i * 7 + n + (int)(y * 3f)) % 3 == 0)
                k.Panel(c + outward * 0.05f + new Vector3(0, height * 0.3f, 0), outward, width, height * 0.4f, TownPalette.Shade(TownPalette.WindowFrame, 0.92f));
            // sill
            k.Panel(c + outward * 0.06f + new Vector3(0, -height * 0.5f - 0.1f, 0), outward, width + 0.4f, 0.12f, frame);
        }
    }

    /// <summary>Windows on all four sides of a box of half sizes <paramref name="hw"/> × <paramref name="hd"/>, one row per storey.</summary>
    public static void WindowsAround(MeshKit k, float hw, float hd, int floors, float firstFloor, float spacing, float width, float height,
        Color glass, Color frame, float? frontDoorAt = null, bool back = true)
    {
        for (int f = 0; f < floors; f++)
        {
            float y = firstFloor + f * FloorHeight + 1.5f;
            float? skip = f == 0 ? frontDoorAt : null;
            WindowRow(k, new Vector3(0, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 2 * hw, spacing, y, width, height, glass, frame, skip);
            if (back) WindowRow(k, new Vector3(0, 0, hd), Vector3.UnitX, Vector3.UnitZ, 2 * hw, spacing, y, width, height, glass, frame);
            WindowRow(k, new Vector3(-hw, 0, 0), Vector3.UnitZ, -Vector3.UnitX, 2 * hd, spacing, y, width, height, glass, frame);
            WindowRow(k, new Vector3(hw, 0, 0), Vector3.UnitZ, Vector3.UnitX, 2 * hd, spacing, y, width, height, glass, frame);
        }
    }

    /// <summary>
    /// The colour a pane of <paramref name="inner"/> in a frame <paramref name="border"/> metres
    /// wider and higher shows as a whole: the two mixed by the areas they cover.
    /// </summary>
    public static Color Framed(Color inner, Color frame, float width, float height, float border)
    {
        float share = width * height / ((width + border) * (height + border));
        return new Color(inner.r * share + frame.r * (1f - share), inner.g * share + frame.g * (1f - share),
            inner.b * share + frame.b * (1f - share), inner.a);
    }

    /// <summary>A door with its frame on the front (-Z) at <paramref name="x"/>, and a step.</summary>
    public static void FrontDoor(MeshKit k, float x, float hd, float width, float height, Color door, Color frame)
    {
        if (k.Distant) k.Panel(new Vector3(x, height * 0.5f + 0.05f, -hd - 0.02f), -Vector3.UnitZ, width + 0.3f, height + 0.2f, Framed(door, frame, width, height, 0.25f));
        else
        {
            k.Panel(new Vector3(x, height * 0.5f + 0.05f, -hd - 0.02f), -Vector3.UnitZ, width + 0.3f, height + 0.2f, frame);
            k.Panel(new Vector3(x, height * 0.5f, -hd - 0.04f), -Vector3.UnitZ, width, height, door);
        }
        if (!k.Coarse) k.Panel(new Vector3(x + width * 0.32f, height * 0.48f, -hd - 0.06f), -Vector3.UnitZ, 0.08f, 0.08f, TownPalette.Yellow);
        k.Box(new Vector3(x - width * 0.5f - 0.3f, 0f, -hd - 0.7f), new Vector3(x + width * 0.5f + 0.3f, 0.16f, -hd), TownPalette.Concrete);
    }

    /// <summary>A family house: plinth, walls, gables, a pitched roof, a door, windows all round, perhaps a chimney.</summary>
    public static TownModel House(HouseStyle s) => TownModel.Cached("house:" + s, m =>
    {
        var k = m.Paint;
        float hw = s.Width * 0.5f, hd = s.Depth * 0.5f;
        float wallH = s.Floors * FloorHeight + 0.4f;
        k.Box(new Vector3(-hw - 0.08f, 0f, -hd - 0.08f), new Vector3(hw + 0.08f, 0.45f, hd + 0.08f), TownPalette.Shade(s.Wall, 0.72f));
        k.Box(new Vector3(-hw, 0.45f, -hd), new Vector3(hw, wallH, hd), s.Wall);
        k.Gable(-hw, hw, -hd, hd, wallH, s.RoofHeight, s.Wall);
        k.PitchedRoof(-hw, hw, -hd, hd, wallH, s.RoofHeight, 0.45f, 0.16f, s.Roof, TownPalette.Shade(s.Roof, 0.65f));
        float doorX = -hw * 0.35f;
        FrontDoor(k, doorX, hd, 1.05f, 2.15f, s.Door, TownPalette.WindowFrame);
        // a little canopy over the door
        k.Box(new Vector3(doorX - 0.9f, 2.55f, -hd - 0.9f), new Vector3(doorX + 0.9f, 2.67f, -hd), TownPalette.Shade(s.Roof, 0.9f));
        WindowsAround(k, hw, hd, s.Floors, 0.4f, 2.6f, 1.15f, 1.3f, TownPalette.Window, TownPalette.WindowFrame, frontDoorAt: doorX);
        if (s.Chimney)
        {
            float top = wallH + s.RoofHeight + 0.6f;
            k.Box(new Vector3(hw * 0.45f - 0.35f, wallH, hd * 0.25f - 0.35f), new Vector3(hw * 0.45f + 0.35f, top, hd * 0.25f + 0.35f), TownPalette.Brick);
            k.Box(new Vector3(hw * 0.45f - 0.45f, top, hd * 0.25f - 0.45f), new Vector3(hw * 0.45f + 0.45f, top + 0.15f, hd * 0.25f + 0.45f), TownPalette.DarkMetal);
        }
    });

    /// <summary>
    /// A flat-roofed block: walls, a band at every floor, a parapet, a darker roof with a few plant
    /// boxes, and windows on every side (the ground floor's front is left to the caller).
    /// </summary>
    public static void FlatBlock(MeshKit k, float hw, float hd, int floors, Color wall, Color trim, Color glass,
        float spacing = 3f, float windowWidth = 1.5f, float windowHeight = 1.5f, bool groundFront = true, float? doorAt = null)
    {
        float h = floors * FloorHeight + 0.6f;
        k.Box(new Vector3(-hw, 0f, -hd), new Vector3(hw, h, hd), wall);
        k.Box(new Vector3(-hw - 0.05f, 0f, -hd - 0.05f), new Vector3(hw + 0.05f, 0.5f, hd + 0.05f), TownPalette.Shade(wall, 0.7f));
        // floor bands
        for (int f = 1; f < floors; f++)
        {
            float y = f * FloorHeight + 0.3f;
            k.Box(new Vector3(-hw - 0.06f, y - 0.1f, -hd - 0.06f), new Vector3(hw + 0.06f, y + 0.1f, hd + 0.06f), trim);
        }
        // parapet and roof
        const float p = 0.3f;
        k.Box(new Vector3(-hw - 0.1f, h, -hd - 0.1f), new Vector3(hw + 0.1f, h + 0.6f, -hd + p), trim);
        k.Box(new Vector3(-hw - 0.1f, h, hd - p), new Vector3(hw + 0.1f, h + 0.6f, hd + 0.1f), trim);
        k.Box(new Vector3(-hw - 0.1f, h, -hd + p), new Vector3(-hw + p, h + 0.6f, hd - p), trim);
        k.Box(new Vector3(hw - p, h, -hd + p), new Vector3(hw + 0.1f, h + 0.6f, hd - p), trim);
        k.Flat(-hw + p, -hd + p, hw - p, hd - p, h + 0.01f, TownPalette.Shade(TownPalette.Concrete, 0.8f));
        k.Box(new Vector3(hw * 0.3f - 1.2f, h, -0.9f), new Vector3(hw * 0.3f + 1.2f, h + 1.3f, 0.9f), TownPalette.Metal);
        k.Box(new Vector3(-hw * 0.4f - 0.8f, h, hd * 0.2f - 0.8f), new Vector3(-hw * 0.4f + 0.8f, h + 2.2f, hd * 0.2f + 0.8f), TownPalette.Shade(wall, 0.85f));
        for (int f = groundFront ? 0 : 1; f < floors; f++)
            WindowRow(k, new Vector3(0, 0, -hd), Vector3.UnitX, -Vector3.UnitZ, 2 * hw, spacing, f * FloorHeight + 0.3f + 1.6f, windowWidth, windowHeight, glass, trim, f == 0 ? doorAt : null);
        for (int f = 0; f < floors; f++)
        {
            float y = f * FloorHeight + 0.3f + 1.6f;
            WindowRow(k, new Vector3(0, 0, hd), Vector3.UnitX, Vector3.UnitZ, 2 * hw, spacing, y, windowWidth, windowHeight, glass, trim);
            WindowRow(k, new Vector3(-hw, 0, 0), Vector3.UnitZ, -Vector3.UnitX, 2 * hd, spacing, y, windowWidth, windowHeight, glass, trim);
            WindowRow(k, new Vector3(hw, 0, 0), Vector3.UnitZ, Vector3.UnitX, 2 * hd, spacing, y, windowWidth, windowHeight, glass, trim);
        }
    }

    /// <summary>Height of a flat block of <paramref name="floors"/> storeys, parapet excluded.</summary>
    public static float BlockHeight(int floors) => floors * FloorHeight + 0.6f;

    /// <summary>
    /// A striped awning sloping out from the front (-Z) between <paramref name="x0"/> and <paramref name="x1"/>,
    /// hung at <paramref name="y"/> and reaching <paramref name="depth"/> metres out.
    /// </summary>
    public static void Awning(MeshKit k, float x0, float x1, float hd, float y, float depth, Color a, Color b)
    {
        int stripes = Math.Max(2, (int)MathF.Round((x1 - x0) / 0.8f));
        float w = (x1 - x0) / stripes;
        var n = Vector3.Normalize(new Vector3(0, depth, -0.7f));
        for (int i = 0; i < stripes; i++)
        {
            float s0 = x0 + i * w, s1 = s0 + w;
            var c = i % 2 == 0 ? a : b;
            k.Quad(new(s0, y, -hd), new(s1, y, -hd), new(s1, y - 0.7f, -hd - depth), new(s0, y - 0.7f, -hd - depth), n, c);
            k.Quad(new(s0, y, -hd), new(s1, y, -hd), new(s1, y - 0.7f, -hd - depth), new(s0, y - 0.7f, -hd - depth), -n, TownPalette.Shade(c, 0.7f));
            k.Panel(new Vector3((s0 + s1) * 0.5f, y - 0.85f, -hd - depth), -Vector3.UnitZ, w, 0.3f, c);
        }
    }

    /// <summary>Lettering on a board on the front (-Z) at height <paramref name="y"/>: the board painted, the letters self-lit.</summary>
    public static void SignBoard(ModelKits m, string text, float x, float y, float hd, float letterHeight, Color board, Color letters, float padding = 0.5f)
    {
        float w = SignFont.Width(text, letterHeight) + padding * 2f;
        m.Paint.Box(new Vector3(x - w * 0.5f, y - letterHeight * 0.5f - padding * 0.6f, -hd - 0.18f),
                    new Vector3(x + w * 0.5f, y + letterHeight * 0.5f + padding * 0.6f, -hd), board);
        SignFont.Add(m.Glow, text, new Vector3(x, y, -hd - 0.2f), letterHeight, letters);
    }
}
