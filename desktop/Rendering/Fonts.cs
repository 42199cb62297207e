using System.Numerics;
using Raylib_cs;
using Responder.Engine;
using FontStyle = Responder.Engine.FontStyle;

namespace Responder.Desktop.Rendering;

/// <summary>
/// DejaVu Sans (regular and bold) rasterised at a few sizes with bilinear filtering; text is drawn
/// from the nearest size at or above its size on screen and scaled down, so it stays crisp at any
/// window size. Advances come from the largest size, so layout does not depend on which size draws.
/// </summary>
internal sealed unsafe class FontFace
{
    public static readonly int[] Sizes = { 16, 24, 36, 56, 96 };
    private readonly Font[] _fonts;
    private readonly float[] _advance; // per glyph index, at Sizes[^1] px
    private readonly Dictionary<int, int> _index = new();
    private readonly int[] _ascii = new int[256];
    private readonly int _fallback;

    public FontFace(string path, int[] codepoints)
    {
        _fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            _fonts[i] = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
            Raylib.SetTextureFilter(_fonts[i].Texture, TextureFilter.Bilinear);
            DropGlyphImages(_fonts[i]);
        }
        var big = _fonts[^1];
        _advance = new float[big.GlyphCount];
        Array.Fill(_ascii, -1);
        for (int g = 0; g < big.GlyphCount; g++)
        {
            var info = big.Glyphs[g];
            _advance[g] = info.AdvanceX != 0 ? info.AdvanceX : big.Recs[g].Width;
            _index[info.Value] = g;
            if (info.Value < 256) _ascii[info.Value] = g;
        }
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    /// <summary>
    /// Raylib keeps each glyph's bitmap beside the atlas it made of them, for drawing text into
    /// images; text here is drawn from the atlas alone, so the bitmaps are freed (ten fonts' worth).
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (int g = 0; g < font.GlyphCount; g++)
        {
            Raylib.UnloadImage(font.Glyphs[g].Image);
            font.Glyphs[g].Image = default;
        }
    }

    /// <summary>Whether the face has its own glyph for <paramref name="codepoint"/> (not the "?" stand-in).</summary>
    public bool Has(int codepoint) => codepoint < 256 ? _ascii[codepoint] >= 0 : _index.ContainsKey(codepoint);

    public bool Valid => _fonts[0].GlyphCount > 0 && _fonts[0].Texture.Id != 0;

    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 256) { int i = _ascii[codepoint]; return i >= 0 ? i : _fallback; }
        return _index.TryGetValue(codepoint, out var g) ? g : _fallback;
    }

    /// <summary>Advance of a glyph at <paramref name="size"/> px.</summary>
    public float Advance(int glyph, float size) => _advance[glyph] * size / Sizes[^1];

    /// <summary>The font to draw with for text that appears <paramref name="pixelSize"/> px tall on screen.</summary>
    public Font Pick(float pixelSize)
    {
        for (int i = 0; i < Sizes.Length; i++) if (Sizes[i] >= pixelSize * 0.95f) return _fonts[i];
        return _fonts[^1];
    }

    /// <summary>Draws one glyph whose em box has its top-left at <paramref name="pos"/>, <paramref name="size"/> tall.</summary>
    public static void DrawGlyph(in Font font, int glyph, Vector2 pos, float size, Raylib_cs.Color tint)
    {
        float k = size / font.BaseSize;
        var info = font.Glyphs[glyph];
        var rec = font.Recs[glyph];
        float pad = font.GlyphPadding;
        var dst = new Rectangle(pos.X + (info.OffsetX - pad) * k, pos.Y + (info.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Unload()
    {
        foreach (var f in _fonts) Raylib.UnloadFont(f);
    }
}

/// <summary>The game's two faces and the engine-facing text measurer built on them.</summary>
internal sealed class Fonts : ITextMeasurer
{
    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public Fonts(string directory)
    {
        var cps = Codepoints();
        Regular = new FontFace(Path.Combine(directory, "DejaVuSans.ttf"), cps);
        Bold = new FontFace(Path.Combine(directory, "DejaVuSans-Bold.ttf"), cps);
    }

    /// <summary>Whether both faces draw <paramref name="codepoint"/>: what a typed name may hold.</summary>
    public bool CanDraw(int codepoint) => Regular.Has(codepoint) && Bold.Has(codepoint);

    private static readonly HashSet<int> Loaded = new(Codepoints());
    /// <summary>The codepoints the faces are loaded with, known without a window (headless runs).</summary>
    public static bool InLoadedSet(int codepoint) => Loaded.Contains(codepoint);

    public FontFace Face(FontStyle style) => style == FontStyle.Bold ? Bold : Regular;

    /// <summary>Printable ASCII and Latin-1, plus the punctuation and symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x2764, 0x25B6, 0x23F8 });
        return list.ToArray();
    }

    public float MeasureWidth(string text, float fontSize, FontStyle style)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        var face = Face(style);
        float widest = 0f, run = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { run = 0f; continue; }
            run += face.Advance(face.GlyphIndex(cp), fontSize);
            if (run > widest) widest = run;
        }
        return widest;
    }

    /// <summary>The codepoint at <paramref name="i"/>, stepping over a surrogate pair.</summary>
    public static int NextCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; return char.ConvertToUtf32(c, s[i]); }
        return c;
    }

    public void Unload() { Regular.Unload(); Bold.Unload(); }
}
