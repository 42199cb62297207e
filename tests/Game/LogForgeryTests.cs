/*
 * Plants a fake ad report behind a line break in texts that come from outside, runs the code that
 * logs them, then reads player.log back and checks that no line begins with the fake. Both tests
 * attach the log to a temporary folder before the texts are logged, and both end up in
 * AssertNoForgedLine. That helper also wants the escaped form to be present, so a text that was
 * never logged cannot pass unnoticed.
 */
using Responder.Engine;
using Responder.Game;
using Responder.Tests.Engine;

namespace Responder.Tests.Game;

/// <summary>
/// Texts from outside (the server document, the player's name) that hold a line break never write
/// a line of their own in player.log: a fake ad report there would mislead whoever reads it.
/// </summary>
[Collection("Engine")]
public sealed class LogForgeryTests : IDisposable
{
    private const string Fake = "[ads] Admob rewarded rewarded";
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    private string[] FileLines()
    {
        // FileShare.ReadWrite lets the file open even if the logger still holds it for writing:
        // the tests read it before their host is disposed.
        using var s = new FileStream(_dir.File("player.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd().Split('\n');
    }

    private void AssertNoForgedLine(params string[] escapedForms)
    {
        var lines = FileLines();
        Assert.DoesNotContain(lines, l => l.TrimStart('\r').StartsWith(Fake, StringComparison.Ordinal));
        // The split is on '\n' only, so a stray '\r' would show up here, including one at a line's
        // end.
        Assert.DoesNotContain(lines, l => l.Contains('\r'));
        foreach (var form in escapedForms) Assert.Contains(lines, l => l.Contains(form, StringComparison.Ordinal));
    }

    [Fact]
    public void Server_document_texts_stay_inside_their_lines()
    {
        using var host = new HeadlessHost();
        using var server = new AdsServer();
        host.Log.AttachFile(_dir.Path);
        AdsKit.Sim(host);
        server.Put("/ads.json", AdsKit.Document(
            ("CompaignName", "Spring\n" + Fake),
            ("Rewarded", "true"),
            ("FirstPriorityRewarded", "Nobody\r\n" + Fake),
            ("SecondPriorityRewarded", "Nobody")));
        var ads = AdsKit.Controller(host, GameContent.CreateInitialRecord(), server.Url("/ads.json"));

        ads.ShowRewardedVideoMediation();
        host.Step();

        // "\\n" is a backslash and an n: the break must arrive as two visible characters inside
        // the line.
        AssertNoForgedLine("(campaign \"Spring\\n" + Fake + "\")", "no network named \"Nobody\\r\\n" + Fake + "\"");
    }

    [Fact]
    public void The_players_name_stays_inside_its_lines_and_a_huge_one_is_cut()
    {
        using var run = new FrontEndRun().Open("MainMenu");
        run.Game.Log.AttachFile(_dir.Path);
        run.Game.Run(0.3);
        var menu = MainMenuHandler.Instance;

        menu.UpdatePlayerName("Ana\n" + Fake);
        menu.GetName();
        PersistentDataManager.instance!.SaveData();
        AssertNoForgedLine("STRING IS....Ana\\n" + Fake);

        // A 10 MB name adds a few KiB at a save, not 10 MB.
        long before = new FileInfo(_dir.File("player.log")).Length;
        menu.UpdatePlayerName(new string('n', 10_000_000));
        PersistentDataManager.instance.SaveData();
        // The lower bound of 1 shows that the save was logged at all.
        Assert.InRange(new FileInfo(_dir.File("player.log")).Length - before, 1, 3 * Log.OutsideLimit);
        Assert.Contains(FileLines(), l => l.StartsWith(PersistentDataManager.SavedLogPrefix) && l.EndsWith("more bytes left out]"));
        Assert.Equal(10_000_000, run.Record.PlayerName!.Length); // only the log line is cut
    }
}
