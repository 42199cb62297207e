using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Bench;
using Responder.Engine;
using EColor = Responder.Engine.Color;
using Texture2D = Responder.Engine.Texture2D;

namespace Responder.Tests.Desktop;

/// <summary>
/// A round map view drawn as geometry over its picture: the picture turned and moved under the
/// circle, the colour outside the picture where the view runs past it, shapes over it cut to the
/// circle. In the renderer's test class, since a process has one window.
/// </summary>
public sealed partial class RenderCounterTests
{
    private static readonly uint Red = Pack(220, 40, 40), Blue = Pack(40, 60, 220), Yellow = Pack(240, 220, 40), Green = Pack(30, 200, 60);

    private static uint Pack(int r, int g, int b) => (uint)(r | g << 8 | b << 16 | 255 << 24);

    /// <summary>A view of 300 reference units in the middle of the screen over a 4×4 picture, red on the left half and blue on the right.</summary>
    private static MapView MapScreen()
    {
        var picture = new Texture2D(4, 4);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
            {
                uint c = x < 2 ? Red : Blue;
                picture.SetPixel(x, y, new EColor((c & 255) / 255f, (c >> 8 & 255) / 255f, (c >> 16 & 255) / 255f, 1f));
            }
        picture.Apply();
        var canvas = UI.Canvas("Canvas");
        UI.FullScreen(canvas, "Backdrop", EColor.black);
        var view = UI.Map(canvas, "Map", Anchor.Center, Vector2.Zero, new Vector2(300f, 300f), picture, 100f, Yellow);
        // beyond the circle on the right, so only its part inside shows
        view.Shapes.Add(MapShape.Segment(new Vector2(50f, 50f), new Vector2(150f, 50f), 5f, Green));
        return view;
    }

    [WindowTheory]
    [InlineData("straight", 25f, 30f, "red")]
    [InlineData("straight", 75f, 30f, "blue")]
    [InlineData("turned", 25f, 30f, "blue")] // half a turn: the right half of the picture on the left
    [InlineData("moved", 8f, 30f, "yellow")] // the view's left edge past the picture's
    [InlineData("moved", 40f, 30f, "red")]
    [InlineData("straight", 90f, 50f, "green")] // the segment inside the circle
    [InlineData("straight", 104f, 50f, "black")] // the segment past the circle: cut
    [InlineData("straight", 6f, 6f, "black")] // the square's corner, outside the circle
    public void A_map_view_shows_its_picture_turned_and_moved_under_the_circle_and_its_shapes_cut_to_it(string view, float x, float y, string expected)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() =>
        {
            using var host = new HeadlessHost();
            var map = MapScreen();
            switch (view)
            {
                case "turned": map.PictureOrigin = new Vector2(4f, 4f); map.PictureRight = new Vector2(-0.04f, 0f); map.PictureDown = new Vector2(0f, -0.04f); break;
                case "moved": map.PictureOrigin = new Vector2(-1f, 0f); map.PictureRight = new Vector2(0.04f, 0f); map.PictureDown = new Vector2(0f, 0.04f); break;
                default: map.PictureRight = new Vector2(0.04f, 0f); map.PictureDown = new Vector2(0f, 0.04f); break;
            }
            map.Changed();
            using var renderer = RenderCase.NewRenderer(host.Runtime);
            var rgb = Shot(renderer, host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height);
            // the square's units to window pixels: 300 reference units from (490, 210), half size in this window
            int px = (int)((490f + x * 3f) * 0.5f), py = (int)((210f + y * 3f) * 0.5f);
            int i = (py * VirtualDisplay.Width + px) * 3;
            uint got = Pack(rgb[i], rgb[i + 1], rgb[i + 2]);
            uint want = expected switch { "red" => Red, "blue" => Blue, "yellow" => Yellow, "green" => Green, _ => Pack(0, 0, 0) };
            Assert.True(got == want, $"at ({x}, {y}): {got:x8}, expected {expected} {want:x8}");
            // and the view's own answer agrees with what was drawn
            Assert.Equal(expected == "black" ? null : want, map.ColourAt(new Vector2(x, y)));
        });
    }
}
