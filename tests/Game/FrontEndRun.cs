using Responder.Engine;
using Responder.Game;

namespace Responder.Tests.Game;

/// <summary>
/// A booted game with recording ad networks (every ad ready, rewarded videos allowed) and a
/// recording large banner, moved straight to a front-end screen. Shared by the front-end tests.
/// </summary>
internal sealed class FrontEndRun : IDisposable
{
    public GameFixture Game { get; }
    public FakeAdNetwork Admob { get; } = new(MonetizationManager.AdmobKey) { InterstitialReady = true, RewardedReady = true };
    public FakeLargeBanner BigBanner { get; } = new();
    public MonetizationManager Ads => MonetizationManager.instance;
    public GameData Record => Game.Record;

    /// <param name="game">A fixture not booted yet (a fresh in-memory one when null).</param>
    /// <param name="prepare">Changes to the record after the boot frame, before the first screen opens.</param>
    public FrontEndRun(GameFixture? game = null, Action<GameData>? prepare = null)
    {
        Game = game ?? new GameFixture();
        Game.Boot();
        Ads.RegisterNetwork(Admob);
        Ads.SetLargeBanner(BigBanner);
        // The run has no ad configuration, which leaves every network name empty: name them as a document would.
        foreach (var f in typeof(GameData).GetFields().Where(f => f.FieldType == typeof(string)))
        {
            if (f.Name.StartsWith("FirstPriority")) f.SetValue(Record, MonetizationManager.AdmobKey);
            else if (f.Name.StartsWith("SecondPriority")) f.SetValue(Record, MonetizationManager.UnityKey);
        }
        Record.RewardedVideoServer = true;
        prepare?.Invoke(Record);
    }

    /// <summary>Changes to <paramref name="scene"/> the way the game does and runs its first frames.</summary>
    public FrontEndRun Open(string scene)
    {
        GameManager.instance.ChangeScene(scene);
        Game.Step(2);
        Assert.Equal(scene, Game.ActiveScene);
        return this;
    }

    /// <summary>The network reports a rewarded video watched to its end.</summary>
    public void FinishVideo() => Ads.RewardedVideoComplete();

    /// <summary>The frame (first child) of a pop-up panel.</summary>
    public Transform? Frame(string panel) => PopupPanels.FrameOf(Game.Find(panel));

    /// <summary>The record as last written to the store (empty when never saved).</summary>
    public string StoredRecord => Game.Store.GetString("GameData", "");

    public void Dispose() => Game.Dispose();
}
