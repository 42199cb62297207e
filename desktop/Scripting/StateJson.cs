/*
 * Turns one snapshot into compact UTF-8 JSON through a forward-only writer over a memory buffer,
 * then decodes the bytes to a string. Line adds the log prefix to what Write returns. The field
 * order is the order of the calls in Write, and the private helpers each add one value or one
 * named field to the writer they are handed. Nothing is kept between calls.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Responder.Game;

namespace Responder.Desktop.Scripting;

/// <summary>
/// Writes a <see cref="StateSnapshot"/> as the one JSON object of a <c>state</c> line: every field
/// in a fixed order, null where it does not apply, metres to the millimetre.
/// </summary>
public static class StateJson
{
    /// <summary>What a <c>state</c> log line starts with.</summary>
    public const string Prefix = "state ";

    /// <summary>
    /// The writer's default options add no indentation and escape line breaks inside strings, so
    /// the result stays on one line.
    /// </summary>
    public static string Line(StateSnapshot s) => Prefix + Write(s);

    public static string Write(StateSnapshot s)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this block must close before the buffer is read;
        // otherwise the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(s.T, 4));
            w.WriteString("scene", s.Scene);
            // A missing value still writes its key, so a reader finds the same top-level keys in
            // every object.
            if (s.Level is int level) w.WriteNumber("level", level); else w.WriteNull("level");
            w.WriteString("mode", s.Mode);
            w.WritePropertyName("pos"); Point(w, s.Pos);
            // 359.996 would round to 360, which is 0.
            Number(w, "heading", s.Heading is float h && Math.Round(h, 2) >= 360.0 ? 0f : s.Heading, 2);
            Number(w, "speed", s.Speed, 3);
            w.WritePropertyName("markers");
            if (s.Markers == null) w.WriteNullValue();
            else
            {
                w.WriteStartArray();
                foreach (var m in s.Markers)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("target"); Point(w, m.Target);
                    w.WriteNumber("distance", m.Distance);
                    w.WritePropertyName("screen");
                    if (m.Screen is Vector2 p)
                    {
                        w.WriteStartArray();
                        w.WriteNumberValue(Math.Round(p.X, 1));
                        w.WriteNumberValue(Math.Round(p.Y, 1));
                        w.WriteEndArray();
                    }
                    else w.WriteNullValue();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            Number(w, "timeLeft", s.TimeLeft, 3);
            w.WritePropertyName("fires");
            // Null and empty stay distinct: a null list gives null, an empty one gives [].
            if (s.Fires == null) w.WriteNullValue();
            else
            {
                w.WriteStartArray();
                foreach (var f in s.Fires) w.WriteNumberValue(Math.Round(f, 3));
                w.WriteEndArray();
            }
            Names(w, "contacts", s.Contacts);
            Names(w, "buttons", s.Buttons);
            if (s.Goal == null) w.WriteNull("goal"); else w.WriteString("goal", s.Goal);
            w.WritePropertyName("route");
            if (s.Route == null) w.WriteNullValue();
            else
            {
                w.WriteStartArray();
                // Each point becomes its own [x,y] pair inside the outer array.
                foreach (var p in s.Route)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(Math.Round(p.X, 3));
                    w.WriteNumberValue(Math.Round(p.Y, 3));
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes only a value, [x,y,z] or null, so the caller must have written the property name
    /// first.
    /// </summary>
    private static void Point(Utf8JsonWriter w, Vector3? p)
    {
        if (p is not Vector3 v) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        w.WriteNumberValue(Math.Round(v.X, 3));
        w.WriteNumberValue(Math.Round(v.Y, 3));
        w.WriteNumberValue(Math.Round(v.Z, 3));
        w.WriteEndArray();
    }

    /// <summary>
    /// NaN and infinities become null like a missing value, because JSON has no form for them and
    /// the writer would throw. Rounding is done in double and sends exact halves to the even digit:
    /// 0.0625 at 3 digits gives 0.062.
    /// </summary>
    private static void Number(Utf8JsonWriter w, string name, float? value, int digits)
    {
        if (value is float v && float.IsFinite(v)) w.WriteNumber(name, Math.Round(v, digits));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Writes the key itself, unlike Point; a null entry inside the list comes out as a JSON null.
    /// </summary>
    private static void Names(Utf8JsonWriter w, string name, List<string> names)
    {
        w.WritePropertyName(name);
        if (names == null) { w.WriteNullValue(); return; }
        w.WriteStartArray();
        foreach (var n in names) w.WriteStringValue(n);
        w.WriteEndArray();
    }
}
