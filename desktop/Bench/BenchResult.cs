/*
 * Collects one case's figures as an ordered list of key and value pairs, filled by chained Add
 * calls and then written out as JSON or as a text row. The constructor stores the case name first,
 * and ToRow relies on that position. Budgets reads figures back through the indexer. Percentiles
 * stands apart and reduces raw samples to the two figures a case reports.
 */
using System.Text;
using System.Text.Json;

namespace Responder.Desktop.Bench;

/// <summary>One measured case: its members in the order they were added, written as one JSON line.</summary>
public sealed class BenchResult
{
    private readonly List<(string key, object? value)> _members = new();

    public BenchResult(string caseName) => Add("case", caseName);

    /// <summary>
    /// Appends without looking for the key: a repeated key is written twice by ToJson, while the
    /// indexer returns its first value.
    /// </summary>
    public BenchResult Add(string key, object? value)
    {
        _members.Add((key, value));
        return this;
    }

    /// <summary>
    /// A missing key gives null, just like a stored null, because the default tuple's value is
    /// null; Budgets tests "error" and "level" this way.
    /// </summary>
    public object? this[string key] => _members.FirstOrDefault(m => m.key == key).value;

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _members)
            {
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case string s: w.WriteString(k, s); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case double d: w.WriteNumber(k, Math.Round(d, 3)); break;
                    case float f: w.WriteNumber(k, Math.Round(f, 3)); break;
                    default: w.WriteString(k, v.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, since disposing flushes its buffered text into
        // the stream.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>"key=value" pairs after the case name, for the table on standard error.</summary>
    public string ToRow()
    {
        var sb = new StringBuilder();
        sb.Append(((string)_members[0].value!).PadRight(12)); // the case name, always first
        foreach (var (k, v) in _members.Skip(1))
            sb.Append(' ').Append(k).Append('=').Append(v is double d ? d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : v);
        return sb.ToString();
    }
}

/// <summary>Median and 95th percentile of a sample.</summary>
public static class Percentiles
{
    /// <summary>
    /// Nearest rank, without interpolation: for 10 values, q 0.5 gives index 4 and q 0.95 gives
    /// ceil(9.5) - 1 = 9. An empty sample gives 0.
    /// </summary>
    public static double At(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static (double median, double p95) Of(double[] values)
    {
        var s = (double[])values.Clone();
        Array.Sort(s);
        return (At(s, 0.5), At(s, 0.95));
    }
}
