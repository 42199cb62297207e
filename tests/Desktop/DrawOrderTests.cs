using System.Numerics;
using Responder.Desktop.Rendering;
using Material = Responder.Engine.Material;

namespace Responder.Tests.Desktop;

/// <summary>The order static batches are drawn in: near first, the ground under the eye after everything standing.</summary>
public sealed class DrawOrderTests
{
    private static readonly Vector3 Eye = new(0f, 4.6f, 17f);

    private static StaticBatcher.Batch Batch(string name, Vector3 center, float radius, float bottom, float top) =>
        new() { Material = new Material(name, Responder.Engine.Color.white), Center = center, Radius = radius, Bottom = bottom, Top = top };

    // what the main menu's forecourt holds, nearest-looking first by the old distance
    private static readonly StaticBatcher.Batch[] Forecourt =
    {
        Batch("lawn", new Vector3(0f, -0.02f, 0f), 155f, -0.02f, -0.02f),
        Batch("street", new Vector3(0f, 0f, 14f), 110f, 0f, 0f),
        Batch("kerb", new Vector3(0f, 0.08f, 8.8f), 110f, 0f, 0.16f),
        Batch("marking", new Vector3(0f, 0.02f, 14f), 14f, 0.01f, 0.03f),
        Batch("hall", new Vector3(0f, 4.5f, -16f), 16f, 0f, 9f),
        Batch("tower", new Vector3(-18.5f, 8f, -15f), 9f, 0f, 16f),
        Batch("canopy", new Vector3(0f, 8f, 10f), 6f, 7.9f, 8f), // flat, but above the eye
    };

    [Fact]
    public void Standing_batches_go_near_first_then_the_ground_from_its_top_layer_down()
    {
        var order = Forecourt.OrderBy(b => b.DrawRank(Eye)).Select(b => b.Material.name).ToArray();
        Assert.Equal(new[] { "canopy", "hall", "tower", "kerb", "marking", "street", "lawn" }, order);
    }

    [Theory]
    [InlineData(0f, 5f, 0.4f, false)]     // a low slab under the eye is ground
    [InlineData(0f, 5f, 0.6f, true)]      // taller than a kerb: it stands
    [InlineData(6f, 5f, 6.2f, true)]      // flat but above the eye: seen from below, by distance
    [InlineData(-1.2f, 5f, -1f, false)]   // a sunken yard, under the eye too
    public void A_batch_is_ranked_by_distance_unless_it_lies_flat_under_the_eye(float bottom, float eyeHeight, float top, bool byDistance)
    {
        var b = Batch("piece", new Vector3(0f, (bottom + top) * 0.5f, -20f), 10f, bottom, top);
        var eye = new Vector3(0f, eyeHeight, 0f);
        float distance = Vector3.Distance(b.Center, eye) - b.Radius;
        if (byDistance) Assert.Equal(distance, b.DrawRank(eye));
        else Assert.True(b.DrawRank(eye) >= StaticBatcher.Batch.GroundRank);
    }
}
