/*
 * Builds a small scene with a camera, a moving person and a static one, and checks which mesh each
 * body part is drawn with as the camera moves away and returns. The constructor registers Build as
 * a scene, loads it and steps once, so every test starts with the people in place. The distance
 * test reads the meshes the running scene has chosen, while the colour test asks
 * PersonDetail.MeshAt directly and needs no camera move.
 */
#nullable enable
using System.Linq;
using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;

namespace Responder.Tests.Game;

/// <summary>People drawn as their coarse builds from a distance on, still in their uniforms' colours.</summary>
[Collection("Engine")]
public sealed class PersonDetailTests : IDisposable
{
    private readonly GameFixture _fx = new();
    private GameObject _camera = null!, _walker = null!, _stander = null!;

    public PersonDetailTests()
    {
        _fx.Register("People", Build);
        _fx.Load("People");
        _fx.Step();
    }

    private IEnumerable<float> Build()
    {
        var root = new GameObject("World").transform;
        _camera = new GameObject("Camera", root);
        _camera.AddComponent<Camera>();
        _walker = PersonModels.Build(root, "Walker", PersonRole.FireFighter);
        _stander = PersonModels.Build(root, "Stander", PersonRole.Townsperson);
        _stander.isStatic = true;
        // The flag is set on each child as well as the root, inactive ones included, because the
        // meshes sit on the parts.
        foreach (var t in _stander.GetComponentsInChildren<Transform>(true)) t.gameObject.isStatic = true;
        yield break;
    }

    public void Dispose() => _fx.Dispose();

    private static MeshRenderer[] Parts(GameObject person) => person.GetComponentsInChildren<MeshRenderer>(true);

    [Theory]
    [InlineData(0f, false)]
    [InlineData(PersonModels.PersonFar - 0.01f, false)]
    [InlineData(PersonModels.PersonFar, true)]
    [InlineData(400f, true)]
    public void A_moving_person_is_drawn_coarse_from_its_distance_on_and_back_in_full_nearer(float distance, bool far)
    {
        // Both lists must be read before the camera moves: they are the full-detail meshes that
        // the later states are compared with.
        var near = Parts(_walker).Select(r => r.mesh!).ToArray();
        var standing = Parts(_stander).Select(r => r.mesh!).ToArray();
        _camera.transform.position = _walker.transform.position + new Vector3(0f, 0f, -distance);
        _fx.Step();
        var drawn = Parts(_walker).Select(r => r.mesh!).ToArray();
        for (int i = 0; i < near.Length; i++)
        {
            // A part without a coarse mesh of its own is expected to keep its near one at any
            // distance. The limit itself counts as far: PersonFar gives coarse, 0.01 less gives
            // full.
            var expected = far && near[i].detail?.Far is Mesh coarse ? coarse : near[i];
            Assert.Same(expected, drawn[i]);
        }
        // The coarse person must have under two thirds of the triangles, compared in whole
        // numbers: with 900 near, 599 far passes and 600 fails.
        int full = near.Sum(m => m.TriangleCount), now = drawn.Sum(m => m.TriangleCount);
        if (far) Assert.True(now * 3 < full * 2, $"{now} triangles far against {full} near");
        // a static person is left to the town's batches, which choose from the parts' own levels
        Assert.Equal(standing, Parts(_stander).Select(r => r.mesh!).ToArray());
        // closer again: every part back at full detail
        _camera.transform.position = _walker.transform.position + new Vector3(0f, 0f, -5f);
        _fx.Step();
        Assert.Equal(near, Parts(_walker).Select(r => r.mesh!).ToArray());
    }

    // the colours that tell a role from afar: top, trousers, hi-vis stripes, helmet or cap, the paramedic's cross
    [Theory]
    [InlineData(PersonRole.FireFighter, "#d6a21c #3a3128 #e9f2cf #c8302a #e3b48f")]
    [InlineData(PersonRole.Paramedic, "#2f9a5a #23513a #d9f23a #2b7a49 #f4f4f4")]
    [InlineData(PersonRole.Patient, "#8e5aa8 #5e6470 #c9a25a")]
    [InlineData(PersonRole.Townsperson, "#3f6fb5 #34445c #5c4030 #ececec")]
    public void The_coarse_build_keeps_the_outline_and_the_colours_of_the_role(PersonRole role, string colours)
    {
        var person = PersonModels.Build(_walker.transform.parent!, "Far" + role, role);
        var near = Parts(person).Select(r => r.mesh!).ToArray();
        var far = near.Select(m => PersonDetail.MeshAt(m, 500f)).ToArray();
        var farColours = far.SelectMany(m => m.colors).Select(Hex).ToHashSet();
        var nearColours = near.SelectMany(m => m.colors).Select(Hex).ToHashSet();
        foreach (var c in colours.Split(' ')) Assert.Contains(c, farColours);
        // The first argument is the allowed superset, so the coarse build may drop colours but may
        // not bring in one the near build lacks.
        Assert.Subset(nearColours, farColours);
        for (int i = 0; i < near.Length; i++)
        {
            // the same outline within a few centimetres, nothing sticking out
            Assert.True(Vector3.Distance(near[i].BoundsMin, far[i].BoundsMin) < 0.05f && Vector3.Distance(near[i].BoundsMax, far[i].BoundsMax) < 0.05f,
                $"{near[i].name}: {near[i].BoundsMin}..{near[i].BoundsMax} near, {far[i].BoundsMin}..{far[i].BoundsMax} far");
            Assert.True(far[i].TriangleCount <= near[i].TriangleCount);
        }
    }

    /// <summary>
    /// Rounding to whole bytes lets float colours match the hex strings above: a red of 0.84 is
    /// 214.2, so 214, written d6. Alpha is left out.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255f):x2}{(int)MathF.Round(c.g * 255f):x2}{(int)MathF.Round(c.b * 255f):x2}";
}
