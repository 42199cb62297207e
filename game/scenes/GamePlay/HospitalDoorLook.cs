#nullable enable
using System.Numerics;
using Responder.Engine;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The hospital's glass doors, made to read as doors: each leaf a dark aluminium frame with a kick
/// plate and push bars round a pale pane, and a dim lobby in the doorway behind them, so an open
/// leaf shows an opening instead of the same blue glass as the facade.
/// </summary>
internal static class HospitalDoorLook
{
    private static readonly Material LeafMat = new("EntranceDoorLeaf", Color.white);
    private static readonly Material LobbyMat = new("EntranceLobby", Color.white, 0.25f);

    private static readonly Color Frame = Color.Hex("#39414d");
    private static readonly Color Pane = Color.Hex("#cfeaf8");
    private static readonly Color Bar = Color.Hex("#d9dee4");

    /// <param name="holder">The doors' holder, at the middle of the doorway on the pavement, the facade behind it (+Z).</param>
    public static void Dress(Transform holder, GameObject left, GameObject right, float leafWidth, float height)
    {
        foreach (var pivot in new[] { left, right })
        {
            var leaf = pivot.transform.Find("Leaf");
            var r = leaf?.gameObject.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.mesh = Leaf(leafWidth, height);
            r.material = LeafMat;
        }
        // just in front of the facade glass, behind the closed leaves
        float w = leafWidth * 2f;
        var lobby = Once(w, height, true, () => MeshFactory.Compound(
            (MeshFactory.Box(w, height + 0.1f, 0.02f), Matrix4x4.CreateTranslation(0f, (height + 0.1f) / 2f, 0f), Color.Hex("#2b3442")),
            (MeshFactory.Box(w, 0.5f, 0.015f), Matrix4x4.CreateTranslation(0f, 0.25f, -0.005f), Color.Hex("#6d6a62")),
            (MeshFactory.Box(w * 0.45f, 0.9f, 0.015f), Matrix4x4.CreateTranslation(w * 0.12f, 0.75f, -0.008f), Color.Hex("#e8e2d2"))));
        Part(holder, "Lobby", new Vector3(0f, 0f, 0.075f), lobby, LobbyMat);
    }

    // made once per size: a level built again reuses the meshes already uploaded
    private static readonly System.Collections.Generic.Dictionary<(float, float, bool), Mesh> Made = new();

    private static Mesh Once(float w, float h, bool lobby, System.Func<Mesh> make)
    {
        lock (Made)
        {
            if (!Made.TryGetValue((w, h, lobby), out var m)) Made[(w, h, lobby)] = m = make();
            return m;
        }
    }

    private static Mesh Leaf(float w, float h) => Once(w, h, false, () => MakeLeaf(w, h));

    private static Mesh MakeLeaf(float w, float h)
    {
        const float d = 0.12f, stile = 0.11f, top = 0.14f, kick = 0.32f;
        float hy = h / 2f;
        return MeshFactory.Compound(
            (MeshFactory.Box(stile, h, d), Matrix4x4.CreateTranslation(-w / 2 + stile / 2, 0f, 0f), Frame),
            (MeshFactory.Box(stile, h, d), Matrix4x4.CreateTranslation(w / 2 - stile / 2, 0f, 0f), Frame),
            (MeshFactory.Box(w - 2 * stile, top, d), Matrix4x4.CreateTranslation(0f, hy - top / 2, 0f), Frame),
            (MeshFactory.Box(w - 2 * stile, kick, d), Matrix4x4.CreateTranslation(0f, -hy + kick / 2, 0f), Frame),
            (MeshFactory.Box(w - 2 * stile, h - top - kick, 0.04f), Matrix4x4.CreateTranslation(0f, (kick - top) / 2, 0f), Pane),
            (MeshFactory.Box(w * 0.62f, 0.06f, 0.05f), Matrix4x4.CreateTranslation(0f, -0.15f, -d / 2 - 0.05f), Bar),
            (MeshFactory.Box(w * 0.62f, 0.06f, 0.05f), Matrix4x4.CreateTranslation(0f, -0.15f, d / 2 + 0.05f), Bar));
    }
}
