using System.Text.Json;
using Responder.Desktop.Bench;

namespace Responder.Tests.Desktop;

[Collection("Engine")]
public class BenchTests
{
    [Fact]
    public void A_quick_headless_bench_prints_one_json_object_per_case_with_its_members()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = BenchCommand.Run(new[] { "--quick", "--cases", "build,logic", "--level", "3", "--frames", "20", "--warmup", "5" }, stdout, stderr);

        Assert.True(status == 0, stderr.ToString());
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var cases = lines.Select(l => JsonDocument.Parse(l).RootElement).ToDictionary(e => e.GetProperty("case").GetString());
        foreach (var member in new[] { "median_us", "p95_us", "alloc_bytes_per_frame", "gc_count" })
            Assert.True(cases["logic"].TryGetProperty(member, out _), member);
        Assert.Equal(3, cases["logic"].GetProperty("level").GetInt32());
        Assert.Equal(20, cases["logic"].GetProperty("frames").GetInt32());
        foreach (var member in new[] { "sync_ms", "async_ms", "peak_working_set_mb" })
            Assert.True(cases["build"].GetProperty(member).GetDouble() > 0, member);
        Assert.Contains("logic", stderr.ToString());
    }

    [Theory]
    [InlineData("--level", "11")]
    [InlineData("--frames", "0")]
    [InlineData("--cases", "logic,paint")]
    public void A_bad_bench_option_is_refused_with_a_message(string option, string value)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, BenchCommand.Run(new[] { option, value }, new StringWriter(), stderr));
        Assert.Contains(option, stderr.ToString());
    }
}
