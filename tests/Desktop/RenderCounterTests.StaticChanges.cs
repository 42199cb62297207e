/*
 * Checks that a change made to a static box after it was batched shows in the very next frame.
 * Each case runs StaticChange on the window's thread: it draws one frame, applies the change named
 * by the string, draws again with the same renderer and compares triangles and red pixels. No
 * engine step runs between the two frames.
 */
using System.Numerics;
using Raylib_cs;
using Responder.Desktop.Bench;
using Responder.Engine;

namespace Responder.Tests.Desktop;

public sealed partial class RenderCounterTests
{
    /// <summary>A static box already in a batch, changed between two frames: the next frame shows the change.</summary>
    [WindowTheory]
    [InlineData("tint", 12, false)]
    [InlineData("moved behind", 0, false)]
    [InlineData("moved aside", 12, true)]
    [InlineData("destroyed", 0, false)]
    [InlineData("hidden", 0, false)]
    [InlineData("material", 12, false)]
    [InlineData("parent moved behind", 0, false)]
    [InlineData("nothing", 12, true)]
    public void A_batched_static_shows_its_change_in_the_next_frame(string change, int triangles, bool red)
    {
        Assert.True(_display.Problem == null, _display.Problem);
        _display.Run(() => StaticChange(change, triangles, red));
    }

    private static void StaticChange(string change, int triangles, bool red)
    {
        using var host = new HeadlessHost();
        Camera100();
        var box = Put(MeshFactory.Box(2f, 2f, 2f), Paint, new Vector3(0f, 0f, 8f), isStatic: true);
        var holder = new GameObject("Holder"); // not static itself: it moves what it holds
        box.transform.SetParent(holder.transform, true);
        using var renderer = RenderCase.NewRenderer(host.Runtime);

        (int triangles, int red) Frame()
        {
            var (stats, red) = DrawCountingRed(renderer, host.Runtime);
            return (stats.Triangles, red);
        }

        var before = Frame();
        Assert.Equal(12, before.triangles);
        Assert.True(before.red > 0);
        // Proves the box came through a batch; drawn singly, it could pass every case below
        // without testing one.
        Assert.Equal(1, renderer.Stats.BatchDraws);

        // "nothing" matches no case, so the second frame must repeat the first; a misspelt name
        // would fall through the same way.
        switch (change)
        {
            case "tint": box.tint = new Responder.Engine.Color(0.2f, 1f, 1f); break;
            case "moved behind": box.transform.position = new Vector3(0f, 0f, -8f); break;
            case "moved aside": box.transform.position = new Vector3(2f, 0f, 8f); break;
            case "destroyed": host.Runtime.DestroyNow(box.gameObject); break;
            case "hidden": box.gameObject.SetActive(false); break;
            case "material": box.material = new Responder.Engine.Material("Green", Responder.Engine.Color.Hex("#30c040")); break;
            // The box's world z becomes 8 - 16 = -8, behind the camera, though its own local
            // position is never set.
            case "parent moved behind": holder.transform.position = new Vector3(0f, 0f, -16f); break;
        }
        var after = Frame();
        Assert.Equal(triangles, after.triangles);
        Assert.Equal(red, after.red > 0);
        // Triangles stay at 12 and red stays visible here, so only a different pixel count shows
        // that the box moved.
        if (change == "moved aside") Assert.NotEqual(before.red, after.red);
        if (change == "nothing") Assert.Equal(before.red, after.red);
    }
}
