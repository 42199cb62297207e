using System.Runtime.InteropServices;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The one texture the UI's cached pictures live in: widget layers in the upper part, texts in
/// the lower left, a still picture (the minimap's town) in the lower right and a white block in
/// its last corner, which plain shapes are drawn with, so they join the same call. Everything
/// drawn from it in a row is one draw call, so a HUD of still panels and the texts shown from
/// their pictures between them costs a call or two, not one per piece
/// (each texture change is another call, and the software renderer's work per call is most of
/// what a still HUD costs). Pictures are copied in; the texture is never a render target, which
/// the software renderer samples much more slowly.
/// </summary>
internal sealed class UiAtlas : IDisposable
{
    public const int Width = 2048, Height = 2048;
    /// <summary>The widget layers' part: rows 0 to this, across the whole width.</summary>
    public const int LayerHeight = 1024;
    /// <summary>The texts' part: a square of this side from row <see cref="LayerHeight"/>, at the left.</summary>
    public const int TextSize = 1024;
    /// <summary>The still picture's part: a square of this side from (<see cref="TextSize"/>, <see cref="LayerHeight"/>).</summary>
    public const int PictureSize = 1016;
    /// <summary>The white block: the last <see cref="WhiteSide"/> rows and columns.</summary>
    private const int WhiteSide = 4;
    /// <summary>Texture coordinates of a white texel, for untextured shapes.</summary>
    public const float WhiteU = (Width - WhiteSide / 2) / (float)Width, WhiteV = (Height - WhiteSide / 2) / (float)Height;

    private Responder.Engine.Texture2D? _picture;
    private int _pictureVersion;
    private float _pictureScale = 1f;

    private Texture2D _texture;
    private bool _loaded;

    public Texture2D Texture { get { Load(); return _texture; } }

    /// <summary>Copies <paramref name="width"/>×<paramref name="height"/> RGBA pixels in at a place given in texture rows (the first row is row 0).</summary>
    public unsafe void Upload(int x, int y, int width, int height, void* pixels)
    {
        Load();
        Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, width, height), pixels);
    }

    /// <summary>
    /// Makes <paramref name="picture"/> the one held in the picture part (copied in once, again when
    /// its version moves), shrunk to fit by averaging; gives the atlas pixels per picture pixel.
    /// </summary>
    public unsafe float Picture(Responder.Engine.Texture2D picture)
    {
        if (ReferenceEquals(picture, _picture) && picture.Version == _pictureVersion) return _pictureScale;
        _picture = picture;
        _pictureVersion = picture.Version;
        int side = Math.Max(picture.Width, picture.Height);
        float scale = _pictureScale = side <= PictureSize ? 1f : PictureSize / (float)side;
        int w = Math.Max(1, (int)(picture.Width * scale)), h = Math.Max(1, (int)(picture.Height * scale));
        var shrunk = Shrink(picture.Pixels, picture.Width, picture.Height, w, h);
        fixed (byte* p = shrunk) Upload(TextSize, LayerHeight, w, h, p);
        return scale;
    }

    /// <summary>A picture scaled down to w × h, each pixel the mean of a 2 × 2 grid of samples over its area.</summary>
    internal static byte[] Shrink(byte[] rgba, int width, int height, int w, int h)
    {
        if (w == width && h == height) return rgba;
        var output = new byte[w * h * 4];
        float sx = width / (float)w, sy = height / (float)h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < 2; j++)
                    for (int i = 0; i < 2; i++)
                    {
                        int px = Math.Min(width - 1, (int)((x + (i + 0.5f) * 0.5f) * sx));
                        int py = Math.Min(height - 1, (int)((y + (j + 0.5f) * 0.5f) * sy));
                        int k = (py * width + px) * 4;
                        r += rgba[k]; g += rgba[k + 1]; b += rgba[k + 2]; a += rgba[k + 3];
                    }
                int o = (y * w + x) * 4;
                output[o] = (byte)((r + 2) / 4); output[o + 1] = (byte)((g + 2) / 4); output[o + 2] = (byte)((b + 2) / 4); output[o + 3] = (byte)((a + 2) / 4);
            }
        return output;
    }

    /// <summary>Where a picture pixel lands in the atlas, as texture coordinates.</summary>
    public System.Numerics.Vector2 PictureUv(System.Numerics.Vector2 picturePixel) =>
        new((TextSize + picturePixel.X * _pictureScale) / Width, (LayerHeight + picturePixel.Y * _pictureScale) / Height);

    private RenderTexture2D _scratch;

    /// <summary>Starts drawing a picture of <paramref name="width"/>×<paramref name="height"/> at the origin of a scratch target cleared to nothing (outside any other mode).</summary>
    public void BeginPicture(int width, int height)
    {
        _scratch = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(_scratch);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
    }

    /// <summary>
    /// Ends the picture, goes back to where the UI is being drawn, and gives its pixels (rows
    /// bottom first, as a render target keeps them); the caller unloads the image. The target is
    /// not kept: pictures are shown from plain copies, which the software renderer samples much
    /// faster (measured: the UI three to four times dearer drawn from render targets).
    /// </summary>
    public Image EndPicture()
    {
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(_scratch.Texture);
        // letting the target go binds the window's framebuffer, so the way back to where the UI
        // is drawn comes after it (else the rest of the UI lands in the window, under the
        // stretched view's copy, and the frame shows no UI at all)
        Raylib.UnloadRenderTexture(_scratch);
        SceneStretch.ResumeWindow();
        return image;
    }

    /// <summary>Rows cleared per upload when the atlas is made.</summary>
    private const int ClearBand = 64;

    /// <summary>
    /// Makes the texture empty but for the white block. It is cleared band by band from one small
    /// buffer: a whole cleared picture to copy from would be another 16 MB for a moment, each
    /// time a renderer starts.
    /// </summary>
    private unsafe void Load()
    {
        if (_loaded) return;
        var id = Rlgl.LoadTexture(null, Width, Height, PixelFormat.UncompressedR8G8B8A8, 1);
        _texture = new Texture2D { Id = id, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _loaded = true;
        var zeros = NativeMemory.AllocZeroed((nuint)(Width * ClearBand * 4));
        try
        {
            for (int y = 0; y < Height; y += ClearBand) Upload(0, y, Width, Math.Min(ClearBand, Height - y), zeros);
        }
        finally { NativeMemory.Free(zeros); }
        var white = stackalloc uint[WhiteSide * WhiteSide];
        new Span<uint>(white, WhiteSide * WhiteSide).Fill(0xffffffff);
        Upload(Width - WhiteSide, Height - WhiteSide, WhiteSide, WhiteSide, white);
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_texture);
        _loaded = false;
        _picture = null;
    }
}
