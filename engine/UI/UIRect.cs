using System.Numerics;

namespace Responder.Engine;

/// <summary>A rectangle in the 1280×720 reference space, origin top left, Y down (as it is drawn).</summary>
public readonly struct UIRect : IEquatable<UIRect>
{
    public readonly float x, y, width, height;

    public UIRect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);

    /// <summary>Left and top edges inclusive, right and bottom exclusive, so touching rects never both hit.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public bool Equals(UIRect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override bool Equals(object? obj) => obj is UIRect r && Equals(r);
    public override int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(UIRect a, UIRect b) => a.Equals(b);
    public static bool operator !=(UIRect a, UIRect b) => !a.Equals(b);
    public override string ToString() => $"(x {x:0.##}, y {y:0.##}, w {width:0.##}, h {height:0.##})";
}

/// <summary>
/// Anchors of a widget in its parent's rect (0..1, (0,0) bottom left). A single point when
/// <see cref="min"/> equals <see cref="max"/>; a stretched area otherwise. Converts from a Vector2 point.
/// </summary>
public readonly struct Anchor
{
    public readonly Vector2 min, max;
    public Anchor(Vector2 min, Vector2 max) { this.min = min; this.max = max; }
    public Anchor(float x, float y) { min = max = new Vector2(x, y); }

    public static implicit operator Anchor(Vector2 point) => new(point, point);

    public static Anchor TopLeft => new(0f, 1f);
    public static Anchor Top => new(0.5f, 1f);
    public static Anchor TopRight => new(1f, 1f);
    public static Anchor Left => new(0f, 0.5f);
    public static Anchor Center => new(0.5f, 0.5f);
    public static Anchor Right => new(1f, 0.5f);
    public static Anchor BottomLeft => new(0f, 0f);
    public static Anchor Bottom => new(0.5f, 0f);
    public static Anchor BottomRight => new(1f, 0f);
    /// <summary>The whole parent rect; the size given to a builder is then added to it (0,0 = fill).</summary>
    public static Anchor Stretch => new(Vector2.Zero, Vector2.One);
    /// <summary>Full width along the top edge.</summary>
    public static Anchor TopStretch => new(new Vector2(0f, 1f), Vector2.One);
    /// <summary>Full width along the bottom edge.</summary>
    public static Anchor BottomStretch => new(Vector2.Zero, new Vector2(1f, 0f));
}
