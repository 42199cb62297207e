using System.Numerics;
using Responder.Engine;
using Responder.Game.Content;
using static Responder.Game.Scenes.GamePlay.GamePlayLook;

namespace Responder.Game.Scenes.GamePlay;

/// <summary>
/// The minimap's canvas: under the markers and the HUD (a marker or a button always draws over it),
/// in the top-right corner below the pause and help buttons, above the hose button.
/// </summary>
public static class GamePlayMinimap
{
    /// <summary>Diameter on the 1280×720 screen and its centre's offset from the top-right corner.</summary>
    public static float Diameter => ScreenLayout.Minimap.width;
    public static readonly Vector2 Offset = new(ScreenLayout.Minimap.center.X - 1280f, -ScreenLayout.Minimap.center.Y);

    // The town never changes between levels, so its picture is painted once per process.
    private static TownMapPicture? s_picture;

    public static Minimap Build(Town town, UIManager ui, GamePlayHandler handler)
    {
        var canvas = UI.Canvas("Minimap", 3);
        var map = canvas.gameObject.AddComponent<Minimap>();
        map.Layer = canvas;
        map.Hud = ui.GameUI;
        var cp = ui.gameObject.GetComponent<ChangePlatform>();
        if (cp != null) map.HoseCams = new[] { cp.waterhoseCam, cp.waterhoseCam2 };
        map.Map = s_picture ??= TownMapPicture.Paint(TownMapPicture.Footprints(town));
        map.Markers = GamePlayMechanics.AllMarkers(handler);

        var shadow = UI.Panel(canvas, "MinimapShadow", Anchor.TopRight, Offset + new Vector2(0f, -3f), new Vector2(Diameter + 10f, Diameter + 10f),
            new Color(0f, 0f, 0f, 0.35f), (Diameter + 10f) * 0.5f);
        shadow.raycastTarget = false;
        var view = UI.Map(canvas, "MinimapView", Anchor.TopRight, Offset, new Vector2(Diameter, Diameter), map.Map.Texture, Minimap.Pixels, TownMapPicture.Outside);
        view.raycastTarget = false;
        map.View = view;
        // room for a long route's legs (two shapes each), so no frame of play grows the list
        view.Shapes.Capacity = 256;
        var rim = UI.Panel(canvas, "MinimapRim", Anchor.TopRight, Offset, new Vector2(Diameter, Diameter), new Color(0f, 0f, 0f, 0f), Diameter * 0.5f)
            .Outlined(Ink, 4f);
        rim.raycastTarget = false;
        canvas.enabled = false;
        return map;
    }
}
