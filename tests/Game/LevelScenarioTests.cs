using Responder.Desktop;
using Responder.Desktop.Headless;
using Responder.Desktop.Scripting;

namespace Responder.Tests.Game;

/// <summary>A level's ways out, played by a scenario script through the real buttons and the real clock.</summary>
[Collection("Engine")]
public sealed class LevelScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "responder-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // Level 1 has 45 s. Pause and resume on foot; let the clock run out; decline the offer (the failed
    // panel comes again 3 s after it has closed); restart from the failed panel; then the main menu
    // from the pause panel of the fresh level.
    private const string Script = """
        wait-scene GamePlay 5
        expect-log "Write Text" 2
        click ObjectPannelOKBtnClick
        wait 8
        click OnGamePausePannelShow
        expect-log "Deactive  Player" 1
        wait 1
        click OnGameResume
        expect-log "Active  Player" 2
        expect-log "Rewarded [anel Active" 50
        wait 1
        click nothanks
        expect-no-log "LEVEL Failed" 3.4
        expect-log "LEVEL Failed" 1
        click OnRestartLevel
        expect-log "Scene 'GamePlay' loaded" 2
        expect-log "Write Text" 2
        wait 9
        click OnGamePausePannelShow
        wait 1
        click OnMainMenuButtonClick
        wait-scene MainMenu 3
        """;

    [Fact]
    public void A_level_is_paused_resumed_timed_out_declined_restarted_and_left_through_its_buttons()
    {
        var err = new StringWriter();
        int status = new HeadlessRunner(new LaunchOptions { Headless = true, DataDir = _dir, NoAds = true, Level = 1 }, TextWriter.Null, err)
            .Run(ScriptParser.Parse(Script, "level.txt"));
        Assert.True(status == 0, err.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.DoesNotContain("[error]", log);
    }
}
