namespace Responder.Engine;

/// <summary>
/// An RGBA8 picture held in memory. The desktop host uploads it to the GPU once per
/// <see cref="Version"/>; headless runs just keep the pixels.
/// </summary>
public sealed class Texture2D
{
    public string name = "";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Row-major RGBA bytes, top row first.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bumped whenever pixels change so hosts can re-upload.</summary>
    public int Version { get; private set; }
    /// <summary>
    /// Called by a host just before it reads the pixels to draw them, so a picture painted on demand
    /// (a minimap) costs nothing in a run that never draws it; it paints and calls <see cref="Apply"/>.
    /// </summary>
    public Action BeforeUse;

    public Texture2D(int width, int height, byte[] rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer size does not match");
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = (byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255);
        Pixels[i + 1] = (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255);
        Pixels[i + 2] = (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255);
        Pixels[i + 3] = (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}
