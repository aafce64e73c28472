using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Penvale.Engine;

namespace Personalization;

/// <summary>
/// Reads the skin assets: one JSON file (or one registered <see cref="PersonalizationItemSO"/>) per skin under
/// "PersonalizationItems/body", "wheel", "line" and "background", each folder in name order. A file that
/// cannot be read is left out with an error naming it; nothing here stops the game.
/// </summary>
public static partial class SkinCatalogue
{
    public const string Root = "PersonalizationItems/";
    public static readonly string[] Folders = { "body", "wheel", "line", "background" };
    public const int Expected = 40;

    private sealed class Row
    {
        public string? id { get; set; }
        public string? Name { get; set; }
        public string? NameEn { get; set; }
        public PersonalizationCategory category { get; set; }
        public ItemGrade grade { get; set; } = ItemGrade.B;
        public bool isUnlockedByDefault { get; set; }
        public bool excludeFromLottery { get; set; }
        public SkinUnlockType unlockType { get; set; }
        public int goldPrice { get; set; }
        public SkinArtRecipe? art { get; set; }
    }

    // Forty files read at every start: source-generated, so the first read builds no serializer by reflection.
    // Enums by name only, as the files write them (a number is refused).
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(Row))]
    private sealed partial class RowJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<Row> RowForm = new RowJson(new JsonSerializerOptions
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters =
        {
            new JsonStringEnumConverter<PersonalizationCategory>(allowIntegerValues: false),
            new JsonStringEnumConverter<ItemGrade>(allowIntegerValues: false),
            new JsonStringEnumConverter<SkinUnlockType>(allowIntegerValues: false),
        },
    }).Row;

    /// <summary>Every asset of the four folders, in catalogue order (the ones that could not be read are left out).</summary>
    public static List<PersonalizationItemSO> LoadAssets(ResourceStore store, string root = Root)
    {
        var list = new List<PersonalizationItemSO>();
        foreach (var folder in Folders)
        {
            var dir = root + folder;
            foreach (var name in store.ListFolder(dir))
            {
                var path = dir + "/" + name;
                if (store.Load<PersonalizationItemSO>(path) is { } registered) { list.Add(registered); continue; }
                var text = store.ReadText(path);
                if (text is null) continue;
                if (Parse(text, path) is { } so) list.Add(so);
            }
        }
        return list;
    }

    /// <summary>One skin file, or none (logged) when it is not a skin.</summary>
    public static PersonalizationItemSO? Parse(string text, string path)
    {
        Row? row;
        try { row = JsonSerializer.Deserialize(text, RowForm); }
        catch (JsonException ex)
        {
            Log.Error("[PersonalizationManager] 皮肤文件无法读取，跳过: " + path + " (" + ex.Message + ")");
            return null;
        }
        if (row is null || !Enum.IsDefined(row.category) || row.category == PersonalizationCategory.Coin || !Enum.IsDefined(row.grade) || !Enum.IsDefined(row.unlockType))
        {
            Log.Error("[PersonalizationManager] 皮肤文件内容无效，跳过: " + path);
            return null;
        }
        return new PersonalizationItemSO
        {
            id = (row.id ?? "").Trim(),
            Name = row.Name ?? "",
            NameEn = row.NameEn ?? "",
            category = row.category,
            grade = row.grade,
            isUnlockedByDefault = row.isUnlockedByDefault,
            excludeFromLottery = row.excludeFromLottery,
            unlockType = row.unlockType,
            goldPrice = Math.Max(0, row.goldPrice),
            art = row.art ?? new SkinArtRecipe(),
        };
    }
}
