#nullable enable
namespace Responder.Desktop.Bench;

/// <summary>
/// The budgets the game is held to, each read from a field of one case of the same run: one
/// "budget" line per budget and level (its value, its limit, pass or not) and a "budgets" line
/// that sums them up. They are reported, not enforced by the exit status: a quick run's figures
/// mean little, and a loaded machine moves the timings.
/// </summary>
public static class Budgets
{
    /// <summary>One budget: the case and field it reads, the limit, and whether the value must stay under (or over) it.</summary>
    public sealed record Rule(string Name, string Case, string Field, double Limit, bool AtMost = true, Func<BenchResult, bool>? Applies = null, Func<BenchResult, double?>? Value = null);

    private static bool Level(BenchResult r) => r["level"] != null;
    private static bool Menu(BenchResult r) => r["level"] == null;

    public static readonly Rule[] Rules =
    {
        new("logic_median_us", "logic", "median_us", 330),
        new("logic_p95_us", "logic", "p95_us", 1000),
        new("logic_steady_alloc_bytes", "logic", "alloc_bytes_per_frame", 1),
        new("logic_collections", "logic", "gc_count", 0),
        new("build_sync_ms", "build", "sync_ms", 500),
        new("build_async_ms", "build", "async_ms", 500),
        new("playthrough_completed", "playthrough", "completed", 10, AtMost: false),
        new("playthrough_speedup", "playthrough", "speedup", 50, AtMost: false),
        new("triangles_drawn", "render", "triangles_drawn", 25000, Applies: Level),
        new("scene_vs_baseline", "render", "ratio", 1.15, Applies: Level),
        new("baseline_median_ms", "render", "baseline_median_ms", 16.7, Applies: Level),
        new("ui_share_gameplay", "render", "ui_share", 0.10, Applies: Level),
        new("ui_share_menu", "render", "ui_share", 0.30, Applies: Menu),
        new("frame_p95_vs_median", "render", "frame_p95_ms", 1.5,
            Value: r => Number(r["frame_median_ms"]) is > 0 and var m && Number(r["frame_p95_ms"]) is { } p ? p / m : null),
        new("size_1080p_vs_720p", "size_sweep", "vs_720p_1920x1080_scaled", 1.15),
        new("idle_cpu_cores", "idle", "cpu_cores", 1.5),
        new("peak_working_set_mb", "memory", "peak_working_set_mb", 300),
    };

    private static double? Number(object? v) => v switch { double d => d, float f => f, int i => i, long l => l, _ => null };

    /// <summary>The budget lines for the cases in <paramref name="results"/>, then the summary line.</summary>
    public static List<BenchResult> Check(IEnumerable<BenchResult> results)
    {
        var lines = new List<BenchResult>();
        var failed = new List<string>();
        var list = results.ToList();
        foreach (var rule in Rules)
            foreach (var r in list)
            {
                if ((string?)r["case"] != rule.Case || r["error"] != null || rule.Applies?.Invoke(r) == false) continue;
                var value = rule.Value != null ? rule.Value(r) : Number(r[rule.Field]);
                if (value is not double v) continue;
                bool pass = rule.AtMost ? v <= rule.Limit : v >= rule.Limit;
                var level = r["level"];
                if (!pass) failed.Add(level != null ? $"{rule.Name}@level{level}" : rule.Name);
                lines.Add(new BenchResult("budget").Add("budget", rule.Name).Add("level", level)
                    .Add("value", v).Add(rule.AtMost ? "at_most" : "at_least", rule.Limit).Add("pass", pass));
            }
        var loads = list.Select(r => Number(r["load_average"])).OfType<double>().ToList();
        lines.Add(new BenchResult("budgets").Add("checked", lines.Count).Add("passed", lines.Count - failed.Count)
            .Add("failed", string.Join(",", failed))
            .Add("load_average_max", loads.Count > 0 ? loads.Max() : -1.0));
        return lines;
    }
}
