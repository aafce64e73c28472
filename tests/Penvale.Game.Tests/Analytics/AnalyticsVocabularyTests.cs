using System.Reflection;
using System.Text.RegularExpressions;
using Analytics;

namespace Penvale.Game.Tests.Analytics;

/// <summary>
/// The event names, property keys and values are texts the analytics backend groups by: each must be a
/// lower-case snake-case word, and two events (or two properties) sharing one text would be merged there.
/// </summary>
public sealed partial class AnalyticsVocabularyTests
{
    private static Dictionary<string, string> Texts(Type group) =>
        group.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)*$")]
    private static partial Regex SnakeCase();

    public static TheoryData<Type, bool> Groups => new()
    {
        // group, whether two of its constants may share a text (one value can serve several properties)
        { typeof(AnalyticsEvents), false },
        { typeof(AnalyticsProperties), false },
        { typeof(AnalyticsValues), true },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_text_is_snake_case_and_names_one_thing(Type group, bool mayRepeat)
    {
        var texts = Texts(group);
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Matches(SnakeCase(), t.Value));
        if (mayRepeat) return;
        var shared = texts.GroupBy(t => t.Value).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(t => t.Key))}");
        Assert.Empty(shared);
    }
}
