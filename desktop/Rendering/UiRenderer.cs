using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using EColor = Responder.Engine.Color;
using Image = Responder.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Draws the UI over the 3D view in the 1280×720 reference space, scaled to the window and
/// letterboxed: rounded, outlined and gradient images, sprites, filled bars and radial dials,
/// texts with wrapping, alignment, outline, shadow and the text field's caret. When the window's
/// shape differs from the reference space, widgets are clipped to the letterboxed area (what is laid
/// out beyond its edges, like a panel parked off screen, stays unseen), and plain backdrops that run
/// from edge to edge (veils, shades along the top or bottom) bleed on to the window's edges, so the
/// bars never show a seam. Texts are drawn once into a <see cref="TextLayerCache"/> and shown from
/// there while they stay the same.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly Fonts _fonts;
    private readonly TextureCache _textures;
    private readonly List<Graphic> _drawList = new();
    private readonly Vector2[] _outer = new Vector2[4 * 17];
    private readonly Vector2[] _inner = new Vector2[4 * 17];
    private readonly Vector2[] _fan = new Vector2[128];
    private readonly List<(int start, int length, float width)> _lines = new();
    private float _zoom = 1f;
    // the window in reference units, and the letterboxed area in window pixels, while they differ
    private bool _letterboxed, _clipping;
    private UIRect _window;
    private (int x, int y, int w, int h) _band;
    private readonly UiAtlas _atlas = new();
    private readonly MapViewDrawer _maps = new();
    private readonly TextLayerCache _textLayers;
    private readonly Dictionary<Graphic, TextLayerCache.Layer> _frameLayers = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Text text, TextLayerCache.Layer layer)> _toRender = new();
    private Vector2 _offset;
    // each text's key in the last frame: one that changes from frame to frame (a pulsing button,
    // a counter running) is drawn directly, so it does not fill the atlas with pictures used once
    private Dictionary<Text, Seen> _lastKeys = new(ReferenceEqualityComparer.Instance), _keys = new(ReferenceEqualityComparer.Instance);
    /// <summary>A text's keys in a frame: its own, and the same without its scale (what stays put while it breathes).</summary>
    private readonly record struct Seen(TextLayerCache.Key Key, int Draws, TextLayerCache.Key Unscaled, int UnscaledDraws);
    // a text whose only change is its scale (a breathing title) is drawn from one layer made at
    // the largest scale it reached, shown smaller, instead of rasterized again every frame
    private readonly Dictionary<Text, (TextLayerCache.Key unscaled, TextLayerCache.Key key, float scale)> _breaths = new(ReferenceEqualityComparer.Instance);
    // the scale a text's layer is shown at this frame, against the scale it was made at (absent: 1)
    private readonly Dictionary<Text, float> _frameShrink = new(ReferenceEqualityComparer.Instance);
    /// <summary>Draws in a row a text must stay the same before it gets a layer.</summary>
    internal const int SteadyDraws = 8;

    /// <summary>The text layers: how many were drawn, for tests that check unchanged texts are not drawn again.</summary>
    internal TextLayerCache TextLayers => _textLayers;
    /// <summary>Leave texts out of the cache and draw every pass every frame (to compare the two).</summary>
    internal bool CacheTexts = true;
    /// <summary>Leave still widgets out of layers and draw them every frame (to compare the two).</summary>
    internal bool CacheLayers = true;
    private readonly UiLayerCache _layerCache;
    /// <summary>The widget layers: how many were drawn, for tests that check still widgets are not drawn again.</summary>
    internal UiLayerCache Layers => _layerCache;
    // this frame's plan: per draw-list entry its look, pixel bounds and layer (-1 drawn directly)
    private readonly List<WidgetLook> _looks = new(), _memberLooks = new();
    private readonly List<PixelRect> _bounds = new();
    private readonly List<int> _layerOf = new(), _parent = new();
    private readonly List<Planned> _planned = new();
    private readonly List<Graphic> _members = new();
    private readonly List<bool> _skipText = new();
    private (int x, int y) _clipShift;

    public UiRenderer(Fonts fonts, TextureCache textures)
    {
        _fonts = fonts; _textures = textures;
        _textLayers = new TextLayerCache(_atlas);
        _layerCache = new UiLayerCache(_atlas);
    }

    /// <summary>Where the reference space lands in the window: offset and uniform scale.</summary>
    public static (Vector2 offset, float scale) Letterbox(int windowWidth, int windowHeight)
    {
        float s = MathF.Min(windowWidth / UISystem.ReferenceWidth, windowHeight / UISystem.ReferenceHeight);
        return (new Vector2((windowWidth - UISystem.ReferenceWidth * s) * 0.5f, (windowHeight - UISystem.ReferenceHeight * s) * 0.5f), s);
    }

    public int Draw(Runtime rt, int windowWidth, int windowHeight)
    {
        rt.UI.CollectDrawList(_drawList);
        if (_drawList.Count == 0) return 0;
        var (offset, scale) = Letterbox(windowWidth, windowHeight);
        _zoom = scale;
        _letterboxed = offset.X >= 1f || offset.Y >= 1f;
        if (_letterboxed)
        {
            _window = new UIRect(-offset.X / scale, -offset.Y / scale, windowWidth / scale, windowHeight / scale);
            _band = ((int)MathF.Round(offset.X), (int)MathF.Round(offset.Y),
                (int)MathF.Round(UISystem.ReferenceWidth * scale), (int)MathF.Round(UISystem.ReferenceHeight * scale));
        }
        _clipping = false;
        _offset = offset;
        _layerCache.BeginFrame(rt.Time.frameCount, windowWidth, windowHeight);
        PlanLayers(windowWidth, windowHeight);
        // texts go into their layers first, then the widget layers that changed: drawing into a
        // texture ends every other mode
        _frameLayers.Clear();
        if (CacheTexts) PrepareTextLayers(scale);
        DrawFreshLayers();
        Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0f, scale));
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _drawList.Count; i++)
        {
            int c = _layerOf[i];
            if (c >= 0)
            {
                if (_planned[c].First == i) ShowLayer(_planned[c].Layer!);
                continue;
            }
            if (c == -1) DrawItem(i);
        }
        Rlgl.DrawRenderBatchActive();
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode2D();
        _layerCache.EndFrame();
        return _drawList.Count;
    }

    private void DrawItem(int i)
    {
        var g = _drawList[i];
        UIRect? bleed = _letterboxed && g is Image bi ? Bleed(bi) : null;
        if (_letterboxed) Clip(bleed == null);
        switch (g)
        {
            case Text t:
                if (_frameLayers.TryGetValue(t, out var layer)) DrawLayer(t, layer);
                else DrawText(t);
                break;
            case Image img: DrawImage(img, bleed); break;
            case MapView map: _maps.Draw(map, map.ScreenRect, _zoom, map.DrawColor.a, _atlas); break;
            default: FillRounded(g.ScreenRect, 0f, g.DrawColor, g.DrawColor); break;
        }
    }

    // ---- widget layers -----------------------------------------------------------------------

    /// <summary>A layer of this frame: its members' indices in the draw list and their pixel bounds.</summary>
    private struct Planned
    {
        public int First, X0, Y0, X1, Y1;
        public UiLayerCache.Layer? Layer;
        public bool Fresh;
    }

    /// <summary>
    /// Splits the draw list into runs of steady widgets and, inside each run, groups the widgets
    /// whose pixels overlap: each group worth it becomes a layer (found in the cache or drawn
    /// fresh). Groups in one run cover different pixels, so each is shown where its first member
    /// stands in the draw order and the picture is the same.
    /// </summary>
    private void PlanLayers(int windowWidth, int windowHeight)
    {
        int n = _drawList.Count;
        _layerOf.Clear(); _bounds.Clear(); _looks.Clear(); _parent.Clear(); _planned.Clear();
        for (int i = 0; i < n; i++)
        {
            var g = _drawList[i];
            var look = WidgetLook.Of(g);
            _looks.Add(look);
            bool steady = _layerCache.IsSteady(g, look) && CacheLayers && Cacheable(g) && !Backdrop(g);
            var bounds = PixelBounds(g, windowWidth, windowHeight);
            _bounds.Add(bounds);
            _parent.Add(i);
            // -2: may join a layer; -1: drawn directly; -3: nothing of it shows (transparent, or
            // outside the window like a panel parked off screen), so it is not drawn and neither
            // joins nor ends a run
            _layerOf.Add(bounds.Empty && Cacheable(g) ? -3 : steady ? -2 : -1);
        }
        int runStart = 0;
        while (runStart < n)
        {
            while (runStart < n && _layerOf[runStart] != -2) runStart++;
            int runEnd = runStart;
            while (runEnd < n && _layerOf[runEnd] != -1) runEnd++;
            for (int i = runStart; i < runEnd; i++)
            {
                if (_layerOf[i] != -2) continue;
                for (int j = runStart; j < i; j++)
                    if (_layerOf[j] == -2 && _bounds[i].Overlaps(_bounds[j])) Union(i, j);
            }
            for (int i = runStart; i < runEnd; i++)
            {
                if (_layerOf[i] != -2) continue;
                int root = Find(i);
                // the root is the group's first member (unions keep the lower index)
                if (root == i)
                {
                    _layerOf[i] = _planned.Count;
                    _planned.Add(new Planned { First = i, X0 = _bounds[i].X0, Y0 = _bounds[i].Y0, X1 = _bounds[i].X1, Y1 = _bounds[i].Y1 });
                }
                else
                {
                    int c = _layerOf[root];
                    _layerOf[i] = c;
                    var p = _planned[c];
                    p.X0 = Math.Min(p.X0, _bounds[i].X0); p.Y0 = Math.Min(p.Y0, _bounds[i].Y0);
                    p.X1 = Math.Max(p.X1, _bounds[i].X1); p.Y1 = Math.Max(p.Y1, _bounds[i].Y1);
                    _planned[c] = p;
                }
            }
            runStart = runEnd;
        }

        // each group: its members in draw order, then its layer, or drawn directly when one
        // widget alone gains nothing from a picture; found again, all fresh, when the atlas was
        // emptied to make room
        for (int attempt = 0; attempt < 2; attempt++)
        {
            bool reset = false;
            for (int c = 0; c < _planned.Count && !reset; c++)
            {
                var p = _planned[c];
                if (_layerOf[p.First] != c) continue;
                _members.Clear(); _memberLooks.Clear();
                for (int i = p.First; i < n; i++)
                    if (_layerOf[i] == c) { _members.Add(_drawList[i]); _memberLooks.Add(_looks[i]); }
                if (_members.Count == 1 && !WorthALayer(_members[0]))
                {
                    _layerOf[p.First] = -1;
                    continue;
                }
                p.Layer = _layerCache.Find(_members, _memberLooks, p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0, attempt == 0, out p.Fresh, out reset);
                _planned[c] = p;
            }
            if (!reset) break;
        }
        // texts inside a layer shown from the cache need no text layer this frame
        _skipText.Clear();
        for (int i = 0; i < n; i++) _skipText.Add(_layerOf[i] == -3 || _layerOf[i] >= 0 && !_planned[_layerOf[i]].Fresh);
    }

    private int Find(int i)
    {
        while (_parent[i] != i) { _parent[i] = _parent[_parent[i]]; i = _parent[i]; }
        return i;
    }

    private void Union(int a, int b)
    {
        a = Find(a); b = Find(b);
        if (a == b) return;
        if (a < b) _parent[b] = a; else _parent[a] = b;
    }

    /// <summary>
    /// A plain rect over half the screen or more (a veil behind a panel) is drawn as the one flat
    /// quad it is: in a layer it would make the layer as large, a full-screen texture blended over
    /// the scene and held in memory (measured: a shade along an edge, a quarter of the screen, is
    /// still cheaper inside the layer of the badges drawn on it).
    /// </summary>
    private bool Backdrop(Graphic g)
    {
        if (g is Image img && (img.sprite?.texture != null || img.type == ImageType.Filled || img.outlineWidth > 0f ||
            img.cornerRadius * img.EffectiveScale * _zoom >= 0.75f)) return false;
        var r = g.ScreenRect;
        return r.width * r.height >= 0.5f * UISystem.ReferenceWidth * UISystem.ReferenceHeight;
    }

    /// <summary>A text field's caret blinks: it is drawn directly.</summary>
    private static bool Cacheable(Graphic g) => g is not Text t || t.CaretIndex < 0;

    /// <summary>One widget alone is worth a layer when it is drawn as many triangles (a plain or gradient rect is one quad, a sprite or a text one textured quad).</summary>
    private bool WorthALayer(Graphic g) => g is Image img && img.sprite?.texture == null &&
        (img.cornerRadius * img.EffectiveScale * _zoom >= 0.75f || img.outlineWidth > 0f || img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360);

    /// <summary>Window pixels a widget can touch (a pixel's margin round it), within the window; empty when it draws nothing.</summary>
    private PixelRect PixelBounds(Graphic g, int windowWidth, int windowHeight)
    {
        UIRect r;
        switch (g)
        {
            case Text t:
                if (!LayerOf(t, _zoom, out _, out var b)) return default;
                float m = t.EffectiveFontSize * 0.1f;
                r = new UIRect(t.ScreenRect.x + b.x - m, t.ScreenRect.y + b.y - m, b.width + 2 * m, b.height + 2 * m);
                break;
            case Image img:
                if (img.DrawColor.a <= 0.002f && (img.outlineWidth <= 0f || img.outlineColor.a <= 0.002f)) return default;
                r = (_letterboxed ? Bleed(img) : null) ?? img.GetDrawRect();
                break;
            default:
                if (g.DrawColor.a <= 0.002f) return default;
                r = g.ScreenRect;
                break;
        }
        if (r.width <= 0f || r.height <= 0f) return default;
        int x0 = (int)MathF.Floor(_offset.X + r.x * _zoom) - 1, y0 = (int)MathF.Floor(_offset.Y + r.y * _zoom) - 1;
        int x1 = (int)MathF.Ceiling(_offset.X + r.xMax * _zoom) + 1, y1 = (int)MathF.Ceiling(_offset.Y + r.yMax * _zoom) + 1;
        var p = new PixelRect(Math.Max(x0, 0), Math.Max(y0, 0), Math.Min(x1, windowWidth), Math.Min(y1, windowHeight));
        return p.Empty ? default : p;
    }

    private readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
    {
        public bool Empty => X1 <= X0 || Y1 <= Y0;
        public bool Overlaps(in PixelRect o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    /// <summary>Draws the layers made or changed this frame into their textures, with the blending that keeps their colour premultiplied.</summary>
    private void DrawFreshLayers()
    {
        for (int c = 0; c < _planned.Count; c++)
        {
            var p = _planned[c];
            if (p.Layer == null || !p.Fresh) continue;
            var layer = p.Layer;
            _layerCache.BeginDrawing(layer);
            // colour: source over; alpha: what covers the pixel so far; so the layer holds
            // premultiplied colour and, made straight (UiLayerCache.EndDrawing) and drawn like any
            // widget, lays down what its members would have, one by one
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.BeginMode2D(new Camera2D(_offset - new Vector2(layer.X, layer.Y), Vector2.Zero, 0f, _zoom));
            Rlgl.DisableBackfaceCulling();
            _clipShift = (layer.X, layer.Y);
            _clipping = false;
            for (int i = p.First; i < _drawList.Count; i++)
                if (_layerOf[i] == c) DrawItem(i);
            Rlgl.DrawRenderBatchActive();
            if (_clipping) Raylib.EndScissorMode();
            _clipping = false;
            _clipShift = (0, 0);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode2D();
            Raylib.EndBlendMode();
            _layerCache.EndDrawing(layer);
        }
    }

    /// <summary>Shows a layer at its place on whole pixels.</summary>
    private void ShowLayer(UiLayerCache.Layer layer)
    {
        if (_letterboxed && _clipping) Clip(false); // the layer's members were clipped as they were drawn into it
        var dest = new Rectangle((layer.X - _offset.X) / _zoom, (layer.Y - _offset.Y) / _zoom, layer.Width / _zoom, layer.Height / _zoom);
        Raylib.DrawTexturePro(layer.Picture, UiLayerCache.Source(layer), dest, Vector2.Zero, 0f, new RColor((byte)255, (byte)255, (byte)255, (byte)255));
    }

    /// <summary>Turns clipping to the letterboxed area on or off; each change flushes the batch, so it is only made when needed.</summary>
    private void Clip(bool on)
    {
        if (on == _clipping) return;
        if (on) SceneStretch.BeginScissor(_band.x - _clipShift.x, _band.y - _clipShift.y, _band.w, _band.h);
        else Raylib.EndScissorMode();
        _clipping = on;
    }

    private UIRect? Bleed(Image img) =>
        img.sprite != null || img.type == ImageType.Filled || img.cornerRadius > 0.5f ? null : BleedRect(img.GetDrawRect(), _window);

    /// <summary>
    /// The rect a plain backdrop at <paramref name="r"/> is drawn over in a window that shows
    /// <paramref name="window"/> of the reference space: when it spans the whole reference width
    /// (or height) it is stretched to the window's edges across, and along on the sides it reaches.
    /// Null when it spans neither.
    /// </summary>
    internal static UIRect? BleedRect(UIRect r, UIRect window)
    {
        const float e = 0.5f;
        float w = UISystem.ReferenceWidth, h = UISystem.ReferenceHeight;
        bool fullWidth = r.x <= e && r.xMax >= w - e, fullHeight = r.y <= e && r.yMax >= h - e;
        if (!fullWidth && !fullHeight) return null;
        float x0 = r.x, y0 = r.y, x1 = r.xMax, y1 = r.yMax;
        if (fullWidth)
        {
            x0 = MathF.Min(x0, window.x); x1 = MathF.Max(x1, window.xMax);
            if (r.y <= e) y0 = MathF.Min(y0, window.y);
            if (r.yMax >= h - e) y1 = MathF.Max(y1, window.yMax);
        }
        if (fullHeight)
        {
            y0 = MathF.Min(y0, window.y); y1 = MathF.Max(y1, window.yMax);
            if (r.x <= e) x0 = MathF.Min(x0, window.x);
            if (r.xMax >= w - e) x1 = MathF.Max(x1, window.xMax);
        }
        return new UIRect(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- images ------------------------------------------------------------------------------

    private void DrawImage(Image img, UIRect? bleed = null)
    {
        var color = img.DrawColor;
        float fade = img.color.a > 0.001f ? img.EffectiveAlpha / img.color.a : img.canvasRendererAlpha;
        float scale = img.EffectiveScale;
        var rect = bleed ?? img.GetDrawRect();
        if (rect.width <= 0f || rect.height <= 0f) return;
        bool filled = img.type == ImageType.Filled;
        if (filled && img.fillAmount <= 0f) { DrawOutline(img, rect, scale, fade); return; }
        float radius = img.cornerRadius * scale;

        if (color.a > 0.002f)
        {
            if (img.sprite?.texture != null)
            {
                var tex = _textures.Get(img.sprite.texture);
                var tint = Gpu.ToRaylib(color);
                if (filled && img.fillMethod == FillMethod.Radial360) FillRadial(img, rect, radius, color, color, tex);
                else if (filled)
                {
                    var part = img.GetFilledRect();
                    float u0 = (part.x - rect.x) / rect.width, u1 = (part.xMax - rect.x) / rect.width;
                    float v0 = (part.y - rect.y) / rect.height, v1 = (part.yMax - rect.y) / rect.height;
                    var src = new Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
                    Raylib.DrawTexturePro(tex, src, new Rectangle(part.x, part.y, part.width, part.height), Vector2.Zero, 0f, tint);
                }
                else if (img.type == ImageType.Sliced && img.sprite.border != Vector4.Zero)
                {
                    var b = img.sprite.border; // left, bottom, right, top
                    var info = new NPatchInfo { Source = new Rectangle(0, 0, tex.Width, tex.Height), Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch };
                    Raylib.DrawTextureNPatch(tex, info, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, tint);
                }
                else
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, tint);
            }
            else
            {
                var bottom = color;
                if (img.gradientBottom is { } gb)
                {
                    var t = img.Tint;
                    bottom = new EColor(gb.r * t.r, gb.g * t.g, gb.b * t.b, gb.a * t.a * fade);
                }
                if (filled && img.fillMethod == FillMethod.Radial360) FillRadial(img, rect, radius, color, bottom, null);
                else if (filled)
                {
                    var part = img.GetFilledRect();
                    // the gradient belongs to the whole bar, not to the filled part
                    var top = LerpY(color, bottom, rect, part.y);
                    var bot = LerpY(color, bottom, rect, part.yMax);
                    FillRounded(part, radius, top, bot);
                }
                else FillRounded(rect, radius, color, bottom);
            }
        }
        DrawOutline(img, rect, scale, fade);
    }

    private void DrawOutline(Image img, UIRect rect, float scale, float fade)
    {
        if (img.outlineWidth <= 0f) return;
        var oc = img.outlineColor;
        var c = new EColor(oc.r, oc.g, oc.b, oc.a * fade);
        if (c.a > 0.002f) StrokeRounded(rect, img.cornerRadius * scale, img.outlineWidth * scale, c);
    }

    private static EColor LerpY(EColor top, EColor bottom, UIRect r, float y) => Color_Lerp(top, bottom, r.height <= 0 ? 0 : (y - r.y) / r.height);
    private static EColor Color_Lerp(EColor a, EColor b, float t) => EColor.Lerp(a, b, t);

    private int Segments(float radius) => Math.Clamp((int)(radius * _zoom / 2.5f), 2, 16);

    /// <summary>Perimeter of a rounded rect, clockwise on screen from the top-left arc.</summary>
    private int Perimeter(UIRect r, float radius, Vector2[] into, int segments)
    {
        int n = 0;
        float x0 = r.x + radius, x1 = r.xMax - radius, y0 = r.y + radius, y1 = r.yMax - radius;
        void Arc(float cx, float cy, float a0, Vector2[] dst)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = (a0 + 90f * i / segments) * MathF.PI / 180f;
                dst[n++] = new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius);
            }
        }
        Arc(x0, y0, 180f, into); Arc(x1, y0, 270f, into); Arc(x1, y1, 0f, into); Arc(x0, y1, 90f, into);
        return n;
    }

    private void FillRounded(UIRect r, float radius, EColor top, EColor bottom)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        if (radius * _zoom < 0.75f)
        {
            Rlgl.CheckRenderBatchLimit(4);
            BeginShapes(DrawMode.Quads);
            Col(top); Rlgl.Vertex2f(r.x, r.y);
            Col(bottom); Rlgl.Vertex2f(r.x, r.yMax);
            Col(bottom); Rlgl.Vertex2f(r.xMax, r.yMax);
            Col(top); Rlgl.Vertex2f(r.xMax, r.y);
            EndShapes();
            return;
        }
        int n = Perimeter(r, radius, _outer, Segments(radius));
        var c = r.center;
        Rlgl.CheckRenderBatchLimit(n * 4);
        BeginShapes(DrawMode.Quads);
        for (int i = 0; i < n; i += 2)
        {
            // two wedges a quad (the quad's two triangles are the centre with each edge); an odd last
            // wedge is a quad with its last corner twice
            var a = _outer[i]; var b = _outer[(i + 1) % n]; var d = i + 1 < n ? _outer[(i + 2) % n] : b;
            Col(LerpY(top, bottom, r, c.Y)); Rlgl.Vertex2f(c.X, c.Y);
            Col(LerpY(top, bottom, r, a.Y)); Rlgl.Vertex2f(a.X, a.Y);
            Col(LerpY(top, bottom, r, b.Y)); Rlgl.Vertex2f(b.X, b.Y);
            Col(LerpY(top, bottom, r, d.Y)); Rlgl.Vertex2f(d.X, d.Y);
        }
        EndShapes();
    }

    /// <summary>An outline inside the rect's edge, following its rounded corners.</summary>
    private void StrokeRounded(UIRect r, float radius, float width, EColor color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.width, r.height) * 0.5f);
        width = MathF.Min(width, MathF.Min(r.width, r.height) * 0.5f);
        int seg = Segments(MathF.Max(radius, 1f));
        int n = Perimeter(r, radius, _outer, seg);
        var inner = new UIRect(r.x + width, r.y + width, r.width - 2 * width, r.height - 2 * width);
        Perimeter(inner, MathF.Max(0f, radius - width), _inner, seg);
        Rlgl.CheckRenderBatchLimit(n * 4);
        BeginShapes(DrawMode.Quads);
        Col(color);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Rlgl.Vertex2f(_outer[i].X, _outer[i].Y);
            Rlgl.Vertex2f(_inner[i].X, _inner[i].Y);
            Rlgl.Vertex2f(_inner[j].X, _inner[j].Y);
            Rlgl.Vertex2f(_outer[j].X, _outer[j].Y);
        }
        EndShapes();
    }

    /// <summary>
    /// A radial fill: a pie from the centre, starting at the fill origin (0 bottom, 1 right, 2 top,
    /// 3 left) and sweeping the fill amount of a turn. Round images sweep their ellipse, square ones their rect.
    /// </summary>
    private void FillRadial(Image img, UIRect r, float radius, EColor top, EColor bottom, Raylib_cs.Texture2D? tex)
    {
        float start = img.fillOrigin switch { 1 => 0f, 2 => 270f, 3 => 180f, _ => 90f };
        float sweep = 360f * img.fillAmount * (img.fillClockwise ? 1f : -1f);
        var c = r.center; float hw = r.width * 0.5f, hh = r.height * 0.5f;
        bool round = radius >= MathF.Min(hw, hh) - 0.5f;
        int n = 0;
        _fan[n++] = c;
        if (round)
        {
            int steps = Math.Clamp((int)(MathF.Abs(sweep) / 6f) + 1, 2, _fan.Length - 2);
            for (int i = 0; i <= steps; i++)
            {
                float a = (start + sweep * i / steps) * MathF.PI / 180f;
                _fan[n++] = new Vector2(c.X + MathF.Cos(a) * hw, c.Y + MathF.Sin(a) * hh);
            }
        }
        else
        {
            // the rect's edge is straight between its corners: the pie needs only those points
            _fan[n++] = OnRect(c, hw, hh, start);
            float dir = MathF.Sign(sweep);
            Span<float> corners = stackalloc float[4];
            float ca = MathF.Atan2(hh, hw) * 180f / MathF.PI;
            corners[0] = ca; corners[1] = 180f - ca; corners[2] = 180f + ca; corners[3] = 360f - ca;
            float travelled = 0f, end = MathF.Abs(sweep);
            while (travelled < end && n < _fan.Length - 2)
            {
                float cur = start + dir * travelled;
                float next = float.MaxValue;
                foreach (var k in corners)
                {
                    float d = dir > 0 ? Mod360(k - cur) : Mod360(cur - k);
                    if (d < 0.001f) d += 360f;
                    if (d < next) next = d;
                }
                travelled = MathF.Min(end, travelled + next);
                _fan[n++] = OnRect(c, hw, hh, start + dir * travelled);
            }
        }
        Rlgl.CheckRenderBatchLimit(n * 4);
        Rlgl.SetTexture(tex is { } t ? t.Id : _atlas.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.TexCoord2f(UiAtlas.WhiteU, UiAtlas.WhiteV);
        for (int i = 1; i + 1 < n; i += 2)
        {
            int last = Math.Min(i + 2, n - 1);
            Vertex(_fan[0], r, top, bottom, tex != null);
            Vertex(_fan[i], r, top, bottom, tex != null);
            Vertex(_fan[i + 1], r, top, bottom, tex != null);
            Vertex(_fan[last], r, top, bottom, tex != null);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Mod360(float a) { a %= 360f; return a < 0 ? a + 360f : a; }

    private static Vector2 OnRect(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static void Vertex(Vector2 p, UIRect r, EColor top, EColor bottom, bool textured)
    {
        Col(LerpY(top, bottom, r, p.Y));
        if (textured) Rlgl.TexCoord2f((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Untextured shapes are drawn as quads from the atlas's white block: after a glyph or sprite the
    /// batch still samples that texture, and a plain quad would pick up whatever texel it points
    /// at; and with the atlas and the one mode, shapes join the call of the layers and texts drawn
    /// around them (each change of texture or mode is another draw call).
    /// </summary>
    private void BeginShapes(DrawMode mode)
    {
        Rlgl.SetTexture(_atlas.Texture.Id);
        Rlgl.Begin(mode);
        Rlgl.TexCoord2f(UiAtlas.WhiteU, UiAtlas.WhiteV);
    }

    private static void EndShapes()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Col(EColor c)
    {
        var k = Gpu.ToRaylib(c);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
    }

    // ---- text layers -------------------------------------------------------------------------

    /// <summary>The fade of a graphic: its renderer alpha and canvas groups, apart from its own colour's alpha.</summary>
    private static float Fade(Graphic g) => g.color.a > 0.001f ? g.EffectiveAlpha / g.color.a : g.canvasRendererAlpha;

    /// <summary>A text's colour without its fade, which the layer gets when it is drawn.</summary>
    private static EColor Unfaded(Text t, float fade)
    {
        var c = t.DrawColor;
        return fade > 0.0001f ? new EColor(c.r, c.g, c.b, Math.Clamp(c.a / fade, 0f, 1f)) : c;
    }

    private static uint Pack(EColor c) { var k = Gpu.ToRaylib(c); return (uint)(k.R | k.G << 8 | k.B << 16 | k.A << 24); }

    /// <summary>
    /// The cache key of a text and its picture's bounds against its box (reference units); false
    /// for texts drawn directly (a caret, nothing to show).
    /// </summary>
    private bool LayerOf(Text t, float scale, out TextLayerCache.Key key, out UIRect bounds) => LayerOf(t, scale, out key, out _, out bounds);

    /// <param name="unscaled">The key with the text's own scale taken out (sizes in unscaled units, rounded so a scale's float noise does not show).</param>
    private bool LayerOf(Text t, float scale, out TextLayerCache.Key key, out TextLayerCache.Key unscaled, out UIRect bounds)
    {
        key = default; unscaled = default; bounds = default;
        var s = t.text;
        if (t.CaretIndex >= 0 || string.IsNullOrEmpty(s)) return false;
        float fade = Fade(t);
        if (t.DrawColor.a <= 0.002f || fade <= 0.002f) return false;
        float size = t.EffectiveFontSize;
        if (size <= 0.5f) return false;
        var r = t.ScreenRect;
        var face = _fonts.Face(t.fontStyle);
        LayOut(s, face, size, t.wrap ? r.width : float.MaxValue);
        float lineHeight = size * 1.18f, total = _lines.Count * lineHeight;
        int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
        float y = row == 0 ? 0f : row == 1 ? (r.height - total) * 0.5f : r.height - total;
        float x0 = float.MaxValue, x1 = float.MinValue;
        var box = new UIRect(0f, 0f, r.width, r.height);
        foreach (var (_, _, width) in _lines) { float x = LineX(box, width, col); x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x + width); }
        float scaleT = t.EffectiveScale;
        var shadow = t.shadow ? t.shadowOffset * scaleT : Vector2.Zero;
        float pad = size * 0.35f + t.outlineWidth * scaleT + MathF.Max(MathF.Abs(shadow.X), MathF.Abs(shadow.Y)) + 2f / scale;
        bounds = new UIRect(x0 - pad, y - pad, x1 - x0 + 2 * pad, total + 2 * pad);
        var sc = t.shadowColor; var oc = t.outlineColor;
        key = new TextLayerCache.Key(s, (int)t.fontStyle, size, scale, Pack(Unfaded(t, fade)),
            t.outlineWidth > 0f ? Pack(oc) : 0u, t.outlineWidth * scaleT,
            t.shadow ? Pack(sc) : 0u, shadow.X, shadow.Y, r.width, r.height, (int)t.alignment, t.wrap);
        static float U(float v, float s) => MathF.Round(v / s * 256f) / 256f;
        unscaled = key with
        {
            Size = t.fontSize, OutlineWidth = t.outlineWidth, ShadowX = t.shadow ? t.shadowOffset.X : 0f, ShadowY = t.shadow ? t.shadowOffset.Y : 0f,
            BoxWidth = U(r.width, scaleT), BoxHeight = U(r.height, scaleT),
        };
        return true;
    }

    /// <summary>Finds or reserves the layer of every text in the draw list, then draws the new ones into the atlas.</summary>
    private void PrepareTextLayers(float scale)
    {
        _keys.Clear();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _frameLayers.Clear(); _toRender.Clear(); _frameShrink.Clear();
            bool reset = false;
            for (int i = 0; i < _drawList.Count; i++)
            {
                if (_skipText[i] || _drawList[i] is not Text t || !LayerOf(t, scale, out var key, out var unscaled, out var bounds)) continue;
                bool seen = _lastKeys.TryGetValue(t, out var last);
                int draws = seen && last.Key == key ? last.Draws + 1 : 1;
                int unscaledDraws = seen && last.Unscaled == unscaled ? last.UnscaledDraws + 1 : 1;
                _keys[t] = new Seen(key, draws, unscaled, unscaledDraws);
                // its scale changed lately while nothing else did
                bool breathing = unscaledDraws > draws;
                bool steady = (breathing ? unscaledDraws : draws) >= SteadyDraws;
                if (!_textLayers.TryGet(key, out var layer))
                {
                    if (!steady) continue;
                    float scaleT = t.EffectiveScale;
                    bool known = _breaths.TryGetValue(t, out var breath) && breath.unscaled == unscaled;
                    if (breathing && known && scaleT <= breath.scale * 1.0001f)
                    {
                        if (_textLayers.TryGet(breath.key, out var larger))
                        {
                            _frameLayers[t] = larger;
                            _frameShrink[t] = scaleT / breath.scale;
                        }
                        // its layer went with a full atlas: drawn directly until it is at its largest again
                        continue;
                    }
                    var fresh = _textLayers.Reserve(key, (int)MathF.Ceiling(bounds.width * scale), (int)MathF.Ceiling(bounds.height * scale), out reset);
                    if (reset) break; // the atlas was emptied: what this frame reserved so far is gone, start again
                    if (fresh == null) continue;
                    fresh.Left = bounds.x; fresh.Top = bounds.y;
                    _toRender.Add((t, fresh));
                    if (breathing) _breaths[t] = (unscaled, key, scaleT);
                    layer = fresh;
                }
                _frameLayers[t] = layer;
            }
            if (!reset) break;
        }
        (_lastKeys, _keys) = (_keys, _lastKeys);
        if (_breaths.Count > 0)
            foreach (var t in _breaths.Keys)
                if (!_lastKeys.ContainsKey(t)) { _breaths.Remove(t); break; } // one a frame: enough for texts that left the screen
        if (_toRender.Count == 0) return;

        // the passes keep straight (not premultiplied) colours over a clear of the first pass's
        // colour, so a layer is drawn with the same blending as every other widget
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        foreach (var (t, layer) in _toRender)
        {
            _textLayers.BeginDrawing(layer);
            Rlgl.DisableBackfaceCulling();
            var first = t.shadow ? t.shadowColor : t.outlineWidth > 0f ? t.outlineColor : Unfaded(t, Fade(t));
            var k = Gpu.ToRaylib(first);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawRectangle(0, 0, layer.Width, layer.Height, new RColor(k.R, k.G, k.B, (byte)0));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            var r = t.ScreenRect;
            Raylib.BeginMode2D(new Camera2D(Vector2.Zero, new Vector2(r.x + layer.Left, r.y + layer.Top), 0f, _zoom));
            DrawText(t, baked: true);
            Raylib.EndMode2D();
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            _textLayers.EndDrawing(layer);
        }
    }

    /// <summary>Shows a text's layer at the text's place, on whole pixels, faded as the text is.</summary>
    private void DrawLayer(Text t, TextLayerCache.Layer layer)
    {
        var r = t.ScreenRect;
        if (_frameShrink.TryGetValue(t, out float k))
        {
            // made at a larger scale: shown smaller with the box (which scales about the widget's
            // pivot), smoothly, so it neither jumps between whole pixels nor loses strokes
            var shrunk = new Rectangle(r.x + layer.Left * k, r.y + layer.Top * k, layer.Width / _zoom * k, layer.Height / _zoom * k);
            byte fa = (byte)Math.Clamp((int)MathF.Round(Fade(t) * 255f), 0, 255);
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(_textLayers.Texture, TextureFilter.Bilinear);
            Raylib.DrawTexturePro(_textLayers.Texture, TextLayerCache.Source(layer), shrunk, Vector2.Zero, 0f, new RColor((byte)255, (byte)255, (byte)255, fa));
            Rlgl.DrawRenderBatchActive();
            Raylib.SetTextureFilter(_textLayers.Texture, TextureFilter.Point);
            return;
        }
        float px = MathF.Round(_offset.X + (r.x + layer.Left) * _zoom), py = MathF.Round(_offset.Y + (r.y + layer.Top) * _zoom);
        var dest = new Rectangle((px - _offset.X) / _zoom, (py - _offset.Y) / _zoom, layer.Width / _zoom, layer.Height / _zoom);
        byte a = (byte)Math.Clamp((int)MathF.Round(Fade(t) * 255f), 0, 255);
        Raylib.DrawTexturePro(_textLayers.Texture, TextLayerCache.Source(layer), dest, Vector2.Zero, 0f, new RColor((byte)255, (byte)255, (byte)255, a));
    }

    public void Dispose() { _textLayers.Dispose(); _layerCache.Dispose(); _atlas.Dispose(); }

    // ---- text --------------------------------------------------------------------------------

    /// <param name="baked">Drawn into its layer: without its fade, which the layer gets when shown.</param>
    private void DrawText(Text t, bool baked = false)
    {
        var s = t.text;
        bool caret = t.CaretIndex >= 0;
        if (string.IsNullOrEmpty(s) && !caret) return;
        s ??= "";
        float fade = Fade(t);
        var color = baked ? Unfaded(t, fade) : t.DrawColor;
        if (baked) fade = 1f;
        if (color.a <= 0.002f) return;
        float size = t.EffectiveFontSize;
        if (size <= 0.5f) return;
        var face = _fonts.Face(t.fontStyle);
        var font = face.Pick(size * _zoom);
        var r = t.ScreenRect;
        LayOut(s, face, size, t.wrap ? r.width : float.MaxValue);

        float lineHeight = size * 1.18f;
        float total = _lines.Count * lineHeight;
        int row = (int)t.alignment / 3, col = (int)t.alignment % 3;
        float y = row == 0 ? r.y : row == 1 ? r.y + (r.height - total) * 0.5f : r.yMax - total;
        y += (lineHeight - size) * 0.5f;

        float scale = t.EffectiveScale;
        if (t.shadow)
        {
            var sc = t.shadowColor; var sh = Gpu.ToRaylib(new EColor(sc.r, sc.g, sc.b, sc.a * fade));
            DrawLines(s, face, font, size, r, y, lineHeight, col, t.shadowOffset * scale, sh);
        }
        if (t.outlineWidth > 0f)
        {
            var oc = t.outlineColor; var ol = Gpu.ToRaylib(new EColor(oc.r, oc.g, oc.b, oc.a * fade));
            float w = t.outlineWidth * scale, d = w * 0.7071f;
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(-w, 0), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(w, 0), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(0, -w), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(0, w), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(-d, -d), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(d, -d), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(-d, d), ol);
            DrawLines(s, face, font, size, r, y, lineHeight, col, new Vector2(d, d), ol);
        }
        DrawLines(s, face, font, size, r, y, lineHeight, col, Vector2.Zero, Gpu.ToRaylib(color));
        if (caret) DrawCaret(t, s, face, size, r, y, lineHeight, col, color);
    }

    private float LineX(UIRect r, float width, int col) => col == 0 ? r.x : col == 1 ? r.x + (r.width - width) * 0.5f : r.xMax - width;

    private void DrawLines(string s, FontFace face, in Font font, float size, UIRect r, float y, float lineHeight, int col, Vector2 shift, RColor tint)
    {
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, length, width) = _lines[l];
            float x = LineX(r, width, col) + shift.X;
            float yy = y + l * lineHeight + shift.Y;
            for (int i = start; i < start + length; i++)
            {
                int cp = Fonts.NextCodepoint(s, ref i);
                int g = face.GlyphIndex(cp);
                if (cp != ' ') FontFace.DrawGlyph(font, g, new Vector2(x, yy), size, tint);
                x += face.Advance(g, size);
            }
        }
    }

    private void DrawCaret(Text t, string s, FontFace face, float size, UIRect r, float y, float lineHeight, int col, EColor color)
    {
        int index = Math.Clamp(t.CaretIndex, 0, s.Length);
        int line = _lines.Count - 1;
        for (int l = 0; l < _lines.Count; l++)
            if (index <= _lines[l].start + _lines[l].length) { line = l; break; }
        if (line < 0) line = 0;
        float x = _lines.Count == 0 ? LineX(r, 0, col) : LineX(r, _lines[line].width, col);
        if (_lines.Count > 0)
            for (int i = _lines[line].start; i < index; i++) { int cp = Fonts.NextCodepoint(s, ref i); x += face.Advance(face.GlyphIndex(cp), size); }
        float yy = y + line * lineHeight;
        FillRounded(new UIRect(x, yy - size * 0.05f, MathF.Max(1.5f / _zoom, size * 0.07f), size * 1.1f), 0f, color, color);
    }

    /// <summary>Breaks text into lines at newlines and, when wrapping, at spaces before the width runs out.</summary>
    private void LayOut(string s, FontFace face, float size, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0; float width = 0f;
        int lastSpace = -1; float widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            int at = i;
            int cp = Fonts.NextCodepoint(s, ref i);
            if (cp == '\n') { _lines.Add((lineStart, at - lineStart, width)); lineStart = i + 1; width = 0f; lastSpace = -1; continue; }
            float adv = face.Advance(face.GlyphIndex(cp), size);
            if (cp == ' ') { lastSpace = at; widthAtSpace = width; }
            if (width + adv > maxWidth && at > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    _lines.Add((lineStart, lastSpace - lineStart, widthAtSpace));
                    lineStart = lastSpace + 1;
                    // measure what moved to the new line
                    width = 0f;
                    for (int k = lineStart; k <= i; k++) { int c2 = Fonts.NextCodepoint(s, ref k); width += face.Advance(face.GlyphIndex(c2), size); }
                    lastSpace = -1;
                    continue;
                }
                _lines.Add((lineStart, at - lineStart, width)); // a word longer than the line breaks where it must
                lineStart = at; width = 0f; lastSpace = -1;
            }
            width += adv;
        }
        _lines.Add((lineStart, s.Length - lineStart, width));
    }
}
