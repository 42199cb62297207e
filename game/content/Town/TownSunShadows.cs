#nullable enable
using System.Numerics;
using Responder.Engine;

namespace Responder.Game.Content;

/// <summary>The town's buildings as casters of the sun's shadow: every solid box of a building taller than a person.</summary>
internal static class TownSunShadows
{
    /// <summary>Boxes lower than this, metres, cast no sun shadow worth drawing (walls, kerbs, porches).</summary>
    private const float MinHeight = 2.5f;

    public static void Collect(Transform parent, Town town)
    {
        var go = new GameObject("SunShadows", parent);
        var casters = go.AddComponent<SunShadowCasters>();
        casters.sheetHeight = TownLayout.CurbTop + 0.02f;
        foreach (var b in town.Buildings)
        {
            if (b == null) continue;
            foreach (var box in b.GetComponentsInChildren<BoxCollider>(true))
            {
                if (box.isTrigger || box.size.Y < MinHeight) continue;
                var m = box.transform.localToWorldMatrix;
                var h = box.size * 0.5f;
                Vector2 Corner(float x, float z)
                {
                    var p = Vector3.Transform(box.center + new Vector3(x * h.X, 0f, z * h.Z), m);
                    return new Vector2(p.X, p.Z);
                }
                float bottom = Vector3.Transform(box.center - new Vector3(0f, h.Y, 0f), m).Y;
                float top = Vector3.Transform(box.center + new Vector3(0f, h.Y, 0f), m).Y;
                casters.casters.Add(new ShadowCaster(Corner(-1, -1), Corner(1, -1), Corner(1, 1), Corner(-1, 1), bottom, top));
            }
        }
    }
}
