/*
 * Draws one scene twice with the same renderer, moving a box from 3 to 9 units away in between,
 * and compares pixels of the two pictures. Had the depth of the first frame survived, the distant
 * box would fail the depth test and the centre would show the background.
 */
using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Bench;
using Responder.Desktop.Rendering;
using Responder.Engine;
using Camera = Responder.Engine.Camera;
using Material = Responder.Engine.Material;
using MeshRenderer = Responder.Engine.MeshRenderer;

namespace Responder.Tests.Desktop;

public sealed partial class RenderCounterTests
{
    // A frame starts from the camera's colour and an empty depth buffer: a box moved back after a
    // frame that drew it near is seen, not hidden behind the depth the near one left.
    [WindowFact]
    public void Each_frame_clears_colour_and_depth_through_the_full_clear()
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(ClearsEachFrame);
    }

    private static void ClearsEachFrame()
    {
        Assert.True(FullClear.Direct, "Raylib's GL clear was not found: frames fall back to the clear that keeps the stencil");
        using var host = new HeadlessHost();
        Camera100();
        var cam = Camera.main!;
        cam.backgroundColor = Responder.Engine.Color.Hex("#204080");
        var box = Put(MeshFactory.Box(1f, 1f, 1f), new Material("Lit", Responder.Engine.Color.Hex("#f0d040"), emission: 1f), new Vector3(0f, 0f, 3f));
        using var renderer = RenderCase.NewRenderer(host.Runtime);
        var background = Gpu.ToRaylib(cam.backgroundColor);

        // Pixels lie row by row, so the index is y times the width plus x.
        int centre = VirtualDisplay.Height / 2 * VirtualDisplay.Width + VirtualDisplay.Width / 2;
        var near = Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height));
        Assert.NotEqual(background, near[centre]);
        // Pixel 0 is a corner that the box covers in neither frame.
        Assert.Equal(background, near[0]);
        box.transform.position = new Vector3(0f, 0f, 9f);
        var far = Grab(() => renderer.Draw(host.Runtime, VirtualDisplay.Width, VirtualDisplay.Height));
        // Equality is exact, so the box must look the same at both distances.
        Assert.Equal(near[centre], far[centre]);
        Assert.Equal(background, far[0]);
    }
}
