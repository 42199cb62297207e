#nullable enable
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Finished texts (shadow, eight outline passes and the fill) kept as pictures in the texts' part
/// of the <see cref="UiAtlas"/>, so a text that did not change since the last frame costs one quad instead of nine
/// passes over its glyphs; and, since every layer shares the atlas, neighbouring texts still
/// batch. A text is drawn again only when something that shapes it changes (its string, size,
/// colours, box, the window's scale); a fade is applied when the layer is drawn. When the atlas is
/// full it is emptied and what the frame shows is drawn again. A new text is drawn into a target of
/// its own size and only its pixels copied into the atlas, so a clock's tick moves a few kilobytes,
/// not the whole atlas.
/// </summary>
internal sealed class TextLayerCache : IDisposable
{
    /// <summary>What decides a text's picture; its place on the screen does not.</summary>
    internal readonly record struct Key(string Text, int Style, float Size, float Zoom, uint Color, uint Outline, float OutlineWidth,
        uint Shadow, float ShadowX, float ShadowY, float BoxWidth, float BoxHeight, int Alignment, bool Wrap);

    /// <summary>A text's picture: its pixels in the atlas and where they sit against the text's box (reference units).</summary>
    internal sealed class Layer
    {
        public int X, Y, Width, Height;
        public float Left, Top;
    }

    public const int AtlasSize = UiAtlas.TextSize;
    private const int Gap = 1;

    private readonly UiAtlas _atlas;
    private readonly Dictionary<Key, Layer> _layers = new();
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>Texts drawn into the atlas since the cache was made (what a test reads to see that unchanged texts are not drawn again).</summary>
    public int Renders { get; private set; }
    /// <summary>Times the atlas was emptied because it was full.</summary>
    public int Resets { get; private set; }
    public int Count => _layers.Count;

    public Texture2D Texture => _atlas.Texture;

    public TextLayerCache(UiAtlas atlas) => _atlas = atlas;

    public bool TryGet(in Key key, out Layer layer) => _layers.TryGetValue(key, out layer!);

    /// <summary>
    /// Room for a new picture of <paramref name="width"/>×<paramref name="height"/> pixels, or null
    /// when it can never fit (drawn directly then). A full atlas is emptied and nothing is
    /// reserved (<paramref name="reset"/>): layers handed out before in the same frame are gone,
    /// so the caller reserves all of the frame's again, this one too. (Handing this one out from
    /// the emptied atlas would leave it known but never drawn when the caller starts again, shown
    /// with whatever an earlier text left in its place.)
    /// </summary>
    public Layer? Reserve(in Key key, int width, int height, out bool reset)
    {
        reset = false;
        if (width <= 0 || height <= 0 || width > AtlasSize || height > AtlasSize) return null;
        if (_shelfX + width > AtlasSize) { _shelfY += _shelfHeight + Gap; _shelfX = 0; _shelfHeight = 0; }
        if (_shelfY + height > AtlasSize)
        {
            _layers.Clear();
            _shelfX = _shelfY = _shelfHeight = 0;
            Resets++;
            reset = true;
            return null;
        }
        var layer = new Layer { X = _shelfX, Y = _shelfY, Width = width, Height = height };
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        _layers[key] = layer;
        Renders++;
        return layer;
    }

    /// <summary>Starts drawing a layer's picture, at the origin of a target its size (outside any other mode).</summary>
    public void BeginDrawing(Layer l)
    {
        _atlas.BeginPicture(l.Width, l.Height);
    }

    /// <summary>Copies the picture into the layer's place in the atlas.</summary>
    public void EndDrawing(Layer l)
    {
        var image = _atlas.EndPicture();
        // the picture's rows come bottom first, as the atlas keeps them (see Source)
        unsafe { _atlas.Upload(l.X, Row(l), l.Width, l.Height, image.Data); }
        Raylib.UnloadImage(image);
    }

    /// <summary>The atlas rectangle of a layer as a source for drawing it the right way up (render targets are stored upside down).</summary>
    public static Rectangle Source(Layer l) => new(l.X, Row(l), l.Width, -l.Height);

    /// <summary>The atlas row a layer's picture starts at (its rows bottom first, as a render target gives them).</summary>
    private static int Row(Layer l) => UiAtlas.LayerHeight + AtlasSize - l.Y - l.Height;

    public void Dispose()
    {
        _layers.Clear();
    }
}
