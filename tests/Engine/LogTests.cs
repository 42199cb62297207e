/*
 * Checks how Log.Outside turns foreign text into one bounded line, and how an attached log file
 * rotates. The first two tests call the static method directly, covering escapes, null and the
 * byte limit. The rotation test works in a temporary folder with a small limit and reads both
 * files back through Lines.
 */
using System.Text;
using Responder.Engine;

namespace Responder.Tests.Engine;

/// <summary>Outside text in log lines, and the file that stays a bounded log.</summary>
public class LogTests
{
    [Theory]
    [InlineData("Ana Lu", "Ana Lu")]
    [InlineData("Zoë ✓ 🚒", "Zoë ✓ 🚒")] // ordinary text, pairs included, stays as it is
    [InlineData("Ana\n[ads] Admob rewarded rewarded", "Ana\\n[ads] Admob rewarded rewarded")]
    [InlineData("a\r\nb\tc", "a\\r\\nb\\tc")]
    [InlineData("bell\u0007 esc\u001b[2J nel\u0085 del\u007f", "bell\\u0007 esc\\u001b[2J nel\\u0085 del\\u007f")]
    [InlineData("line\u2028sep\u2029 \u202Eevil", "line\\u2028sep\\u2029 \\u202eevil")]
    [InlineData(null, "")]
    public void Outside_text_keeps_to_one_line_and_shows_what_it_held(string? value, string logged)
    {
        Assert.Equal(logged, Log.Outside(value));
    }

    [Fact]
    public void A_long_value_is_cut_at_4_KiB_with_the_size_left_out()
    {
        var name = new string('x', 10 * 1024 * 1024);
        var cut = Log.Outside(name);
        Assert.StartsWith(new string('x', Log.OutsideLimit) + "…", cut);
        Assert.EndsWith($"[{10 * 1024 * 1024 - Log.OutsideLimit} more bytes left out]", cut);
        Assert.True(cut.Length < Log.OutsideLimit + 64);

        Assert.Equal("half \\ud800 pair", Log.Outside("half " + (char)0xD800 + " pair")); // no text, so escaped

        var exact = new string('y', Log.OutsideLimit);
        // Text exactly at the limit comes back as the same string object, neither cut nor copied.
        Assert.Same(exact, Log.Outside(exact));

        // The limit counts bytes as written: escapes take their full width, and a pair is never split.
        var escapes = Log.Outside(new string('\n', Log.OutsideLimit));
        Assert.StartsWith(string.Concat(Enumerable.Repeat("\\n", Log.OutsideLimit / 2)) + "…", escapes);
        // With a limit of 4096 bytes, "a" takes 1 and each emoji 4. 1023 emoji reach 4093 and one
        // more would make 4097, so the cut falls there. The whole text is 4401 bytes, which leaves
        // 308 out.
        var emoji = Log.Outside("a" + string.Concat(Enumerable.Repeat("🚒", 1100)));
        Assert.Equal("a" + string.Concat(Enumerable.Repeat("🚒", 1023)), emoji[..emoji.IndexOf('…')]);
        Assert.EndsWith("[308 more bytes left out]", emoji);
    }

    [Fact]
    public void The_file_rotates_at_its_size_keeping_one_earlier_file_and_never_cuts_a_line()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("player.log"), "the previous run\n");
        using var log = new Log { RotateBytes = 1000 };
        log.AttachFile(dir.Path);
        Assert.Equal("the previous run\n", File.ReadAllText(dir.File("player-prev.log")));

        // Thirty lines of 98 characters are nearly three times the limit, and two files hold at
        // most 2000 bytes, so the earliest lines must be gone. The checks below therefore start
        // from the first line that survived.
        for (int i = 0; i < 30; i++) log.Info($"line {i:00} " + new string('.', 90));

        Assert.Equal(new[] { "player-prev.log", "player.log" }, dir.Names());
        var lines = Lines(dir.File("player-prev.log")).Concat(Lines(dir.File("player.log"))).ToList();
        Assert.All(new[] { "player-prev.log", "player.log" }, f => Assert.True(new FileInfo(dir.File(f)).Length <= 1000));
        Assert.Equal("line 29", lines[^1][..7]);
        // Whole lines, in order, with none missing between the two files.
        int first = int.Parse(lines[0][5..7]);
        Assert.Equal(Enumerable.Range(first, 30 - first).Select(i => $"line {i:00} " + new string('.', 90)), lines);

        var own = "state " + new string('s', 3000); // a line of the game's own, longer than the file's limit
        // A line over the limit is still written whole and gets a file to itself; the next line
        // then pushes that file back to player-prev.log.
        log.Info(own);
        log.Info("after");
        Assert.Equal(new[] { own }, Lines(dir.File("player-prev.log")));
        Assert.Equal(new[] { "after" }, Lines(dir.File("player.log")));
        Assert.StartsWith("Log rotated at 1000 bytes: the earlier lines are in player-prev.log", File.ReadAllLines(dir.File("player.log"))[0]);
    }

    /// <summary>
    /// Drops the notice written at a rotation, so comparisons see just the lines the test logged.
    /// </summary>
    private static IEnumerable<string> Lines(string path) => File.ReadAllLines(path).Where(l => !l.StartsWith("Log rotated"));
}
