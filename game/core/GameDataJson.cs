using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Responder.Game;

/// <summary>
/// The stored form of <see cref="GameData"/>: one compact JSON object, the record's fields in their
/// declared order, then "name". The order comes from the explicit list below, never from
/// reflection, so it cannot change with the runtime.
/// </summary>
public static class GameDataJson
{
    /// <summary>Member names in stored order (the record's declaration order); "name" follows them.</summary>
    public static readonly string[] MemberOrder =
    {
        "LevelCompleted", "NameCheck", "PlayerName", "SetPlayerName", "PlayingGamePlayFirstTime",
        "TotalScores", "hospitalCarPurchased", "FireTruckPurchased",
        "FirstPriorityMainMenuToLevel", "SecondPriorityMainMenuToLevel",
        "FirstPriorityLevelToLoading", "SecondPriorityLevelToLoading",
        "FirstPriorityPause", "SecondPriorityPause",
        "FirstPriorityLevelComplete", "SecondPriorityLevelComplete",
        "FirstPriorityLevelFail", "SecondPriorityLevelFail",
        "FirstPriorityGamePlayToMainMenu", "SecondPriorityGamePlayToMainMenu",
        "FirstPriorityBanner", "SecondPriorityBanner",
        "FirstPriorityRewarded", "SecondPriorityRewarded",
        "PlayButtonInstertial", "LevelButtonInstertitial", "LevelCompleteInstertial", "LevelFailInstertial",
        "PauseButtonInstertial", "MenuButtonInstertial", "GamePlayBanner", "OtherBanner", "RewardedVideoServer",
        "FirstLoadingScreenNativeAd", "MainMenuScreenNativeAd", "CharacterSelectionScreenNativeAd",
        "SecondLoadingScreenNativeAd", "PausePanelNativeAd", "LevelCompletePanelNativeAd",
        "LevelFailPanelNativeAd", "ExitPanelNativeAd",
        "CompaignName", "CompaignURL", "CompaignImgUrl", "ShowCompaign", "GPtoMM",
    };

    private static readonly FieldInfo[] Fields;
    private static readonly Dictionary<string, FieldInfo> ByName = new(StringComparer.Ordinal);

    // Names stay readable in the store and the log; the text is never embedded in HTML.
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static GameDataJson()
    {
        Fields = new FieldInfo[MemberOrder.Length];
        for (int i = 0; i < MemberOrder.Length; i++)
        {
            var f = typeof(GameData).GetField(MemberOrder[i], BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidOperationException($"GameData has no field {MemberOrder[i]}");
            Fields[i] = f;
            ByName[f.Name] = f;
        }
    }

    /// <summary>The record as its stored text.</summary>
    public static string Write(GameData data)
    {
        using var buffer = new MemoryStream(2048);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var f in Fields)
            {
                var v = f.GetValue(data);
                if (f.FieldType == typeof(int)) w.WriteNumber(f.Name, (int)v!);
                else if (f.FieldType == typeof(bool)) w.WriteBoolean(f.Name, (bool)v!);
                else if (v == null) w.WriteNull(f.Name);
                else w.WriteString(f.Name, (string)v);
            }
            if (data.name == null) w.WriteNull("name"); else w.WriteString("name", data.name);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// Reads a stored text into a new record whose fields start at 0, false and null. Members are
    /// matched by exact name; unknown members are ignored; "name" is read when it is a text and
    /// otherwise ignored (a load never uses it). The empty text gives null (no record). Throws
    /// <see cref="FormatException"/> for text that is not a JSON object or whose member values do
    /// not fit the field types.
    /// </summary>
    public static GameData? Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException($"not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"expected a JSON object, found {root.ValueKind}");
            var data = new GameData { name = null };
            foreach (var m in root.EnumerateObject())
            {
                FieldInfo? f;
                if (m.Name == "name")
                {
                    // The object's name is not progress: an odd one must not cost the player the record.
                    if (m.Value.ValueKind is JsonValueKind.String or JsonValueKind.Null) data.name = m.Value.GetString();
                    continue;
                }
                if (!ByName.TryGetValue(m.Name, out f)) continue;
                f.SetValue(data, Convert(m.Value, f));
            }
            return data;
        }
    }

    private static object? Convert(JsonElement v, FieldInfo f)
    {
        if (f.FieldType == typeof(int))
        {
            if (v.ValueKind == JsonValueKind.Number)
            {
                if (v.TryGetInt32(out int i)) return i;
                // Another writer may put a whole number as 12.0 or 1.2e3; that is still the number.
                if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
        }
        else if (f.FieldType == typeof(bool))
        {
            if (v.ValueKind == JsonValueKind.True) return true;
            if (v.ValueKind == JsonValueKind.False) return false;
        }
        else
        {
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            if (v.ValueKind == JsonValueKind.Null) return null;
        }
        throw new FormatException($"member \"{f.Name}\" holds {Describe(v)} where {Expected(f.FieldType)} was expected");
    }

    private static string Expected(Type t) => t == typeof(int) ? "a 32-bit integer" : t == typeof(bool) ? "true or false" : "a text";

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw.Substring(0, 40) + "…";
        return $"{v.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }
}
