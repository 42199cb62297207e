using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Scenes.GamePlay;

public static partial class GamePlayMechanics
{
    /// <summary>Sky blue, so the line reads against grey roads, green lots and the orange markers.</summary>
    private static readonly Color RouteBlue = Color.Hex("#2fc4ff");

    /// <summary>Four triangles: a flat V pointing along +z, 2.4 m wide, lying on the ground.</summary>
    internal static Mesh ChevronMesh()
    {
        var arm = MeshFactory.Plane(0.6f, 1.7f);
        var white = Color.white;
        return MeshFactory.Compound(
            (arm, Matrix4x4.CreateRotationY(45f * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(-0.6f, 0f, 0f), white),
            (arm, Matrix4x4.CreateRotationY(-45f * MathX.Deg2Rad) * Matrix4x4.CreateTranslation(0.6f, 0f, 0f), white));
    }

    /// <summary>The route along the roads: pooled chevrons and the marker over the parked vehicle.</summary>
    private static void Route(Scene s)
    {
        var root = new GameObject("RouteGuide", s.Root);
        var guide = root.AddComponent<RouteGuide>();
        guide.hud = s.Ui.GameUI;
        guide.finish = s.Root.Find("finishingBoundray")?.gameObject.GetComponent<finishingBoundray>();
        guide.clothes = s.FindDeep("ChangingClothes")?.gameObject.GetComponent<ChangingClothes>();
        var cp = s.Ui.gameObject.GetComponent<ChangePlatform>();
        if (cp != null) guide.hoseCams = new GameObject?[] { cp.waterhoseCam, cp.waterhoseCam2 };

        var line = new Material("RouteChevron", RouteBlue) { unlit = true };
        var mesh = ChevronMesh();
        guide.chevrons = new GameObject[RouteGuide.ChevronCount];
        for (int i = 0; i < guide.chevrons.Length; i++)
        {
            var c = new GameObject("RouteChevron", root.transform);
            var r = c.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.material = line;
            c.SetActive(false);
            guide.chevrons[i] = c;
        }

        var marker = new GameObject("VehicleMarker", root.transform);
        var m = marker.AddComponent<MeshRenderer>();
        // A cone standing on its tip over the vehicle's roof.
        m.mesh = MeshFactory.Compound((MeshFactory.Cone(0.55f, 1.1f, 8), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0f, 1.1f, 0f), Color.white));
        m.material = new Material("VehicleMarker", RouteBlue) { unlit = true };
        marker.SetActive(false);
        guide.vehicleMarker = marker;
    }
}
