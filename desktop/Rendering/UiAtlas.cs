using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The one texture the UI's cached pictures live in: widget layers in the upper part, texts in
/// the lower left. Everything drawn from it in a row is one draw call, so a HUD of still panels
/// and the texts shown from their pictures between them costs a call or two, not one per piece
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

    private Texture2D _texture;
    private bool _loaded;

    public Texture2D Texture { get { Load(); return _texture; } }

    /// <summary>Copies <paramref name="width"/>×<paramref name="height"/> RGBA pixels in at a place given in texture rows (the first row is row 0).</summary>
    public unsafe void Upload(int x, int y, int width, int height, void* pixels)
    {
        Load();
        Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, width, height), pixels);
    }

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
        SceneStretch.ResumeWindow();
        var image = Raylib.LoadImageFromTexture(_scratch.Texture);
        Raylib.UnloadRenderTexture(_scratch);
        return image;
    }

    private void Load()
    {
        if (_loaded) return;
        var clear = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        _texture = Raylib.LoadTextureFromImage(clear);
        Raylib.UnloadImage(clear);
        _loaded = true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadTexture(_texture);
        _loaded = false;
    }
}
