/*
 * Checks how the engine picks a camera, projects world points to the screen and builds meshes. The
 * camera tests need a running HeadlessHost, since Camera.main and RenderSettings are static and
 * reflect the engine's current state. Most of them change an object and read the result straight
 * away, without a step. The mesh tests need no host: they take meshes from MeshFactory and check
 * bounds, counts, colours and the direction in which triangles wind.
 */
using System.Numerics;
using Responder.Engine;

namespace Responder.Tests.Engine;

[Collection("Engine")]
public class CameraTests
{
    /// <summary>
    /// A yaw of 0 looks along +Z. The camera must be eligible as soon as it is added, as callers
    /// read Camera.main without stepping first.
    /// </summary>
    private static Camera Cam(string name, float depth, Vector3 pos = default, float yaw = 0f, string? tag = null)
    {
        var go = new GameObject(name);
        if (tag != null) go.tag = tag;
        go.transform.position = pos;
        go.transform.rotation = MathX.Euler(0, yaw, 0);
        var c = go.AddComponent<Camera>();
        c.depth = depth;
        return c;
    }

    [Fact]
    public void The_enabled_camera_on_an_active_object_with_the_highest_depth_renders()
    {
        using var host = new HeadlessHost();
        var low = Cam("Low", 0);
        var high = Cam("High", 5);
        var tied = Cam("Tied", 0, tag: "MainCamera");
        Assert.Same(high, Camera.main);
        // Switching cameras or objects on and off must show in the very next read. Only the
        // destroyed camera further down is given a step before the choice is checked.
        high.enabled = false;
        Assert.Same(tied, Camera.main); // equal depth: the main camera wins
        tied.gameObject.SetActive(false);
        Assert.Same(low, Camera.main);
        high.enabled = true;
        Assert.Same(high, Camera.main);
        Component.Destroy(high.gameObject);
        host.Step();
        Assert.Same(low, Camera.main);
        low.enabled = false;
        // With Tied inactive, High destroyed and Low disabled, no camera is left to choose, and
        // the answer is null instead of a stale camera.
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// The screen is 1280 × 720 with its centre at (640, 360) and y growing downwards, so a point
    /// above the axis gets a smaller y. In the last row, y = -1 at depth 20 gives 1 / 20 / 0.577 ≈
    /// 0.087 of the half height, so 360 + 31.2 ≈ 391.2; x gives about 577.6. The third result is
    /// the distance ahead, not a value from 0 to 1.
    /// </summary>
    [Theory]
    // camera at the origin looking +Z, 60° vertical view, 16:9 reference screen
    [InlineData(0f, 0f, 10f, 640f, 360f, 10f)]                         // straight ahead: the centre
    [InlineData(0f, 5.7735f, 10f, 640f, 0f, 10f)]                       // top edge of the view (tan 30° × 10)
    [InlineData(10.2640f, 0f, 10f, 1280f, 360f, 10f)]                   // right edge (tan 30° × 16/9 × 10)
    [InlineData(-2f, -1f, 20f, 640f - 2f / 20f / 0.57735f / (16f / 9f) * 640f, 360f + 1f / 20f / 0.57735f * 360f, 20f)]
    public void World_points_project_into_the_reference_screen(float x, float y, float z, float sx, float sy, float depth)
    {
        using var host = new HeadlessHost();
        var cam = Cam("Cam", 0);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 1);
        Assert.Equal(sy, p.Y, 1);
        Assert.Equal(depth, p.Z, 3);
    }

    [Fact]
    public void Projection_follows_the_camera_and_marks_points_behind_it()
    {
        using var host = new HeadlessHost();
        var cam = Cam("Cam", 0, new Vector3(100, 0, 50), yaw: 90f); // looking +X
        var ahead = cam.WorldToScreenPoint(new Vector3(110, 0, 50));
        Assert.Equal(640f, ahead.X, 1);
        Assert.Equal(10f, ahead.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(110, 0, 45)); // -Z is the camera's right when it faces +X
        Assert.True(right.X > 640f);
        // A point behind the camera still yields coordinates, so a caller has to check for a
        // negative Z before using X and Y.
        Assert.True(cam.WorldToScreenPoint(new Vector3(90, 0, 50)).Z < 0f);
        Assert.True(cam.CanSee(new Vector3(110, 0, 50), 1f, 100f));
        Assert.False(cam.CanSee(new Vector3(90, 0, 50), 1f, 100f));
        // The point is 200 ahead, beyond the limit of 100 passed in.
        Assert.False(cam.CanSee(new Vector3(300, 0, 50), 1f, 100f)); // past the fog
    }

    [Fact]
    public void The_sky_material_carries_its_rotation()
    {
        using var host = new HeadlessHost();
        var sky = new Material("Sky", Color.white) { unlit = true };
        RenderSettings.skybox = sky;
        // A property does not exist until it is set, which lets a caller tell an unset rotation
        // from a rotation of zero.
        Assert.False(sky.HasProperty("_Rotation"));
        RenderSettings.skybox.SetFloat("_Rotation", 42.5f);
        Assert.Equal(42.5f, RenderSettings.skybox.GetFloat("_Rotation"));
        // The second host starts while the first is still open, so it is the start of a host that
        // clears the static settings, not the disposal of the old one.
        using var next = new HeadlessHost();
        Assert.Null(RenderSettings.skybox); // a new run starts with no sky
    }
}

/// <summary>
/// Starts no host and stands outside the "Engine" collection, so xUnit may run it alongside those
/// tests.
/// </summary>
public class MeshTests
{
    /// <summary>
    /// Box, cylinder, sphere and quad are centred on the origin, while the cone stands on y = 0
    /// with its tip at its height. Eight sides put vertices on both horizontal axes, so the bounds
    /// reach the full radius; six would reach only 0.866 of it on one axis, outside the tolerance.
    /// </summary>
    public static IEnumerable<object[]> Primitives()
    {
        yield return new object[] { "box", MeshFactory.Box(2, 4, 6), new Vector3(-1, -2, -3), new Vector3(1, 2, 3) };
        yield return new object[] { "plane", MeshFactory.Plane(10, 20), new Vector3(-5, 0, -10), new Vector3(5, 0, 10) };
        yield return new object[] { "cylinder", MeshFactory.Cylinder(1, 2, 8), new Vector3(-1, -1, -1), new Vector3(1, 1, 1) };
        yield return new object[] { "cone", MeshFactory.Cone(1, 3, 8), new Vector3(-1, 0, -1), new Vector3(1, 3, 1) };
        yield return new object[] { "sphere", MeshFactory.Sphere(2, 8, 6), new Vector3(-2, -2, -2), new Vector3(2, 2, 2) };
        yield return new object[] { "quad", MeshFactory.Quad(2, 1), new Vector3(-1, -0.5f, 0), new Vector3(1, 0.5f, 0) };
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_their_size_and_every_triangle_faces_its_normal(string what, Mesh mesh, Vector3 min, Vector3 max)
    {
        AssertClose(min, mesh.BoundsMin, what);
        AssertClose(max, mesh.BoundsMax, what);
        Assert.True(mesh.TriangleCount > 0, what);
        // The winding check looks up normals by vertex index, so the two arrays must match in
        // length first.
        Assert.Equal(mesh.vertices.Length, mesh.normals.Length);
        AssertFacesOutward(mesh, what);
    }

    [Fact]
    public void The_same_primitive_is_built_once()
    {
        // Equal sizes give the very same Mesh object, whichever overload is used. Changing the
        // arrays of one therefore changes it for every holder.
        Assert.Same(MeshFactory.Box(1, 2, 3), MeshFactory.Box(new Vector3(1, 2, 3)));
        Assert.NotSame(MeshFactory.Box(1, 2, 3), MeshFactory.Box(1, 2, 3.5f));
    }

    [Fact]
    public void A_compound_places_tints_and_keeps_the_faces_of_its_parts_even_when_mirrored()
    {
        var red = new Color(1, 0, 0);
        var body = MeshFactory.Box(2, 1, 4);
        var wheel = MeshFactory.Cylinder(0.5f, 0.3f, 8);
        // Matrices apply from left to right: turn the wheel onto its side, mirror it, then move
        // it. Mirroring reverses the winding, so the second wheel would face inwards unless
        // Compound makes up for it.
        var m = MeshFactory.Compound(
            (body, Matrix4x4.CreateTranslation(0, 1, 0), red),
            (wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1.2f, 0.5f, 1.5f), Color.white),
            (wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-1.2f, 0.5f, 1.5f), Color.white));
        Assert.Equal(body.VertexCount + 2 * wheel.VertexCount, m.VertexCount);
        Assert.Equal(body.TriangleCount + 2 * wheel.TriangleCount, m.TriangleCount);
        // The wheels set the width, 1.2 + 0.3 / 2 = 1.35, and the lowest point, 0.5 - 0.5 = 0. The
        // body sets the top, 1 + 0.5 = 1.5.
        AssertClose(new Vector3(-1.35f, 0f, -2f), m.BoundsMin, "compound");
        AssertClose(new Vector3(1.35f, 1.5f, 2f), m.BoundsMax, "compound");
        // Parts are laid down in the order given, so the first vertex belongs to the red body and
        // the last to a white wheel.
        Assert.Equal(red, m.colors[0]);
        Assert.Equal(Color.white, m.colors[^1]);
        AssertFacesOutward(m, "compound");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>Front faces wind so that cross(b − a, c − a) points along the stored normal.</summary>
    private static void AssertFacesOutward(Mesh m, string what)
    {
        // Only the normal at each triangle's first corner is compared. A triangle with no area has
        // a zero cross product and fails too.
        for (int i = 0; i < m.triangles.Length; i += 3)
        {
            var a = m.vertices[m.triangles[i]]; var b = m.vertices[m.triangles[i + 1]]; var c = m.vertices[m.triangles[i + 2]];
            var n = m.normals[m.triangles[i]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{what}: triangle {i / 3} faces away from its normal");
        }
    }
}
