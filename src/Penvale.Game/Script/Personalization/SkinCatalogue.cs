using System.Text.Json;
using Penvale.Engine;
using Services;

namespace Personalization;

/// <summary>
/// Reads the skin assets: one JSON file (or one registered <see cref="PersonalizationItemSO"/>) per skin under
/// "PersonalizationItems/body", "wheel", "line" and "background", each folder in name order. A file that
/// cannot be read is left out with an error naming it; nothing here stops the game.
/// </summary>
public static class SkinCatalogue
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

    // Forty files read at every start, before the first picture: walked as documents, so no serializer is set
    // up for them. Member names as written (exact case), unknown members skipped, the last of a repeated one kept.
    private static Row? ReadRow(string text)
    {
        using var doc = JsonDocument.Parse(text, StrictJson.Options);
        if (StrictJson.Members(doc.RootElement) is not { } members) return null;
        var row = new Row();
        foreach (var m in members)
        {
            var v = m.Value;
            switch (m.Name)
            {
                case "id": row.id = StrictJson.Text(v); break;
                case "Name": row.Name = StrictJson.Text(v); break;
                case "NameEn": row.NameEn = StrictJson.Text(v); break;
                case "category": row.category = StrictJson.Name<PersonalizationCategory>(v); break;
                case "grade": row.grade = StrictJson.Name<ItemGrade>(v); break;
                case "isUnlockedByDefault": row.isUnlockedByDefault = StrictJson.Bool(v); break;
                case "excludeFromLottery": row.excludeFromLottery = StrictJson.Bool(v); break;
                case "unlockType": row.unlockType = StrictJson.Name<SkinUnlockType>(v); break;
                case "goldPrice": row.goldPrice = StrictJson.Int(v); break;
                case "art": row.art = ReadArt(v); break;
            }
        }
        return row;
    }

    private static SkinArtRecipe? ReadArt(JsonElement e)
    {
        if (StrictJson.Members(e) is not { } members) return null;
        var art = new SkinArtRecipe();
        foreach (var m in members)
        {
            switch (m.Name)
            {
                case "shape": art.shape = StrictJson.Text(m.Value)!; break;
                case "paint": art.paint = StrictJson.Text(m.Value); break;
                case "ink": art.ink = StrictJson.Text(m.Value); break;
                case "accent": art.accent = StrictJson.Text(m.Value); break;
                case "width": art.width = StrictJson.Float(m.Value); break;
            }
        }
        return art;
    }

    /// <summary>One skin file, or none (logged) when it is not a skin.</summary>
    public static PersonalizationItemSO? Parse(string text, string path)
    {
        Row? row;
        try { row = ReadRow(text); }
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
