/*
 * Checks how people, vehicles and buildings look in running levels by measuring the scene itself,
 * not a rendered picture. Each test starts a level through MechanicsFixture, skips the opening,
 * then reads components or joint positions, frame by frame where motion matters. Limb motion is
 * measured in the body's own frame through Local, so that walking across the town does not count
 * as swinging. Stick overrides act as the player's input.
 */
#nullable enable
using System.Linq;
using System.Numerics;
using Responder.Engine;
using Responder.Game;
using Responder.Game.Content;
using static Responder.Tests.Game.LevelSteps;

namespace Responder.Tests.Game;

[Collection("Engine")]
public sealed class LookPeopleTests
{
    private static Vector3 Local(Transform root, Vector3 world)
    {
        // The inverse of local-to-world turns a world point into the root's own coordinates, which
        // cancels the root's movement and turning.
        Matrix4x4.Invert(root.localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Inactive children are counted too, and a renderer without a mesh adds 0, so a hidden part
    /// still weighs on the budget.
    /// </summary>
    private static int Triangles(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(true).Sum(r => r.mesh?.TriangleCount ?? 0);

    [Fact]
    public void Everything_that_stands_in_the_town_has_a_shadow_and_people_stay_cheap()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var knockables = Component.FindObjectsOfType<Knockable>();
        Assert.NotEmpty(knockables);
        Assert.All(knockables, k => Assert.NotNull(k.GetComponent<ContactShadow>()));
        var drivable = Component.FindObjectOfType<HitShake>()!.vehicles;
        for (int k = 0; k < 4; k++)
        {
            Assert.NotNull(Handler.PlayerDummyCar[k].GetComponent<ContactShadow>());
            Assert.NotNull(drivable[k]!.GetComponent<ContactShadow>());
            Assert.NotNull(drivable[k]!.GetComponent<SkidMarks>());
        }
        // GameLevels is counted from 0, so index 4 holds the props of level 5, the level started
        // above.
        var people = Handler.Player.Append(Handler.GameLevels[4].LevelsProps.transform.Find("TrappedPerson")!.gameObject).ToArray();
        foreach (var p in people)
        {
            Assert.NotNull(p.GetComponent<ContactShadow>());
            Assert.InRange(Triangles(p), 150, 450);
        }
        // the big trees merged into the districts' models still cast theirs
        var layer = GroundLayer.Of(f.Runtime);
        Assert.True(layer.Spots.Sum(s => s.spots.Count) > 50);
        Assert.Contains(layer.Shadows, s => s.gameObject == Handler.Player[1]);
        // and the buildings throw the sun's shadow
        var casters = layer.Casters.SelectMany(c => c.casters).ToList();
        Assert.True(casters.Count > 40, $"{casters.Count} sun shadow casters");
        // Top minus Bottom is the caster's height: anything lower than 2.5 must not be in the
        // list.
        Assert.All(casters, c => Assert.True(c.Top - c.Bottom >= 2.5f));
    }

    [Fact]
    public void A_walking_fire_fighter_swings_arms_and_legs_from_the_shoulders_and_hips()
    {
        using var f = MechanicsFixture.StartLevel(3);
        f.SkipOpening();
        var player = Handler.Player[1].transform;
        var arm = player.FindDeep("LeftArm")!;
        var leg = player.FindDeep("LeftLeg")!;
        f.Runtime.Input.SetAxisOverride("Vertical", 1f);
        // The minima start at the largest float and the maxima at the smallest, so the first frame
        // sets both, and max minus min is the full swing.
        float handMin = float.MaxValue, handMax = float.MinValue, footMin = float.MaxValue, footMax = float.MinValue, shoulderMoved = 0f;
        var shoulder0 = Local(player, arm.position);
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            // The point 0.58 below the arm's joint, in the arm's own axes, stands for the hand,
            // and 0.85 below the leg's joint for the foot. Z in the body's frame is the fore and
            // aft direction.
            float hand = Local(player, arm.TransformPoint(new Vector3(0f, -0.58f, 0f))).Z;
            float foot = Local(player, leg.TransformPoint(new Vector3(0f, -0.85f, 0f))).Z;
            handMin = MathF.Min(handMin, hand); handMax = MathF.Max(handMax, hand);
            footMin = MathF.Min(footMin, foot); footMax = MathF.Max(footMax, foot);
            var s = Local(player, arm.position);
            // Height is left out, so a body that bobs up and down as it walks does not count as a
            // moving shoulder.
            shoulderMoved = MathF.Max(shoulderMoved, new Vector2(s.X - shoulder0.X, s.Z - shoulder0.Z).Length());
        }
        f.Runtime.Input.SetAxisOverride("Vertical", 0f);
        // swung from the joint, the hand and foot travel well to and fro while the shoulder stays put
        Assert.True(handMax - handMin > 0.4f, $"hand swung {handMax - handMin} m");
        Assert.True(footMax - footMin > 0.5f, $"foot swung {footMax - footMin} m");
        Assert.True(shoulderMoved < 0.05f, $"shoulder moved {shoulderMoved} m");
    }

    [Fact]
    public void Braking_hard_in_the_ambulance_leaves_skid_marks_on_the_road()
    {
        using var f = MechanicsFixture.StartLevel(6);
        f.SkipOpening();
        f.Put(Handler.Player[2], Handler.PlayerDummyCar[2].transform.position + new Vector3(3f, 0f, 0f));
        f.Press("HospitalPlayerToCar");
        var car = ChangePlatform.instance.PlayerHospitalCar;
        var marks = car.GetComponent<SkidMarks>()!;
        f.Runtime.Input.SetAxisOverride("Vertical", 1f);
        f.Run(2.3);
        // Plain driving must leave nothing, so the pieces counted further down come from the
        // braking alone.
        Assert.Equal(0, marks.Count);
        f.Runtime.Input.SetAxisOverride("Vertical", -1f);
        f.Run(0.5);
        f.Runtime.Input.SetAxisOverride("Vertical", 0f);
        Assert.True(marks.Count >= 4, $"{marks.Count} pieces");
        // The index runs from 0, so Count - 1 is the last piece; the check above has made sure
        // that there is one.
        marks.Piece(marks.Count - 1, f.Runtime.Time.time, out var a, out _);
        Assert.InRange(a.Y, 0f, 0.1f); // on the road, not the ambulance's floor
    }

    [Fact]
    public void The_trapped_person_waves_both_hands_over_the_head()
    {
        using var f = MechanicsFixture.StartLevel(5);
        f.SkipOpening();
        var person = Handler.GameLevels[4].LevelsProps.transform.Find("TrappedPerson")!;
        var head = person.FindDeep("Head")!;
        float leftHigh = 0f, rightHigh = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // World heights are compared here: 0.28 above the head's origin is the line both hands
            // must clear.
            float top = head.position.Y + 0.28f;
            if (person.FindDeep("LeftArm")!.TransformPoint(new Vector3(0f, -0.58f, 0f)).Y > top) leftHigh++;
            if (person.FindDeep("RightArm")!.TransformPoint(new Vector3(0f, -0.58f, 0f)).Y > top) rightHigh++;
        }
        // More than 50 means at least 51, so each hand may be below the line in nine frames at
        // most.
        Assert.True(leftHigh > 50 && rightHigh > 50, $"hands over the head in {leftHigh} / {rightHigh} of 60 frames");
    }
}
