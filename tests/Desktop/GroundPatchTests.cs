using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Bench;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using Material = Responder.Engine.Material;
using MeshRenderer = Responder.Engine.MeshRenderer;

namespace Responder.Tests.Desktop;

/// <summary>The soft patches of the ground pass as they land on the screen: shape, soft edge, blend and the passes a frame leaves out.</summary>
[Collection("Engine")]
public sealed class GroundPatchTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;
    public GroundPatchTests(VirtualDisplay display) => _display = display;

    // Looking straight down from 10 m with 60° of view: 1 m on the ground is 180 / tan 30° / 10 pixels.
    private const float PixelsPerMetre = 31.18f;
    private const int Cx = VirtualDisplay.Width / 2, Cy = VirtualDisplay.Height / 2;

    /// <summary>
    /// A 4 m patch at the centre of a plain grey floor. Sampled at its centre, at 0.8 of its half
    /// size along both axes (outside the soft dot, inside the rounded box's soft edge) and at 0.4 of it.
    /// </summary>
    [WindowTheory]
    // shape, glow, pass left out, centre, at 0.8 diagonally, at 0.4 diagonally: -1 darker than the floor, 0 the floor, +1 lighter
    [InlineData(ShadowShape.Round, false, RenderPass.None, -1, 0, -1)]
    [InlineData(ShadowShape.Box, false, RenderPass.None, -1, -1, -1)]
    [InlineData(ShadowShape.Round, false, RenderPass.Shadows, 0, 0, 0)]
    [InlineData(ShadowShape.Round, false, RenderPass.Glow, -1, 0, -1)]
    [InlineData(ShadowShape.Round, true, RenderPass.None, 1, 0, 1)]
    [InlineData(ShadowShape.Round, true, RenderPass.Glow, 0, 0, 0)]
    public void A_patch_darkens_or_lights_the_floor_within_its_shape(ShadowShape shape, bool glow, RenderPass skip, int centre, int edge, int inner)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() => Patch(shape, glow, skip, centre, edge, inner));
    }

    private static void Patch(ShadowShape shape, bool glow, RenderPass skip, int centre, int edge, int inner)
    {
        using var host = new HeadlessHost();
        RenderSettings.fog = false;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 10f, 0f);
        cam.transform.rotation = MathX.Euler(90f, 0f, 0f);
        var floor = new GameObject("floor");
        var r = floor.AddComponent<MeshRenderer>();
        r.mesh = MeshFactory.Box(40f, 0.2f, 40f);
        r.material = new Material("Floor", new Responder.Engine.Color(0.5f, 0.5f, 0.5f)) { unlit = true };
        floor.transform.position = new Vector3(0f, -0.1f, 0f);
        var thing = new GameObject("thing");
        if (glow)
        {
            var g = thing.AddComponent<GroundGlow>();
            g.radius = 2f; g.intensity = 1f; g.color = Responder.Engine.Color.white;
        }
        else
        {
            var s = thing.AddComponent<ContactShadow>();
            s.size = new Vector2(4f, 4f); s.strength = 1f; s.shape = shape;
        }
        using var renderer = RenderCase.NewRenderer(host.Runtime);
        renderer.Skip = skip | RenderPass.Ui;

        Raylib.BeginDrawing();
        renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int Grey(float along) => Raylib.GetImageColor(image, Cx + (int)(along * 2f * PixelsPerMetre), Cy + (int)(along * 2f * PixelsPerMetre)).G;
            int floorGrey = Raylib.GetImageColor(image, 20, 20).G;
            void Is(int expected, float along)
            {
                int grey = Grey(along);
                string at = $"{grey} at {along} of the half size against the floor's {floorGrey}";
                if (expected == 0) Assert.InRange(grey, floorGrey - 2, floorGrey + 2);
                else if (expected < 0) Assert.True(grey < floorGrey - 10, at);
                else Assert.True(grey > floorGrey + 10, at);
            }
            Is(centre, 0f);
            Is(edge, 0.8f);
            Is(inner, 0.4f);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
    }
}
