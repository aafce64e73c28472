using System.Text.Json;
using System.Text.Json.Serialization;
using Penvale.Engine;
using Personalization;

namespace Economy;

/// <summary>
/// The sign-in reward table shipped as data ("SignIn/rewards"): seven days of coins, stamina or a skin by id
/// (catalogue ids: the skin's picture is the catalogue's, a gift box for an id the catalogue lacks). A missing or unreadable file gives an empty table, so the manager
/// falls back to its built-in one.
/// </summary>
public static partial class SignInRewardTable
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

    private sealed class File
    {
        public List<Row>? days { get; set; }
    }

    // Read at every start: source-generated, so the first read builds no serializer by reflection.
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(File))]
    private sealed partial class TableJson : JsonSerializerContext;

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
        File? file;
        try { file = JsonSerializer.Deserialize(text, TableJson.Default.File); }
        catch (JsonException ex)
        {
            Log.Error("[SignIn] 签到奖励表无法读取: " + ex.Message);
            return list;
        }
        foreach (var r in file?.days ?? new())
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
