#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// People who are just there: townspeople chatting in the park and on the square, crews by their
/// vehicles in the menu's forecourt. Nothing collides with them. The townspeople stand still and
/// are static, so the renderer merges them with the town (six draws each would add forty draws
/// where they gather); the crews in the menu breathe.
/// </summary>
public static class Townsfolk
{
    /// <summary>Where townspeople stand in the town (position, heading, size: under 1 a child).</summary>
    public static readonly (Vector3 at, float yaw, float size)[] InTown =
    {
        // two chatting by the park's plaza, a parent and child by the playground
        (new(-26.0f, TownLayout.LotTop, -36.0f), 45f, 1f),
        (new(-25.1f, TownLayout.LotTop, -35.1f), 225f, 1f),
        (new(-15.5f, TownLayout.LotTop, -39.0f), 200f, 1f),
        (new(-16.2f, TownLayout.LotTop, -39.7f), 150f, 0.68f),
        // on the square before the town hall, one looking at the fountain
        (new(-36.0f, TownLayout.PavedTop, 25.0f), 45f, 1f),
        (new(-35.1f, TownLayout.PavedTop, 25.9f), 225f, 1f),
        (new(-20.0f, TownLayout.PavedTop, 26.0f), 220f, 1f),
    };

    /// <summary>The town's townspeople under <paramref name="parent"/>.</summary>
    public static void PlaceInTown(Transform parent)
    {
        var group = new GameObject("Townsfolk", parent);
        for (int i = 0; i < InTown.Length; i++)
        {
            var (at, yaw, size) = InTown[i];
            var p = PersonModels.Build(group.transform, "Townsperson" + i, PersonRole.Townsperson);
            p.transform.position = at;
            p.transform.rotation = MathX.Euler(0f, yaw, 0f);
            if (size != 1f) p.transform.localScale = new Vector3(size);
            MakeStatic(p.transform);
        }
    }

    private static void MakeStatic(Transform t)
    {
        t.gameObject.isStatic = true;
        foreach (var c in t.Children) MakeStatic(c);
    }

    /// <summary>A person of <paramref name="role"/> standing idle at a place (world) and heading.</summary>
    public static GameObject Standing(Transform parent, string name, PersonRole role, Vector3 at, float yaw)
    {
        var p = PersonModels.Build(parent, name, role);
        p.transform.position = at;
        p.transform.rotation = MathX.Euler(0f, yaw, 0f);
        var model = p.transform.Find("Model")!;
        var anim = p.AddComponent<Animator>();
        anim.AddState("idle", new IdleMotion(model.FindDeep("Torso")!, model.FindDeep("LeftArm"), model.FindDeep("RightArm")));
        return p;
    }
}
