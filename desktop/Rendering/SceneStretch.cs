using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Responder.Desktop.Rendering;

/// <summary>
/// The 3D view drawn smaller than the window and stretched over it with bilinear filtering, the
/// UI drawn on top at full size. On Mesa's software renderer anything drawn into the window takes
/// the general shading path per pixel, because the window has a depth buffer. So the view is
/// stretched into a window-sized target of its own (one colour buffer, no depth, the window's
/// blue-first byte order) by a shader that only reads the texture, which that renderer draws on
/// its much cheaper path for plain 2D copies; the UI is drawn onto the same target, and the
/// finished picture is handed to the window in one copy. The target is kept top row first, as
/// the window stores its pixels, so that copy is a plain copy of memory. On other drivers the same
/// steps are an ordinary stretch and copy.
/// </summary>
internal sealed class SceneStretch : IDisposable
{
    private RenderTexture2D _scene;
    private bool _hasScene;
    private uint _wideFbo, _wideTexture;
    private int _wideWidth, _wideHeight;
    private Shader _copy;
    private bool _hasCopy;

    // a fragment shader that is only a texture read: no colour multiply, so the renderer can
    // treat the stretch as a copy
    private const string CopyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, fragTexCoord); }
";

    /// <summary>The off-screen target the 3D view is drawn into, made again when its size changes.</summary>
    public RenderTexture2D SceneTarget(int w, int h)
    {
        if (_hasScene && _scene.Texture.Width == w && _scene.Texture.Height == h) return _scene;
        if (_hasScene) Raylib.UnloadRenderTexture(_scene);
        _scene = Raylib.LoadRenderTexture(w, h);
        // stored in the window's byte order (blue first): the copy path reads only that order
        SetBgraStorage(_scene.Texture.Id, w, h);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        _hasScene = true;
        return _scene;
    }

    /// <summary>
    /// The window-sized target the UI is drawn into while a stretched view is shown, so drawing
    /// into a texture of its own ends by going back to it, not to the window.
    /// </summary>
    private static RenderTexture2D? _uiTarget;

    /// <summary>Goes back to drawing into the window's picture after drawing into a texture (outside any other mode).</summary>
    public static void ResumeWindow()
    {
        if (_uiTarget is not { } t) return;
        Raylib.BeginTextureMode(t);
        TurnOver(t.Texture.Height);
    }

    /// <summary>
    /// Clips to a rectangle of window pixels (top-left origin) wherever the UI is being drawn: in
    /// the turned-over window-sized target its rows run the other way.
    /// </summary>
    public static void BeginScissor(int x, int y, int w, int h)
    {
        if (_uiTarget is not { } t || Rlgl.GetActiveFramebuffer() != t.Id)
        {
            Raylib.BeginScissorMode(x, y, w, h);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
    }

    /// <summary>
    /// Makes what is drawn next land upside down in the API's coordinates (top row first in
    /// memory, as the window stores it). Turning the picture over turns triangles round too, so
    /// nothing is culled by its facing meanwhile (the UI is flat).
    /// </summary>
    private static void TurnOver(int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Translatef(0f, height, 0f);
        Rlgl.Scalef(1f, -1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Covers a window-sized target with the view last drawn into <see cref="SceneTarget"/> and
    /// leaves it bound, so what is drawn next (the UI) lands on it, until <see cref="Present"/>.
    /// </summary>
    public void Begin(int width, int height)
    {
        var src = _scene.Texture;
        if (WindowMultisampled())
        {
            // a copy into a multisampled window is not allowed: stretched straight into it
            Rlgl.DisableDepthTest();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        var wide = WideTarget(width, height);
        if (!_hasCopy)
        {
            _copy = Raylib.LoadShaderFromMemory(null, CopyFragment);
            _hasCopy = true;
        }
        Raylib.BeginTextureMode(wide);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        // the scene target is stored bottom row first; the wide one must be top row first, so the
        // picture is drawn upside down in its own coordinates
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, src.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        TurnOver(height);
        _uiTarget = wide;
    }

    /// <summary>Hands the finished picture (view and UI) to the window.</summary>
    public void Present()
    {
        if (_uiTarget == null) return;
        _uiTarget = null;
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableScissorTest(); // a copy between framebuffers is clipped by it
        // the window keeps its top row first: a copy turned over in the API's coordinates is,
        // in memory, a straight copy
        glBindFramebuffer(GlReadFramebuffer, _wideFbo);
        glBindFramebuffer(GlDrawFramebuffer, 0);
        glBlitFramebuffer(0, 0, _wideWidth, _wideHeight, 0, _wideHeight, _wideWidth, 0, GlColorBufferBit, GlNearest);
        glBindFramebuffer(GlFramebuffer, 0);
    }

    private int _windowSamples = -1;

    /// <summary>Whether the window has multisampled buffers (asked once, with the window's framebuffer bound).</summary>
    private bool WindowMultisampled()
    {
        if (_windowSamples < 0)
        {
            glGetIntegerv(GlSampleBuffers, out int buffers);
            _windowSamples = buffers;
        }
        return _windowSamples > 0;
    }

    private RenderTexture2D WideTarget(int w, int h)
    {
        if (_wideFbo == 0 || _wideWidth != w || _wideHeight != h)
        {
            UnloadWide();
            _wideFbo = Rlgl.LoadFramebuffer();
            glGenTextures(1, out _wideTexture);
            SetBgraStorage(_wideTexture, w, h);
            Rlgl.FramebufferAttach(_wideFbo, _wideTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(_wideFbo)) throw new InvalidOperationException($"the {w}x{h} target of the stretched view is incomplete");
            _wideWidth = w; _wideHeight = h;
        }
        return new RenderTexture2D
        {
            Id = _wideFbo,
            Texture = new Texture2D { Id = _wideTexture, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// Gives a texture 8-bit storage in blue-green-red-alpha order, one level, nearest filtering
    /// until set otherwise. An unsized internal format lets the driver keep the order it is given.
    /// </summary>
    private static void SetBgraStorage(uint texture, int w, int h)
    {
        glBindTexture(GlTexture2D, texture);
        glTexImage2D(GlTexture2D, 0, GlRgba, w, h, 0, GlBgra, GlUnsignedByte, IntPtr.Zero);
        glTexParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        glTexParameteri(GlTexture2D, GlTextureMaxLevel, 0);
        glBindTexture(GlTexture2D, 0);
    }

    private void UnloadWide()
    {
        if (_wideFbo == 0) return;
        Rlgl.UnloadFramebuffer(_wideFbo);
        Rlgl.UnloadTexture(_wideTexture);
        _wideFbo = 0; _wideTexture = 0;
    }

    public void Dispose()
    {
        if (_hasScene) Raylib.UnloadRenderTexture(_scene);
        _hasScene = false;
        UnloadWide();
        if (_hasCopy) Raylib.UnloadShader(_copy);
        _hasCopy = false;
    }

    private const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800, GlTextureMaxLevel = 0x813D, GlNearest = 0x2600;
    private const int GlSampleBuffers = 0x80A8;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    [DllImport("libGL.so.1")] private static extern void glGetIntegerv(int name, out int value);
    [DllImport("libGL.so.1")] private static extern void glBindTexture(int target, uint texture);
    [DllImport("libGL.so.1")] private static extern void glGenTextures(int n, out uint textures);
    [DllImport("libGL.so.1")] private static extern void glTexParameteri(int target, int name, int value);
    [DllImport("libGL.so.1")] private static extern void glTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, IntPtr data);
    [DllImport("libGL.so.1")] private static extern void glBindFramebuffer(int target, uint framebuffer);
    [DllImport("libGL.so.1")] private static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, int mask, int filter);
}
