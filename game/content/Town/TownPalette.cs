using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// The town's colours and its few shared materials. Almost everything is drawn with
/// <see cref="Painted"/> (white, coloured per vertex), so the renderer can merge a whole district
/// into a handful of draws; only surfaces that must look different (self-lit lamps and glass,
/// markers) get their own material. Never create a material per object.
/// </summary>
public static class TownPalette
{
    // ---- ground --------------------------------------------------------------------------------
    public static readonly Color Grass = Color.Hex("#74b954");
    public static readonly Color Field = Color.Hex("#8fcf63");
    public static readonly Color Asphalt = Color.Hex("#4b4f58");
    public static readonly Color Sidewalk = Color.Hex("#bdb6aa");
    public static readonly Color Curb = Color.Hex("#eeeae2");
    public static readonly Color Concrete = Color.Hex("#b9b6b0");
    public static readonly Color Paving = Color.Hex("#c4b696");
    /// <summary>The big paved yards (fire station apron, hospital forecourt, car parks): a mid
    /// concrete, so a sunlit stretch of it stays well short of white and the markings read on it.</summary>
    public static readonly Color Yard = Color.Hex("#a39e94");
    public static readonly Color LaneWhite = Color.Hex("#f5f5f0");
    public static readonly Color LaneYellow = Color.Hex("#f3c63f");
    public static readonly Color Water = Color.Hex("#5bb6e6");

    // ---- walls and roofs -------------------------------------------------------------------------
    public static readonly Color[] Walls =
    {
        Color.Hex("#f3e3c3"), Color.Hex("#f4b98c"), Color.Hex("#9cc9e8"), Color.Hex("#a8dcb5"),
        Color.Hex("#f2a7b5"), Color.Hex("#f6dc7a"), Color.Hex("#d9c2f0"), Color.Hex("#f7f3ea"),
    };
    public static readonly Color[] Roofs = { Color.Hex("#c9503f"), Color.Hex("#5b6474"), Color.Hex("#8a5a3c"), Color.Hex("#3f7f8f") };
    public static readonly Color White = Color.Hex("#f7f7f5");
    public static readonly Color Brick = Color.Hex("#b6473a");
    public static readonly Color BrickDark = Color.Hex("#8e3329");
    public static readonly Color Window = Color.Hex("#34506e");
    public static readonly Color WindowFrame = Color.Hex("#fbfaf6");
    public static readonly Color Door = Color.Hex("#8b5a33");
    public static readonly Color Interior = Color.Hex("#6b5a4c");
    public static readonly Color Metal = Color.Hex("#7a828e");
    public static readonly Color DarkMetal = Color.Hex("#3a3f47");
    public static readonly Color Steel = Color.Hex("#8fa3b8");

    // ---- nature and props ----------------------------------------------------------------------------
    public static readonly Color Trunk = Color.Hex("#8a5a36");
    public static readonly Color Leaves = Color.Hex("#4fae4a");
    public static readonly Color LeavesLight = Color.Hex("#7cc84e");
    public static readonly Color LeavesDark = Color.Hex("#2f8f46");
    public static readonly Color Wood = Color.Hex("#a8743f");
    public static readonly Color Tyre = Color.Hex("#26282d");
    public static readonly Color Lamp = Color.Hex("#fff2b0");
    public static readonly Color Red = Color.Hex("#e0362c");
    public static readonly Color Blue = Color.Hex("#2f6fd6");
    public static readonly Color Green = Color.Hex("#3aa856");
    public static readonly Color Orange = Color.Hex("#f08a24");
    public static readonly Color Yellow = Color.Hex("#ffd23f");
    public static readonly Color Glass = Color.Hex("#6fb7ea");
    public static readonly Color[] Cars =
    {
        Color.Hex("#e0362c"), Color.Hex("#2f6fd6"), Color.Hex("#ffd23f"), Color.Hex("#f7f7f5"),
        Color.Hex("#3aa856"), Color.Hex("#8a4fd0"), Color.Hex("#f08a24"), Color.Hex("#4a4f5a"),
    };

    // ---- materials (shared; merged per material by the renderer) -----------------------------------

    /// <summary>Plain lit surface whose colour comes from the mesh's vertex colours.</summary>
    public static readonly Material Painted = new("Town/Painted", Color.white);
    /// <summary>Self-lit, vertex-coloured: lamp heads, signs' lettering, the hospital's crosses.</summary>
    public static readonly Material Glow = new("Town/Glow", Color.white, 0.6f);
    /// <summary>The hospital's and shops' big glass fronts: a little self-lit so they read as glass.</summary>
    public static readonly Material GlassFront = new("Town/Glass", Color.white, 0.25f);
    /// <summary>The flat land beyond the fence, out to the fog.</summary>
    public static readonly Material Land = new("Town/Land", Field);

    /// <summary>Every material the town uses.</summary>
    public static IReadOnlyList<Material> All { get; } = new[] { Painted, Glow, GlassFront, Land };

    /// <summary>A colour a little darker or lighter (<paramref name="k"/> below or above 1).</summary>
    public static Color Shade(Color c, float k) => new(MathF.Min(1, c.r * k), MathF.Min(1, c.g * k), MathF.Min(1, c.b * k), c.a);
}
