/*
 * Feeds hand-made BenchResult figures to Budgets.Check and reads back its verdicts, so no case is
 * actually run. Check returns a "budget" result for each limit it judges and one "budgets"
 * summary. The tests pin where limits lie, which way they point, and which of them apply to a
 * level or to the menu, whose level is null.
 */
#nullable enable
using Responder.Desktop.Bench;

namespace Responder.Tests.Desktop;

public class BudgetTests
{
    /// <summary>
    /// The ratio is set by itself and not worked out from the medians: the row with 1.16 still has
    /// both medians at 10 ms.
    /// </summary>
    private static BenchResult Render(int? level, double triangles, double ratio, double uiShare, double median, double p95) =>
        new BenchResult("render").Add("level", level).Add("triangles_drawn", triangles).Add("ratio", ratio).Add("ui_share", uiShare)
            .Add("baseline_median_ms", 10.0).Add("frame_median_ms", median).Add("frame_p95_ms", p95).Add("load_average", 12.5);

    /// <summary>
    /// Keys join budget and level, as in "triangles_drawn@3", with "-" for a null level. The
    /// summary is filtered out because it carries no verdict.
    /// </summary>
    private static Dictionary<string, bool> Verdicts(params BenchResult[] results) =>
        Budgets.Check(results).Where(b => (string?)b["case"] == "budget")
            .ToDictionary(b => $"{b["budget"]}@{b["level"] ?? "-"}", b => (bool)b["pass"]!);

    /// <summary>
    /// A failing row pushes one figure over its limit and keeps the others within theirs. The p95
    /// limit is inclusive: 15.0 over a median of 10.0 passes and 15.1 does not.
    /// </summary>
    [Theory]
    // budget, level, triangles, ratio, ui share, frame median, p95 -> passes
    [InlineData("triangles_drawn", 3, 24999.0, 1.1, 0.05, 10.0, 12.0, true)]
    [InlineData("triangles_drawn", 9, 25001.0, 1.1, 0.05, 10.0, 12.0, false)]
    [InlineData("scene_vs_baseline", 3, 20000.0, 1.16, 0.05, 10.0, 12.0, false)]
    [InlineData("ui_share_gameplay", 3, 20000.0, 1.1, 0.11, 10.0, 12.0, false)]
    [InlineData("frame_p95_vs_median", 3, 20000.0, 1.1, 0.05, 10.0, 15.0, true)]
    [InlineData("frame_p95_vs_median", 3, 20000.0, 1.1, 0.05, 10.0, 15.1, false)]
    public void A_level_frame_is_held_to_each_budget(string budget, int level, double triangles, double ratio, double ui, double median, double p95, bool passes)
    {
        var verdicts = Verdicts(Render(level, triangles, ratio, ui, median, p95));
        Assert.Equal(passes, verdicts[$"{budget}@{level}"]);
    }

    [Fact]
    public void The_menu_has_its_own_ui_budget_and_no_triangle_budget()
    {
        // 90000 triangles and a ratio of 1.9 would both fail in a level, yet here they get no
        // verdict. A UI share of 0.29 passes, though 0.11 is too much for a level.
        var verdicts = Verdicts(Render(null, 90000, 1.9, 0.29, 10, 12));
        Assert.True(verdicts["ui_share_menu@-"]);
        Assert.False(verdicts.ContainsKey("ui_share_gameplay@-"));
        Assert.False(verdicts.ContainsKey("triangles_drawn@-"));
        Assert.False(verdicts.ContainsKey("scene_vs_baseline@-"));
    }

    [Fact]
    public void Lower_bounds_sweep_idle_and_the_summary()
    {
        var lines = Budgets.Check(new[]
        {
            new BenchResult("playthrough").Add("completed", 9).Add("speedup", 520.0),
            new BenchResult("size_sweep").Add("level", 3).Add("vs_720p_1920x1080_scaled", 1.2).Add("load_average", 20.0),
            new BenchResult("idle").Add("cpu_cores", 1.4),
            new BenchResult("render").Add("error", "the window could not be opened"),
        });
        var verdicts = lines.Where(b => (string?)b["case"] == "budget").ToDictionary(b => (string)b["budget"]!, b => (bool)b["pass"]!);
        Assert.False(verdicts["playthrough_completed"]);
        Assert.True(verdicts["playthrough_speedup"]);
        Assert.False(verdicts["size_1080p_vs_720p"]);
        Assert.True(verdicts["idle_cpu_cores"]);
        Assert.Equal(4, verdicts.Count); // a failed case has no figures to judge
        var summary = lines.Single(b => (string?)b["case"] == "budgets");
        Assert.Equal(4, summary["checked"]);
        Assert.Equal(2, summary["passed"]);
        Assert.Equal("playthrough_completed,size_1080p_vs_720p@level3", summary["failed"]);
        // Only the sweep gives a load figure, so results without one must not upset the maximum.
        Assert.Equal(20.0, summary["load_average_max"]);
    }
}
