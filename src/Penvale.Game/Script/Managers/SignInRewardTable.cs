using System.Text.Json;
using Penvale.Engine;
using Personalization;
using Services;

namespace Economy;

/// <summary>
/// The sign-in reward table shipped as data ("SignIn/rewards"): seven days of coins, stamina or a skin by id
/// (catalogue ids: the skin's picture is the catalogue's, a gift box for an id the catalogue lacks). A missing or unreadable file gives an empty table, so the manager
/// falls back to its built-in one.
/// </summary>
public static class SignInRewardTable
{
    public const string ResourcePath = "SignIn/rewards";

    private sealed class Row
    {
        public int day { get; set; }
        public string? type { get; set; }
        public int amount { get; set; }
        public string? skin { get; set; }
        public string? name { get; set; }
        public int fallbackGold { get; set; }
    }

    // Read at every start, before the first picture: walked as a document, so no serializer is set up for it.
    // Member names as written (exact case), unknown members skipped; a wrong kind of value makes the file unreadable.
    private static List<Row?>? ReadDays(string text)
    {
        using var doc = JsonDocument.Parse(text, StrictJson.Options);
        if (StrictJson.Members(doc.RootElement) is not { } members) return null;
        List<Row?>? days = null;
        foreach (var m in members)
        {
            if (m.Name != "days") continue;
            if (m.Value.ValueKind == JsonValueKind.Null) { days = null; continue; }
            if (m.Value.ValueKind != JsonValueKind.Array) throw new JsonException("expected the days as an array, found " + m.Value.GetRawText());
            days = new();
            foreach (var d in m.Value.EnumerateArray()) days.Add(ReadRow(d));
        }
        return days;
    }

    private static Row? ReadRow(JsonElement e)
    {
        if (StrictJson.Members(e) is not { } members) return null;
        var r = new Row();
        foreach (var m in members)
        {
            switch (m.Name)
            {
                case "day": r.day = StrictJson.Int(m.Value); break;
                case "type": r.type = StrictJson.Text(m.Value); break;
                case "amount": r.amount = StrictJson.Int(m.Value); break;
                case "skin": r.skin = StrictJson.Text(m.Value); break;
                case "name": r.name = StrictJson.Text(m.Value); break;
                case "fallbackGold": r.fallbackGold = StrictJson.Int(m.Value); break;
            }
        }
        return r;
    }

    public static List<SignInRewardConfig> Load(ResourceStore store)
    {
        var text = store.ReadText(ResourcePath);
        if (text is null)
        {
            Log.Warning("[SignIn] 签到奖励表不存在: " + ResourcePath);
            return new();
        }
        return Parse(text);
    }

    public static List<SignInRewardConfig> Parse(string text)
    {
        var list = new List<SignInRewardConfig>();
        List<Row?>? days;
        try { days = ReadDays(text); }
        catch (JsonException ex)
        {
            Log.Error("[SignIn] 签到奖励表无法读取: " + ex.Message);
            return list;
        }
        foreach (var r in days ?? new())
        {
            if (r is null || r.day < 1 || !Enum.TryParse<RewardType>(r.type, ignoreCase: true, out var type))
            {
                Log.Warning($"[SignIn] 签到奖励表中忽略无效的一行 (day {r?.day}, type {r?.type})");
                continue;
            }
            var item = string.IsNullOrEmpty(r.skin) ? null : new PersonalizationItemSO { id = r.skin, Name = r.name ?? "" };
            list.Add(new SignInRewardConfig(r.day, type, r.amount, r.fallbackGold, item));
        }
        return list;
    }
}
