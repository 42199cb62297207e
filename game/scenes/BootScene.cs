using System.Numerics;
using Responder.Engine;

namespace Responder.Game;

/// <summary>
/// The boot scene ("Start"): title art and progress bar, and the long-lived objects of the run —
/// game manager, persistence and ad controller — all holding the one shared record.
/// </summary>
public static class BootScene
{
    public const string Name = "Start";

    public static IEnumerable<float> Build()
    {
        var data = GameContent.Record;
        var options = GameBoot.Options;

        SceneKit.UICamera(Color.Hex("#0b1d3a"));
        var canvas = UI.Canvas("Canvas");
        SceneKit.Backdrop(canvas, Color.Hex("#0b1d3a"), Color.Hex("#e8743b"));
        yield return 0.2f;

        SceneKit.Skyline(canvas, Color.Hex("#151a27"), Color.Hex("#ffd56b"));
        SceneKit.FireTruck(canvas, new Vector2(300, -215), 0.9f);
        SceneKit.Title(canvas, 190, 120, "Fire & Rescue", 42);
        yield return 0.5f;

        // A plate behind the label and the bar keeps them readable over the lit skyline.
        UI.Panel(canvas, "LoadingPlate", Anchor.Center, new Vector2(0, -10), new Vector2(720, 110), new Color(0.05f, 0.06f, 0.1f, 0.9f), 22)
            .Outlined(new Color(1f, 1f, 1f, 0.12f), 2f).raycastTarget = false;
        UI.Text(canvas, "LoadingLabel", "Loading…", 26, SceneKit.TitleWhite, Anchor.Center, new Vector2(0, 14), new Vector2(400, 36))
            .Outlined(SceneKit.DeepRed, 2f);
        var track = LoadingBars.Track(canvas, "LoadingBarTrack", new Vector2(0, -30), new Vector2(660, 40));
        var bar = LoadingBars.Fill(track, "LoadingFilImage");
        LoadingBars.SelfPercent(bar, "LoadingPercent");

        var boot = new GameObject("StartLoading").AddComponent<StartLoading>();
        boot.Gdata = data;
        boot.LoadingFilImage = bar;
        yield return 0.7f;

        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.Gdata = data;
        var persistence = new GameObject("PersistentDataManager").AddComponent<PersistentDataManager>();
        persistence.gameData = data;
        var ads = new GameObject("MonetizationManager").AddComponent<MonetizationManager>();
        ads.Gdata = data;
        AdsSceneData.Fill(ads, options);
        if (options.StartLevel > 0) new GameObject("DevelopmentLevelStart").AddComponent<DevelopmentLevelStart>().Level = options.StartLevel;
        BigBannerRegion.Claim(ScreenLayout.BootBigBanner);
        yield return 1f;
    }
}
