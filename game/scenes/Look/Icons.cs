/*
 * Draws the icon sprites in code. Each property of Icons passes a key and a paint callback to Get,
 * which returns the cached Sprite or runs the callback on a new IconPainter and wraps the
 * resulting texture. Callbacks work in icon units from 0 to 1, with y growing downward, and
 * IconPainter turns each shape into a signed distance that it samples at every pixel. Call order
 * matters: a later shape covers earlier ones, and an erase cuts only what is already there.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The front end's icons, painted once per process into small textures from anti-aliased shapes.
/// Glyphs are white on transparent (tint them with the image colour); badges and the coin carry
/// their own colours.
/// </summary>
public static class Icons
{
    /// <summary>
    /// Texture side in pixels. Shapes are given in icon units, so changing this alters sharpness
    /// and memory, not layout; each shape costs one distance test per pixel, 16,384 at this size.
    /// </summary>
    private const int Size = 128;
    /// <summary>
    /// Maps icon key to finished sprite and is also the lock object for Get. Keys must be unique: a
    /// second icon reusing a key would get the first one's picture. Entries are never removed.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// Returns the sprite stored under the name and runs the callback only when there is none, so
    /// callers share one instance and must not alter it for a single use.
    /// </summary>
    private static Sprite Get(string name, Action<IconPainter> paint)
    {
        // The lock is held while painting, so two threads asking for the same icon cannot both
        // build it. If the callback throws, nothing is stored and the next request tries again.
        lock (Cache)
        {
            if (Cache.TryGetValue(name, out var s)) return s;
            var p = new IconPainter(Size);
            paint(p);
            var tex = p.ToTexture(name);
            s = Sprite.Create(tex, name);
            Cache[name] = s;
            return s;
        }
    }

    private static readonly Color W = Color.white;

    /// <summary>A cog wheel.</summary>
    public static Sprite Gear => Get("gear", p =>
    {
        // Eight teeth, 45 degrees apart. They start at radius 0.22, inside the 0.28 disc painted
        // next, so no gap shows between tooth and wheel.
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.Segment(0.5f + d.X * 0.22f, 0.5f + d.Y * 0.22f, 0.5f + d.X * 0.38f, 0.5f + d.Y * 0.38f, 0.07f, W);
        }
        p.Circle(0.5f, 0.5f, 0.28f, W);
        // The hub hole has to come last, because the disc would fill it again.
        p.Erase(q => IconPainter.CircleSdf(q, 0.5f, 0.5f, 0.11f));
    });

    /// <summary>A lower-case i in a ring.</summary>
    public static Sprite Info => Get("info", p =>
    {
        p.Ring(0.5f, 0.5f, 0.38f, 0.06f, W);
        p.Circle(0.5f, 0.31f, 0.055f, W);
        p.Segment(0.5f, 0.44f, 0.5f, 0.7f, 0.05f, W);
    });

    /// <summary>A cup on a stand.</summary>
    public static Sprite Trophy => Get("trophy", p =>
    {
        p.Polygon(W, new(0.28f, 0.2f), new(0.72f, 0.2f), new(0.66f, 0.48f), new(0.56f, 0.58f), new(0.44f, 0.58f), new(0.34f, 0.48f));
        // The handles are full rings; their inner parts merge into the cup because both are white.
        p.Ring(0.26f, 0.33f, 0.09f, 0.04f, W);
        p.Ring(0.74f, 0.33f, 0.09f, 0.04f, W);
        p.Box(0.5f, 0.66f, 0.05f, 0.08f, 0f, W);
        p.Box(0.5f, 0.78f, 0.17f, 0.05f, 0.02f, W);
    });

    /// <summary>Four squares (more games).</summary>
    public static Sprite Grid => Get("grid", p =>
    {
        foreach (float x in new[] { 0.33f, 0.67f })
            foreach (float y in new[] { 0.33f, 0.67f })
                p.Box(x, y, 0.13f, 0.13f, 0.04f, W);
    });

    /// <summary>A five-pointed star.</summary>
    public static Sprite Star => Get("star", p =>
    {
        // Ten corners in steps of 36 degrees from the top: even indices are tips at radius 0.4,
        // odd ones are notches at 0.17.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / 5f;
            float r = (i & 1) == 0 ? 0.4f : 0.17f;
            pts[i] = new Vector2(0.5f + MathF.Cos(a) * r, 0.53f + MathF.Sin(a) * r);
        }
        // A star is not convex: paint it as five triangles over the inner pentagon.
        var inner = new Vector2[5];
        for (int i = 0; i < 5; i++)
        {
            inner[i] = pts[i * 2 + 1];
            // Each triangle is a tip with the notches on either side. For i = 0 these are corners
            // 1, 0 and 9, the last from (0 + 9) % 10; for i = 1 they are 3, 2 and 1.
            p.Polygon(W, pts[i * 2 + 1], pts[i * 2], pts[(i * 2 + 9) % 10]);
        }
        p.Polygon(W, inner);
    });

    /// <summary>A gold star with a darker rim and a lit face, in its own colours (results, rating).</summary>
    public static Sprite GoldStar => Get("gold-star", p =>
    {
        // Painted from largest to smallest, each centre 0.02 higher than the last, so the dark
        // star shows more below (0.04 at the bottom notch) than above (0.02 at the top tip).
        StarShape(p, 0.5f, 0.54f, 0.46f, 0.2f, Color.Hex("#b7780c"));
        StarShape(p, 0.5f, 0.52f, 0.42f, 0.18f, Color.Hex("#ffc933"));
        StarShape(p, 0.5f, 0.5f, 0.27f, 0.12f, Color.Hex("#ffe27a"));
    });

    /// <summary>A clock face at ten to two (time's up, the level timer).</summary>
    public static Sprite Clock => Get("clock", p =>
    {
        p.Ring(0.5f, 0.52f, 0.34f, 0.07f, W);
        p.Segment(0.5f, 0.52f, 0.5f, 0.32f, 0.05f, W);
        // The first hand points straight up and this one points right and about 28 degrees below
        // horizontal, so the face reads roughly four o'clock.
        p.Segment(0.5f, 0.52f, 0.65f, 0.6f, 0.05f, W);
        p.Box(0.5f, 0.12f, 0.08f, 0.04f, 0.02f, W);
    });

    /// <summary>A gold padlock on a dark disc with a gold rim, in its own colours: reads over any model.</summary>
    public static Sprite LockBadge => Get("lock-badge", p =>
    {
        // A translucent shadow. Its top edge meets the disc's at 0.05, but it reaches 0.99 at the
        // bottom against 0.95, so it shows at the sides and below.
        p.Circle(0.5f, 0.52f, 0.47f, new Color(0f, 0f, 0f, 0.35f));
        p.Circle(0.5f, 0.5f, 0.45f, Color.Hex("#1b2433"));
        p.Ring(0.5f, 0.5f, 0.43f, 0.04f, Color.Hex("#ffd34d"));
        var gold = Color.Hex("#ffd34d");
        p.Ring(0.5f, 0.42f, 0.13f, 0.055f, gold);
        p.Box(0.5f, 0.6f, 0.2f, 0.15f, 0.04f, gold);
        p.Circle(0.5f, 0.57f, 0.04f, Color.Hex("#1b2433"));
        p.Segment(0.5f, 0.57f, 0.5f, 0.67f, 0.025f, Color.Hex("#1b2433"));
    });

    /// <summary>Two bars (pause).</summary>
    public static Sprite Pause => Get("pause", p =>
    {
        p.Box(0.37f, 0.5f, 0.08f, 0.25f, 0.03f, W);
        p.Box(0.63f, 0.5f, 0.08f, 0.25f, 0.03f, W);
    });

    // A five-pointed star as five triangles over its inner pentagon (a star is not convex).
    private static void StarShape(IconPainter p, float cx, float cy, float outer, float inner, Color c)
    {
        // Corners alternate between the outer and inner radius, starting with a tip at the top, so
        // odd indices form the pentagon that fills the middle.
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        for (int i = 0; i < 5; i++) p.Polygon(c, pts[i * 2 + 1], pts[i * 2], pts[(i * 2 + 9) % 10]);
        p.Polygon(c, pts[1], pts[3], pts[5], pts[7], pts[9]);
    }

    /// <summary>A shield with a tick (privacy).</summary>
    public static Sprite Shield => Get("shield", p =>
    {
        p.Polygon(W, new(0.5f, 0.14f), new(0.8f, 0.26f), new(0.76f, 0.56f), new(0.5f, 0.86f), new(0.24f, 0.56f), new(0.2f, 0.26f));
        p.EraseSegment(0.37f, 0.5f, 0.47f, 0.6f, 0.045f);
        p.EraseSegment(0.47f, 0.6f, 0.65f, 0.39f, 0.045f);
    });

    /// <summary>A power symbol (exit).</summary>
    public static Sprite Power => Get("power", p =>
    {
        p.Ring(0.5f, 0.54f, 0.3f, 0.07f, W);
        // Opens the ring at the top, x 0.4 to 0.6. The bar is painted afterwards, otherwise this
        // cut would remove most of it.
        p.Erase(q => IconPainter.BoxSdf(q, 0.5f, 0.24f, 0.1f, 0.16f, 0f));
        p.Segment(0.5f, 0.14f, 0.5f, 0.48f, 0.045f, W);
    });

    /// <summary>A play triangle.</summary>
    public static Sprite Play => Get("play", p => p.Polygon(W, new(0.34f, 0.2f), new(0.8f, 0.5f), new(0.34f, 0.8f)));

    /// <summary>A film camera (watch a video).</summary>
    public static Sprite Video => Get("video", p =>
    {
        p.Box(0.42f, 0.5f, 0.27f, 0.2f, 0.06f, W);
        p.Polygon(W, new(0.7f, 0.5f), new(0.9f, 0.3f), new(0.9f, 0.7f));
        p.Erase(q => IconPainter.CircleSdf(q, 0.34f, 0.5f, 0.07f));
    });

    /// <summary>A gold coin with a star, in its own colours.</summary>
    public static Sprite Coin => Get("coin", p =>
    {
        p.Circle(0.5f, 0.5f, 0.44f, Color.Hex("#b8860b"));
        // The face sits 0.03 above the darker disc, leaving an edge 0.07 thick at the bottom and
        // 0.01 at the top, which gives the coin depth.
        p.Circle(0.5f, 0.47f, 0.4f, Color.Hex("#ffd34d"));
        p.Ring(0.5f, 0.47f, 0.3f, 0.035f, Color.Hex("#e0a91f"));
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + MathF.PI * i / 5f;
            float r = (i & 1) == 0 ? 0.2f : 0.085f;
            pts[i] = new Vector2(0.5f + MathF.Cos(a) * r, 0.48f + MathF.Sin(a) * r);
        }
        var c = Color.Hex("#e39b10");
        for (int i = 0; i < 5; i++) p.Polygon(c, pts[i * 2 + 1], pts[i * 2], pts[(i * 2 + 9) % 10]);
        p.Polygon(c, pts[1], pts[3], pts[5], pts[7], pts[9]);
        p.Circle(0.36f, 0.3f, 0.06f, new Color(1f, 1f, 1f, 0.5f));
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock => Get("lock", p =>
    {
        p.Ring(0.5f, 0.4f, 0.17f, 0.07f, W);
        p.Erase(q => IconPainter.BoxSdf(q, 0.5f, 0.58f, 0.3f, 0.06f, 0f));
        // The body starts at y 0.44 and overlaps the sides of the shackle, so the two join. The
        // keyhole is cut after it for the same reason as any hole: painting would close it.
        p.Box(0.5f, 0.64f, 0.27f, 0.2f, 0.05f, W);
        p.Erase(q => IconPainter.CircleSdf(q, 0.5f, 0.6f, 0.055f));
        p.EraseSegment(0.5f, 0.6f, 0.5f, 0.73f, 0.03f);
    });

    /// <summary>A pencil (edit the name).</summary>
    public static Sprite Pencil => Get("pencil", p =>
    {
        p.Segment(0.3f, 0.7f, 0.7f, 0.3f, 0.1f, W);
        p.Polygon(W, new(0.2f, 0.8f), new(0.24f, 0.63f), new(0.37f, 0.76f));
        p.EraseSegment(0.62f, 0.38f, 0.62f, 0.38f, 0.0f);
        // Cuts a thin line across the stroke at a right angle, near its upper end. It is longer
        // than the stroke is wide, so it separates the end completely.
        p.EraseSegment(0.58f, 0.34f, 0.66f, 0.42f, 0.025f);
    });

    /// <summary>A flame.</summary>
    public static Sprite Flame => Get("flame", p =>
    {
        p.Circle(0.5f, 0.62f, 0.25f, W);
        p.Polygon(W, new(0.26f, 0.6f), new(0.5f, 0.1f), new(0.74f, 0.6f));
        p.Polygon(W, new(0.62f, 0.45f), new(0.74f, 0.26f), new(0.75f, 0.58f));
        p.Erase(q => IconPainter.CircleSdf(q, 0.5f, 0.7f, 0.11f));
    });

    /// <summary>A medical cross.</summary>
    public static Sprite MedCross => Get("medcross", p =>
    {
        p.Box(0.5f, 0.5f, 0.13f, 0.36f, 0.04f, W);
        p.Box(0.5f, 0.5f, 0.36f, 0.13f, 0.04f, W);
    });

    /// <summary>A chevron pointing left.</summary>
    public static Sprite ChevronLeft => Get("chev-left", p =>
    {
        p.Segment(0.62f, 0.22f, 0.36f, 0.5f, 0.08f, W);
        p.Segment(0.36f, 0.5f, 0.62f, 0.78f, 0.08f, W);
    });

    /// <summary>A chevron pointing right.</summary>
    public static Sprite ChevronRight => Get("chev-right", p =>
    {
        p.Segment(0.38f, 0.22f, 0.64f, 0.5f, 0.08f, W);
        p.Segment(0.64f, 0.5f, 0.38f, 0.78f, 0.08f, W);
    });

    /// <summary>An arrow pointing back (left).</summary>
    public static Sprite Back => Get("back", p =>
    {
        p.Segment(0.26f, 0.5f, 0.76f, 0.5f, 0.06f, W);
        p.Segment(0.26f, 0.5f, 0.46f, 0.3f, 0.06f, W);
        p.Segment(0.26f, 0.5f, 0.46f, 0.7f, 0.06f, W);
    });

    /// <summary>A cross (close a panel).</summary>
    public static Sprite Close => Get("close", p =>
    {
        p.Segment(0.3f, 0.3f, 0.7f, 0.7f, 0.07f, W);
        p.Segment(0.7f, 0.3f, 0.3f, 0.7f, 0.07f, W);
    });

    /// <summary>A tick.</summary>
    public static Sprite Check => Get("check", p =>
    {
        p.Segment(0.24f, 0.52f, 0.42f, 0.7f, 0.07f, W);
        p.Segment(0.42f, 0.7f, 0.78f, 0.3f, 0.07f, W);
    });

    /// <summary>A person's head and shoulders.</summary>
    public static Sprite Person => Get("person", p =>
    {
        p.Circle(0.5f, 0.36f, 0.17f, W);
        // The shoulders are the top of a disc that runs past the icon's lower edge; the erase
        // below trims them flat at y 0.9.
        p.Circle(0.5f, 0.9f, 0.34f, W);
        p.Erase(q => IconPainter.BoxSdf(q, 0.5f, 0.98f, 0.5f, 0.08f, 0f));
    });

    /// <summary>Sound effects on: a green badge with a speaker and waves.</summary>
    public static Sprite SpeakerOn => Get("speaker-on", p => Badge(p, Color.Hex("#2fb36a"), true, false));
    /// <summary>Sound effects off: a grey badge with a struck-out speaker.</summary>
    public static Sprite SpeakerOff => Get("speaker-off", p => Badge(p, Color.Hex("#8a9099"), false, false));
    /// <summary>Music on: a green badge with a note.</summary>
    public static Sprite MusicOn => Get("music-on", p => Badge(p, Color.Hex("#2fb36a"), true, true));
    /// <summary>Music off: a grey badge with a struck-out note.</summary>
    public static Sprite MusicOff => Get("music-off", p => Badge(p, Color.Hex("#8a9099"), false, true));

    /// <summary>
    /// Shared by the four sound badges. With music set, the on flag decides only whether the strike
    /// is drawn; for the speaker it also adds the waves.
    /// </summary>
    private static void Badge(IconPainter p, Color fill, bool on, bool music)
    {
        p.Circle(0.5f, 0.52f, 0.46f, fill * 0.7f);
        p.Circle(0.5f, 0.48f, 0.46f, fill);
        p.Ring(0.5f, 0.48f, 0.43f, 0.025f, new Color(1f, 1f, 1f, 0.6f));
        if (music)
        {
            p.Circle(0.36f, 0.64f, 0.08f, W);
            p.Circle(0.62f, 0.58f, 0.08f, W);
            p.Segment(0.43f, 0.64f, 0.43f, 0.28f, 0.03f, W);
            p.Segment(0.69f, 0.58f, 0.69f, 0.22f, 0.03f, W);
            p.Segment(0.43f, 0.28f, 0.69f, 0.22f, 0.045f, W);
        }
        else
        {
            p.Box(0.3f, 0.48f, 0.07f, 0.09f, 0.01f, W);
            p.Polygon(W, new(0.3f, 0.48f), new(0.5f, 0.26f), new(0.5f, 0.7f));
            if (on)
            {
                p.Ring(0.5f, 0.48f, 0.13f, 0.035f, W);
                p.Ring(0.5f, 0.48f, 0.23f, 0.035f, W);
                // Cover the rings' left halves with the badge colour, leaving the waves.
                p.Box(0.36f, 0.48f, 0.14f, 0.3f, 0f, fill);
                // The covering box spans x 0.22 to 0.5 and so hides the speaker too, which is why
                // it is painted a second time. The box's corners lie 0.41 from the badge centre,
                // just inside the pale ring, so the ring stays whole.
                p.Box(0.3f, 0.48f, 0.07f, 0.09f, 0.01f, W);
                p.Polygon(W, new(0.3f, 0.48f), new(0.5f, 0.26f), new(0.5f, 0.7f));
            }
        }
        if (!on) p.Segment(0.24f, 0.24f, 0.76f, 0.74f, 0.045f, Color.Hex("#e23b3b"));
    }
}

/// <summary>Paints anti-aliased shapes (signed distances in 0..1 icon units) into an RGBA buffer.</summary>
internal sealed class IconPainter
{
    private readonly int _n;
    /// <summary>
    /// One entry per pixel, row by row, starting fully transparent. Storing colour already
    /// multiplied by alpha lets Erase scale all four channels alike without shifting the hue.
    /// </summary>
    private readonly float[] _r, _g, _b, _a; // premultiplied

    public IconPainter(int size)
    {
        _n = size;
        _r = new float[size * size]; _g = new float[size * size]; _b = new float[size * size]; _a = new float[size * size];
    }

    /// <summary>
    /// Like the other distance functions, negative inside, zero on the edge and positive outside,
    /// in icon units.
    /// </summary>
    public static float CircleSdf(Vector2 q, float cx, float cy, float r) => Vector2.Distance(q, new Vector2(cx, cy)) - r;

    /// <summary>
    /// Takes half sizes measured to the outer edge, rounding included, so the radius should not
    /// exceed the smaller half.
    /// </summary>
    public static float BoxSdf(Vector2 q, float cx, float cy, float hw, float hh, float radius)
    {
        var d = Vector2.Abs(q - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        // The first term measures points beyond the inner box, the second those within it. At the
        // centre of a box with halves 0.08 and 0.25 and radius 0.03: 0 - 0.05 - 0.03 = -0.08, the
        // distance to the nearest side.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    }

    public static float SegmentSdf(Vector2 q, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping t to the two ends gives the stroke round caps. The length test avoids dividing
        // zero by zero when both ends coincide, as in one call in Pencil; the shape is then a dot
        // around a.
        float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(q, a + ab * t) - halfWidth;
    }

    public void Circle(float cx, float cy, float r, Color c) => Paint(q => CircleSdf(q, cx, cy, r), c);
    /// <summary>
    /// The stroke is centred on the radius: r 0.38 with width 0.06 covers 0.35 to 0.41.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Color c) => Paint(q => MathF.Abs(CircleSdf(q, cx, cy, r)) - width * 0.5f, c);
    public void Box(float cx, float cy, float hw, float hh, float radius, Color c) => Paint(q => BoxSdf(q, cx, cy, hw, hh, radius), c);
    /// <summary>
    /// Width here is the full stroke, halved for the distance function, whereas Box takes half
    /// sizes.
    /// </summary>
    public void Segment(float ax, float ay, float bx, float by, float width, Color c) =>
        Paint(q => SegmentSdf(q, new(ax, ay), new(bx, by), width * 0.5f), c);
    public void EraseSegment(float ax, float ay, float bx, float by, float width) =>
        Erase(q => SegmentSdf(q, new(ax, ay), new(bx, by), width * 0.5f));

    /// <summary>A convex polygon (corners in either winding).</summary>
    public void Polygon(Color c, params Vector2[] pts)
    {
        // Signed area tells the winding; edges then measure outward distance consistently.
        float area = 0;
        // Sums twice the signed area, of which only the sign is used. The Play triangle gives
        // +0.276, so its edge normals need no flip.
        for (int i = 0; i < pts.Length; i++) { var a = pts[i]; var b = pts[(i + 1) % pts.Length]; area += a.X * b.Y - b.X * a.Y; }
        float sign = area >= 0 ? 1f : -1f;
        Paint(q =>
        {
            float d = float.MinValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                var e = b - a;
                var n = Vector2.Normalize(new Vector2(e.Y, -e.X)) * sign;
                // The largest distance over all edge lines is negative only inside every one,
                // which is why the corners must form a convex shape. Neighbouring corners must
                // differ, since normalising a zero-length edge gives NaN.
                d = MathF.Max(d, Vector2.Dot(q - a, n));
            }
            return d;
        }, c);
    }

    private void Paint(Func<Vector2, float> sdf, Color c)
    {
        float px = 1f / _n;
        for (int y = 0; y < _n; y++)
            for (int x = 0; x < _n; x++)
            {
                // Samples at the pixel's centre and converts the distance from icon units to
                // pixels.
                float d = sdf(new Vector2((x + 0.5f) * px, (y + 0.5f) * px)) * _n;
                // Coverage falls from 1 to 0 across one pixel: distance -0.5 gives 1, 0 gives 0.5
                // and 0.5 gives 0. The colour's alpha then scales it.
                float cov = Math.Clamp(0.5f - d, 0f, 1f) * c.a;
                if (cov <= 0f) continue;
                int i = y * _n + x;
                // Source-over blending on premultiplied values: the new colour is weighted by
                // coverage and the old one by what remains. A half-transparent highlight on an
                // opaque pixel keeps alpha at 0.5 + 1 × 0.5 = 1.
                _r[i] = c.r * cov + _r[i] * (1 - cov);
                _g[i] = c.g * cov + _g[i] * (1 - cov);
                _b[i] = c.b * cov + _b[i] * (1 - cov);
                _a[i] = cov + _a[i] * (1 - cov);
            }
    }

    /// <summary>Cuts a shape out of what is painted so far.</summary>
    public void Erase(Func<Vector2, float> sdf)
    {
        float px = 1f / _n;
        for (int y = 0; y < _n; y++)
            for (int x = 0; x < _n; x++)
            {
                float d = sdf(new Vector2((x + 0.5f) * px, (y + 0.5f) * px)) * _n;
                // Uses the same one-pixel edge as Paint but takes no colour, so the inside of the
                // shape becomes fully transparent.
                float keep = 1f - Math.Clamp(0.5f - d, 0f, 1f);
                int i = y * _n + x;
                _r[i] *= keep; _g[i] *= keep; _b[i] *= keep; _a[i] *= keep;
            }
    }

    /// <summary>
    /// Converts the buffer to four bytes per pixel, RGBA, dividing alpha back out of the colour.
    /// The painter's own buffer is left unchanged.
    /// </summary>
    public Texture2D ToTexture(string name)
    {
        var px = new byte[_n * _n * 4];
        for (int i = 0; i < _n * _n; i++)
        {
            float a = _a[i];
            // Nearly empty pixels get factor 0 and become transparent black, which avoids dividing
            // by zero.
            float inv = a > 1e-5f ? 1f / a : 0f;
            // Adding 0.5 makes the cast round to nearest. A white pixel at coverage 0.25 stores
            // 0.25 in red and alpha, so red returns to 255 and alpha becomes 64.
            px[i * 4] = (byte)Math.Clamp(_r[i] * inv * 255f + 0.5f, 0, 255);
            px[i * 4 + 1] = (byte)Math.Clamp(_g[i] * inv * 255f + 0.5f, 0, 255);
            px[i * 4 + 2] = (byte)Math.Clamp(_b[i] * inv * 255f + 0.5f, 0, 255);
            px[i * 4 + 3] = (byte)Math.Clamp(a * 255f + 0.5f, 0, 255);
        }
        return new Texture2D(_n, _n, px) { name = name };
    }
}
