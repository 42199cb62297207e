/*
 * Writes a string into the caller's MeshKit as flat, single-coloured rectangles, all in one plane.
 * Add takes its left edge from Width, then walks the text character by character, looks each one
 * up in the glyph table and emits one quad per horizontal run of lit dots. The glyph table is only
 * read, so calls share no changing state. Width and Add both rely on a pitch of 6 dots per
 * character, and Add's loops on 7 rows of 5 columns, so a change to the glyph size has to be made
 * in all of these together.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Block lettering for the town's signs: a 5 × 7 dot font whose lit runs become flat quads, so a
/// sign name costs a few dozen triangles and needs no texture.
/// </summary>
public static class SignFont
{
    // Seven rows of five columns per glyph, '#' lit.
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['B'] = new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." },
        ['C'] = new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['F'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." },
        ['G'] = new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" },
        ['H'] = new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['I'] = new[] { ".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['J'] = new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." },
        ['K'] = new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" },
        ['L'] = new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" },
        ['M'] = new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" },
        ['N'] = new[] { "#...#", "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#" },
        ['O'] = new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['P'] = new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." },
        ['Q'] = new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" },
        ['R'] = new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" },
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['T'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." },
        ['U'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." },
        ['V'] = new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." },
        ['X'] = new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
        ['Z'] = new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" },
        ['0'] = new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        ['1'] = new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        ['+'] = new[] { ".....", "..#..", "..#..", "#####", "..#..", "..#..", "....." },
        ['-'] = new[] { ".....", ".....", ".....", "#####", ".....", ".....", "....." },
    };

    /// <summary>Width in letter cells (5 dots and 1 gap per character) of a text.</summary>
    public static float Width(string text, float letterHeight) => (text.Length * 6 - 1) * (letterHeight / 7f);

    /// <summary>
    /// Adds the lettering of <paramref name="text"/> (capitals, digits 0–1, '+', '-', space) centred on
    /// <paramref name="center"/> in the XY plane, readable from -Z (the front of a façade built facing -Z).
    /// </summary>
    public static void Add(MeshKit kit, string text, Vector3 center, float letterHeight, Color color)
    {
        float dot = letterHeight / 7f;
        // Width leaves out the gap after the last character, so the visible text is what gets
        // centred. For "AB" at height 0.7 a dot is 0.1 and the width 1.1: A starts 0.55 left of
        // the centre, B starts 0.6 further on and its cell ends 0.55 right of it.
        float left = center.X - Width(text, letterHeight) * 0.5f;
        float top = center.Y + letterHeight * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            // Lower case is drawn as capitals. A character without a glyph, such as a space, draws
            // nothing but still uses up its cell, because the next position comes from the index i
            // and Width counts every character.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            float gx = left + i * 6 * dot;
            for (int r = 0; r < 7; r++)
            {
                var row = rows[r];
                int c = 0;
                // Each pass skips one dark dot or consumes one whole lit run, so c always
                // advances. "##.##" gives the runs 0 to 2 and 3 to 5, hence two quads; runs are
                // not joined across rows, so an H takes 13.
                while (c < 5)
                {
                    if (row[c] != '#') { c++; continue; }
                    int start = c;
                    while (c < 5 && row[c] == '#') c++;
                    float x0 = gx + start * dot, x1 = gx + c * dot;
                    // Row 0 is the top one, so y falls as r grows, and row 6 ends exactly half a
                    // letter height below the centre.
                    float y1 = top - r * dot, y0 = y1 - dot;
                    kit.Quad(new(x0, y0, center.Z), new(x1, y0, center.Z), new(x1, y1, center.Z), new(x0, y1, center.Z), -Vector3.UnitZ, color);
                }
            }
        }
    }
}
