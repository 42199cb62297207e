using Raylib_cs;
using Responder.Engine;
using Color = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Responder.Desktop.Rendering;

/// <summary>
/// Pictures of widgets that stay the same, so a still panel costs one textured quad a frame
/// instead of its rounded shapes, outlines, sprites and texts. Each frame the draw list is split
/// into runs of widgets whose look has not changed for a while (<see cref="IsSteady"/>); inside a
/// run, widgets whose pixels overlap form one layer, cached at its own bounds. A layer is reused
/// only while it has the same members in the same order with looks equal to those it was drawn
/// with (<see cref="WidgetLook"/>), so any change (text, colour, fade, place, a pressed button, a
/// repainted sprite) draws it again. A layer is drawn with premultiplied colour, made straight
/// when copied out and shown like any widget: the pixels of drawing its members one by one.
/// Layers share the <see cref="UiAtlas"/> with the text pictures, so the layers of a screen shown
/// one after another are one draw call, not one per layer; a layer too large for its part has a
/// texture of its own. A full atlas part is emptied and what the frame shows is drawn into it again.
/// </summary>
internal sealed class UiLayerCache : IDisposable
{
    /// <summary>Frames a widget's look must stay the same before it joins a layer (longer for one that keeps changing).</summary>
    internal const int SteadyFrames = 8;
    /// <summary>A widget that changes more often than this (a clock ticking each second) stays out of layers.</summary>
    private const int LongestWait = 240;
    /// <summary>Frames a layer no frame used is kept (a button pressed and let go shows its old layer again).</summary>
    private const int KeepFrames = 120;
    /// <summary>The layers' part of the atlas: wide enough for a band across a 1920-pixel window.</summary>
    public const int AtlasWidth = UiAtlas.Width, AtlasHeight = UiAtlas.LayerHeight;
    private const int Gap = 1;

    internal sealed class Layer
    {
        public readonly List<Graphic> Members = new();
        public readonly List<WidgetLook> Looks = new();
        /// <summary>Its place in window pixels.</summary>
        public int X, Y, Width, Height;
        /// <summary>What is shown: a plain copy of what was drawn (the render target it was drawn into is let go at once).</summary>
        public Texture2D Picture;
        /// <summary>Its own texture (else a part of the shared atlas, at <see cref="AtlasX"/>, <see cref="AtlasY"/>).</summary>
        public bool Loaded;
        public bool InAtlas, Drawn;
        public int AtlasX, AtlasY;
        public int LastUsed;
    }

    private sealed class WidgetState
    {
        public WidgetLook Look;
        public int ChangedAt, Interval, SeenAt;
        public bool HasChanged;
    }

    private readonly Dictionary<Graphic, WidgetState> _widgets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Layer> _layers = new();
    private readonly List<Layer> _spare = new();
    private int _frame, _forgotAt, _windowWidth, _windowHeight;
    private readonly UiAtlas _atlas;
    private int _shelfX, _shelfY, _shelfHeight;

    /// <summary>Layers drawn into their textures since the cache was made (tests read it to see still widgets are not drawn again).</summary>
    public int Renders { get; private set; }
    /// <summary>Times the atlas was full and emptied.</summary>
    public int Resets { get; private set; }
    public int Count => _layers.Count;
    public int Frame => _frame;

    public UiLayerCache(UiAtlas atlas) => _atlas = atlas;

    /// <summary>
    /// Starts drawing engine frame <paramref name="frame"/> (how long a widget stayed the same is
    /// counted in frames, however often one is drawn); a window of another size empties the cache.
    /// </summary>
    public void BeginFrame(int frame, int windowWidth, int windowHeight)
    {
        _frame = frame;
        if (windowWidth != _windowWidth || windowHeight != _windowHeight)
        {
            DropAll();
            _windowWidth = windowWidth; _windowHeight = windowHeight;
        }
        if (Math.Abs(_frame - _forgotAt) >= 300) { Forget(); _forgotAt = _frame; }
    }

    /// <summary>Notes a widget's look this frame and tells whether it has stayed the same long enough to be cached.</summary>
    public bool IsSteady(Graphic g, in WidgetLook look)
    {
        if (!_widgets.TryGetValue(g, out var s))
        {
            _widgets[g] = new WidgetState { Look = look, ChangedAt = _frame, SeenAt = _frame };
            return false;
        }
        s.SeenAt = _frame;
        if (!s.Look.Equals(look))
        {
            // the time between two changes, not since it first showed (a panel that settles once is not restless)
            s.Interval = s.HasChanged ? _frame - s.ChangedAt : 0;
            s.HasChanged = true;
            s.ChangedAt = _frame;
            s.Look = look;
            return false;
        }
        int wait = s.Interval == 0 || s.Interval > LongestWait ? SteadyFrames : Math.Clamp(2 * s.Interval, SteadyFrames, LongestWait);
        return _frame - s.ChangedAt >= wait;
    }

    /// <summary>Widgets gone from the screen for a while are forgotten (their states would pin destroyed objects).</summary>
    private void Forget()
    {
        List<Graphic>? gone = null;
        foreach (var (g, s) in _widgets)
            if (_frame - s.SeenAt > 300) (gone ??= new()).Add(g);
        if (gone != null) foreach (var g in gone) _widgets.Remove(g);
    }

    /// <summary>
    /// The layer for these members and looks: the cached one when it matches, else a layer to draw
    /// (<paramref name="fresh"/>) at the given window-pixel bounds.
    /// </summary>
    /// <param name="mayEmpty">Whether a full atlas may be emptied for it (else it gets a texture of its own).</param>
    /// <param name="reset">The atlas was full and has been emptied: every layer found before in this frame is gone, so the caller finds them all again.</param>
    public Layer Find(List<Graphic> members, List<WidgetLook> looks, int x, int y, int width, int height, bool mayEmpty, out bool fresh, out bool reset)
    {
        reset = false;
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (Matches(l, members, looks) && l.X == x && l.Y == y && l.Width == width && l.Height == height)
            {
                l.LastUsed = _frame;
                fresh = !l.Drawn; // made earlier in this frame, before an emptied atlas had it found again
                return l;
            }
        }
        Layer layer;
        if (_spare.Count > 0) { layer = _spare[^1]; _spare.RemoveAt(_spare.Count - 1); }
        else layer = new Layer();
        layer.Members.Clear(); layer.Members.AddRange(members);
        layer.Looks.Clear(); layer.Looks.AddRange(looks);
        layer.X = x; layer.Y = y; layer.Width = width; layer.Height = height;
        layer.LastUsed = _frame;
        layer.Drawn = false;
        layer.InAtlas = false;
        if (width <= AtlasWidth && height <= AtlasHeight / 2)
        {
            layer.InAtlas = Reserve(width, height, out layer.AtlasX, out layer.AtlasY);
            if (!layer.InAtlas && mayEmpty)
            {
                // full: emptied, and this frame's layers are all drawn into it again
                DropAll();
                Resets++;
                reset = true;
                layer.InAtlas = Reserve(width, height, out layer.AtlasX, out layer.AtlasY);
            }
            // still no room (this frame alone fills the atlas): a texture of its own
        }
        _layers.Add(layer);
        fresh = true;
        return layer;
    }

    /// <summary>Room in the atlas, on shelves filled left to right; false when it is full.</summary>
    private bool Reserve(int width, int height, out int x, out int y)
    {
        if (_shelfX + width > AtlasWidth) { _shelfY += _shelfHeight + Gap; _shelfX = 0; _shelfHeight = 0; }
        x = _shelfX; y = _shelfY;
        if (_shelfY + height > AtlasHeight) return false;
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    /// <summary>Lets every layer go and empties the atlas.</summary>
    private void DropAll()
    {
        foreach (var l in _layers) { l.Members.Clear(); l.Looks.Clear(); Unload(l); _spare.Add(l); }
        _layers.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
    }

    private static bool Matches(Layer l, List<Graphic> members, List<WidgetLook> looks)
    {
        if (l.Members.Count != members.Count) return false;
        for (int i = 0; i < members.Count; i++)
            if (!ReferenceEquals(l.Members[i], members[i]) || !l.Looks[i].Equals(looks[i])) return false;
        return true;
    }

    /// <summary>Whether a layer shown this frame holds the widget.</summary>
    internal bool Holds(Graphic g)
    {
        foreach (var l in _layers)
            if (l.LastUsed == _frame && l.Members.Contains(g)) return true;
        return false;
    }

    /// <summary>Drops layers no frame has used for a while; their textures go to layers made later.</summary>
    public void EndFrame()
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var l = _layers[i];
            if (_frame - l.LastUsed <= KeepFrames) continue;
            _layers.RemoveAt(i);
            l.Members.Clear(); l.Looks.Clear();
            Unload(l);
            _spare.Add(l);
        }
    }

    /// <summary>Starts drawing a fresh layer into its texture, cleared to nothing (outside any other mode).</summary>
    public void BeginDrawing(Layer l)
    {
        if (l.InAtlas) l.Picture = _atlas.Texture;
        else if (!l.Loaded)
        {
            var blank = Raylib.GenImageColor(l.Width, l.Height, new Color(0, 0, 0, 0));
            l.Picture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            l.Loaded = true;
        }
        _atlas.BeginPicture(l.Width, l.Height);
        Renders++;
    }

    public void EndDrawing(Layer l)
    {
        var image = _atlas.EndPicture();
        unsafe
        {
            Straighten(new Span<byte>(image.Data, l.Width * l.Height * 4));
            if (l.InAtlas) _atlas.Upload(l.AtlasX, l.AtlasY, l.Width, l.Height, image.Data);
            else Raylib.UpdateTexture(l.Picture, image.Data);
        }
        Raylib.UnloadImage(image);
        l.Drawn = true;
    }

    /// <summary>
    /// Turns premultiplied pixels into straight ones, so a layer is shown with the blending every
    /// other widget uses and showing it does not switch blend modes (each switch flushes the
    /// batch). Colour × alpha comes back within a rounding step, however faint the pixel.
    /// </summary>
    internal static void Straighten(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            if (a == 0) { rgba[i] = rgba[i + 1] = rgba[i + 2] = 0; continue; }
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + a / 2) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + a / 2) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + a / 2) / a);
        }
    }

    /// <summary>The layer's texture as a source for drawing it the right way up (render targets are stored upside down).</summary>
    public static Rectangle Source(Layer l) => l.InAtlas ? new(l.AtlasX, l.AtlasY, l.Width, -l.Height) : new(0, 0, l.Width, -l.Height);

    private static void Unload(Layer l)
    {
        if (!l.Loaded) return;
        Raylib.UnloadTexture(l.Picture);
        l.Loaded = false;
    }

    public void Dispose()
    {
        foreach (var l in _layers) Unload(l);
        _layers.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        _spare.Clear();
        _widgets.Clear();
    }
}
