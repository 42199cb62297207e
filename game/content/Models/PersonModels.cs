#nullable enable
using System.Collections.Generic;
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>
/// Low-poly people: a head with a face and hair (or a helmet or cap), a body, arms with hands and
/// legs with shoes, dressed by role. Under the root a "Model" holds "Torso" (a pivot at the hips
/// carrying the body, "Head" and the arms), "LeftArm"/"RightArm" (pivots at the shoulders, the
/// arm hanging down from them) and "LeftLeg"/"RightLeg" (pivots at the hips), so the animator's
/// pose motions swing limbs from their joints. Every part is one vertex-coloured mesh, built once
/// per role and shared: six draws and about 250 triangles a person (fewer from a distance on,
/// see <see cref="PersonDetail"/>). Faces look along +Z.
/// </summary>
public static class PersonModels
{
    /// <summary>Hip height of a standing person, metres.</summary>
    public const float HipHeight = 0.9f;
    /// <summary>How high a lying person's body is lifted so it lies on the ground, not in it.</summary>
    public const float LyingLift = 0.15f;

    /// <summary>White, lit: the parts carry their colours in the vertices.</summary>
    public static readonly Material Material = new("Person", Color.white);

    private static readonly Color Skin = Color.Hex("#e3b48f"), SkinShade = Color.Hex("#cf9c77");
    private static readonly Color Eye = Color.Hex("#262a33"), Mouth = Color.Hex("#9c4a42");

    private sealed record Outfit(Color Top, Color Trousers, Color Shoes, Color Hair, Color? Stripe, Color? Badge, Headwear Hat, Color HatColor);
    private enum Headwear { None, Helmet, Cap }

    private static Outfit OutfitOf(PersonRole role) => role switch
    {
        PersonRole.FireFighter => new Outfit(Color.Hex("#d6a21c"), Color.Hex("#3a3128"), Color.Hex("#1f1f22"), Color.Hex("#4a3a2c"),
            Color.Hex("#e9f2cf"), null, Headwear.Helmet, Color.Hex("#c8302a")),
        PersonRole.Paramedic => new Outfit(Color.Hex("#2f9a5a"), Color.Hex("#23513a"), Color.Hex("#1f1f22"), Color.Hex("#2e241e"),
            Color.Hex("#d9f23a"), Color.Hex("#f4f4f4"), Headwear.Cap, Color.Hex("#2b7a49")),
        PersonRole.Patient => new Outfit(Color.Hex("#8e5aa8"), Color.Hex("#5e6470"), Color.Hex("#e8e8e8"), Color.Hex("#c9a25a"),
            null, null, Headwear.None, default),
        PersonRole.TrappedPerson => new Outfit(Color.Hex("#e07a3a"), Color.Hex("#4b3b30"), Color.Hex("#3a2a20"), Color.Hex("#241c18"),
            null, null, Headwear.None, default),
        _ => new Outfit(Color.Hex("#3f6fb5"), Color.Hex("#34445c"), Color.Hex("#ececec"), Color.Hex("#5c4030"),
            null, null, Headwear.None, default),
    };

    /// <summary>
    /// From this distance a person is drawn as its coarse build: the same outline and colour
    /// blocks (top, trousers, shoes, hands, head, hair or hat, hi-vis stripes and badge) without
    /// the face, ears, belt, collar and thumbs, which are under a pixel or two there at 1280x720.
    /// </summary>
    public const float PersonFar = 40f;

    private sealed class Parts { public Mesh Torso = null!, Head = null!, Arm = null!, Leg = null!; }
    private static readonly Dictionary<PersonRole, Parts> Built = new();

    /// <summary>A person of <paramref name="role"/> named <paramref name="name"/> (not static: people move), standing or lying on its back.</summary>
    public static GameObject Build(Transform parent, string name, PersonRole role, bool lying = false)
    {
        var parts = PartsOf(role);
        var root = new GameObject(name, parent);
        var body = new GameObject("Model", root.transform);
        if (lying)
        {
            body.transform.localRotation = MathX.Euler(-90f, 0f, 0f);
            body.transform.localPosition = new Vector3(0f, LyingLift, 0f);
        }
        var torso = Part(body.transform, "Torso", new Vector3(0f, HipHeight, 0f), parts.Torso);
        Part(torso.transform, "Head", new Vector3(0f, 0.72f, 0f), parts.Head);
        // The arms hang from the shoulders; as children of the body they follow its breath and lean.
        Part(torso.transform, "LeftArm", new Vector3(-0.31f, 0.6f, 0f), parts.Arm);
        Part(torso.transform, "RightArm", new Vector3(0.31f, 0.6f, 0f), parts.Arm);
        Part(body.transform, "LeftLeg", new Vector3(-0.12f, HipHeight, 0f), parts.Leg);
        Part(body.transform, "RightLeg", new Vector3(0.12f, HipHeight, 0f), parts.Leg);

        root.AddComponent<PersonDetail>().Collect();
        var shadow = root.AddComponent<ContactShadow>();
        if (lying)
        {
            // lying along the body's own up, which the turn laid flat
            var along = Vector3.Transform(Vector3.UnitY, body.transform.localRotation);
            shadow.offset = along * 0.85f;
            shadow.size = new Vector2(0.8f, 2.1f);
            shadow.shape = ShadowShape.Box;
        }
        else shadow.size = new Vector2(0.95f, 0.8f);
        shadow.strength = 0.65f;
        return root;
    }

    private static GameObject Part(Transform parent, string name, Vector3 at, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = Material;
        return go;
    }

    private static Parts PartsOf(PersonRole role)
    {
        lock (Built)
        {
            if (Built.TryGetValue(role, out var p)) return p;
            var o = OutfitOf(role);
            string key = "person." + role;
            p = new Parts
            {
                Torso = WithFar(Torso(o, key, coarse: false), Torso(o, key + ".far", coarse: true)),
                Head = WithFar(Head(o, key, coarse: false), Head(o, key + ".far", coarse: true)),
                Arm = WithFar(Arm(o, key, coarse: false), Arm(o, key + ".far", coarse: true)),
                Leg = Leg(o, key), // three boxes already
            };
            Built[role] = p;
            return p;
        }
    }

    /// <summary>The part's mesh, carrying its coarse build as one piece drawn from <see cref="PersonFar"/> on.</summary>
    private static Mesh WithFar(Mesh near, Mesh far)
    {
        near.detail = new MeshDetail
        {
            Starts = new[] { 0, near.TriangleCount }, Centers = new[] { near.BoundsCenter },
            FarFrom = new[] { PersonFar }, Far = far, FarStarts = new[] { 0, far.TriangleCount },
        };
        return near;
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    // from the hips (0) up to the neck
    private static Mesh Torso(Outfit o, string key, bool coarse)
    {
        var b = new ModelMeshBuilder();
        if (coarse)
        {
            // the top up to the shoulders' line, the seat below it, the neck the head sits on
            b.Box(V(0f, 0.345f, 0f), V(0.48f, 0.61f, 0.28f), o.Top);
            b.Box(V(0f, 0.04f, 0f), V(0.47f, 0.1f, 0.28f), o.Trousers);
            b.Box(V(0f, 0.68f, 0f), V(0.13f, 0.08f, 0.13f), SkinShade);
        }
        else
        {
            b.Box(V(0f, 0.33f, 0f), V(0.46f, 0.58f, 0.27f), o.Top);
            b.Box(V(0f, 0.04f, 0f), V(0.47f, 0.1f, 0.28f), o.Trousers);          // the seat of the trousers, under the belt
            b.Box(V(0f, 0.1f, 0f), V(0.48f, 0.05f, 0.29f), Shade(o.Trousers, 0.6f)); // belt
            b.Box(V(0f, 0.6f, 0f), V(0.5f, 0.1f, 0.3f), Shade(o.Top, 0.92f));    // shoulders
            b.Box(V(0f, 0.68f, 0f), V(0.13f, 0.08f, 0.13f), SkinShade);          // neck
        }
        if (o.Stripe is Color s)
        {
            // just proud of the top, which the coarse build makes a little wider
            float grow = coarse ? 0.02f : 0f;
            b.Box(V(0f, 0.24f, 0f), V(0.475f + grow, 0.05f, 0.285f + grow), s);
            b.Box(V(0f, 0.44f, 0f), V(0.475f + grow, 0.05f, 0.285f + grow), s);
        }
        if (o.Badge is Color badge && coarse)
        {
            // the cross as one block showing on the back and the chest
            b.Box(V(0f, 0.4f, 0f), V(0.12f, 0.12f, 0.3f), badge);
        }
        else if (o.Badge is Color cross)
        {
            // a cross on the back and the chest
            foreach (float z in new[] { -0.14f, 0.14f })
            {
                b.Box(V(0f, 0.4f, z), V(0.16f, 0.05f, 0.01f), cross);
                b.Box(V(0f, 0.4f, z), V(0.05f, 0.16f, 0.012f), cross);
            }
        }
        else if (!coarse) b.Box(V(0f, 0.56f, 0.137f), V(0.16f, 0.06f, 0.01f), Shade(o.Top, 0.75f)); // a collar
        return b.Build(key + ".torso");
    }

    // from the neck (0) up
    private static Mesh Head(Outfit o, string key, bool coarse)
    {
        var b = new ModelMeshBuilder();
        b.Box(V(0f, 0.14f, 0f), V(0.26f, 0.28f, 0.26f), Skin);
        if (coarse)
        {
            // the head and what covers it: helmet and brim, cap and hair at the back, or hair
            switch (o.Hat)
            {
                case Headwear.Helmet:
                    b.Box(V(0f, 0.3f, 0f), V(0.31f, 0.1f, 0.31f), o.HatColor);
                    b.Box(V(0f, 0.25f, -0.02f), V(0.38f, 0.03f, 0.42f), o.HatColor);
                    break;
                case Headwear.Cap:
                    b.Box(V(0f, 0.3f, 0.04f), V(0.28f, 0.07f, 0.36f), o.HatColor); // the peak in one with the crown
                    b.Box(V(0f, 0.2f, -0.125f), V(0.27f, 0.14f, 0.03f), o.Hair);
                    break;
                default:
                    b.Box(V(0f, 0.3f, -0.01f), V(0.28f, 0.07f, 0.29f), o.Hair);
                    b.Box(V(0f, 0.19f, -0.125f), V(0.28f, 0.2f, 0.04f), o.Hair);
                    break;
            }
            return b.Build(key + ".head");
        }
        // the face: eyes, brows, nose and mouth on the front (+Z)
        b.Box(V(-0.06f, 0.17f, 0.132f), V(0.045f, 0.045f, 0.01f), Eye);
        b.Box(V(0.06f, 0.17f, 0.132f), V(0.045f, 0.045f, 0.01f), Eye);
        b.Box(V(-0.06f, 0.215f, 0.132f), V(0.07f, 0.018f, 0.01f), Shade(o.Hair, 0.8f));
        b.Box(V(0.06f, 0.215f, 0.132f), V(0.07f, 0.018f, 0.01f), Shade(o.Hair, 0.8f));
        b.Box(V(0f, 0.12f, 0.14f), V(0.045f, 0.07f, 0.04f), SkinShade);
        b.Box(V(0f, 0.06f, 0.132f), V(0.09f, 0.022f, 0.01f), Mouth);
        // ears
        b.Box(V(-0.138f, 0.14f, 0f), V(0.02f, 0.07f, 0.05f), SkinShade);
        b.Box(V(0.138f, 0.14f, 0f), V(0.02f, 0.07f, 0.05f), SkinShade);
        switch (o.Hat)
        {
            case Headwear.Helmet:
                b.Box(V(0f, 0.3f, 0f), V(0.31f, 0.1f, 0.31f), o.HatColor);
                b.Box(V(0f, 0.25f, -0.02f), V(0.38f, 0.03f, 0.42f), o.HatColor); // brim, longer at the back
                b.Box(V(0f, 0.31f, 0.16f), V(0.09f, 0.07f, 0.02f), Color.Hex("#f2d34a")); // badge
                break;
            case Headwear.Cap:
                b.Box(V(0f, 0.3f, 0f), V(0.28f, 0.07f, 0.28f), o.HatColor);
                b.Box(V(0f, 0.27f, 0.17f), V(0.24f, 0.02f, 0.12f), o.HatColor); // peak
                b.Box(V(0f, 0.2f, -0.125f), V(0.27f, 0.14f, 0.03f), o.Hair);
                break;
            default:
                b.Box(V(0f, 0.3f, -0.01f), V(0.28f, 0.07f, 0.29f), o.Hair);
                b.Box(V(0f, 0.19f, -0.125f), V(0.28f, 0.2f, 0.04f), o.Hair);
                b.Box(V(0f, 0.26f, 0.125f), V(0.26f, 0.04f, 0.03f), o.Hair); // fringe
                break;
        }
        return b.Build(key + ".head");
    }

    // from the shoulder (0) down
    private static Mesh Arm(Outfit o, string key, bool coarse)
    {
        var b = new ModelMeshBuilder();
        b.Box(V(0f, -0.26f, 0f), V(0.13f, 0.52f, 0.14f), o.Top);
        if (o.Stripe is Color s) b.Box(V(0f, -0.42f, 0f), V(0.135f, 0.04f, 0.145f), s);
        b.Box(V(0f, -0.58f, 0.01f), V(0.1f, 0.13f, 0.11f), Skin);           // hand
        if (!coarse) b.Box(V(0f, -0.55f, 0.06f), V(0.04f, 0.06f, 0.04f), SkinShade); // thumb
        return b.Build(key + ".arm");
    }

    // from the hip (0) down to the sole
    private static Mesh Leg(Outfit o, string key)
    {
        var b = new ModelMeshBuilder();
        b.Box(V(0f, -0.38f, 0f), V(0.19f, 0.84f, 0.21f), o.Trousers); // up into the seat, so a bob of the body opens no gap
        if (o.Stripe is Color s) b.Box(V(0f, -0.68f, 0f), V(0.195f, 0.04f, 0.215f), s);
        b.Box(V(0f, -0.85f, 0.04f), V(0.2f, 0.1f, 0.3f), o.Shoes);
        return b.Build(key + ".leg");
    }

    private static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}
