/*
 * Follows text from markup to drawn strings: parsing into runs, wrapping into lines, then
 * alignment, overflow and preferred size in a real box. Expected widths rest on the headless
 * metric, where a CJK character is one em wide and a Latin one 0.55 em, so they can be worked out
 * by hand. Drawn output is read from a RecordingRenderer, whose lists grow with each pass; a test
 * that draws again takes a new recorder.
 */
using System.Numerics;
using Penvale.Engine.UI;

namespace Penvale.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Each case gives the source, then the text, colour and size of each expected run, with null
    /// where no tag sets one. Bold tags vanish and a br tag becomes a newline without splitting the
    /// run, while unknown tags and a lone "&lt;" stay as literal text.
    /// </summary>
    public static TheoryData<string, string[], string?[], float?[]> RichCases => new()
    {
        { "普通文本", new[] { "普通文本" }, new string?[] { null }, new float?[] { null } },
        { "获得<color=#FF0000>100</color>金币", new[] { "获得", "100", "金币" }, new string?[] { null, "#FF0000FF", null }, new float?[] { null, null, null } },
        { "<size=40>大</size>小", new[] { "大", "小" }, new string?[] { null, null }, new float?[] { 40, null } },
        { "<color=yellow><size=30>嵌套</size>外</color>", new[] { "嵌套", "外" }, new string?[] { "#FFFF00FF", "#FFFF00FF" }, new float?[] { 30, null } },
        { "<b>粗</b>第一行<br>第二行", new[] { "粗第一行\n第二行" }, new string?[] { null }, new float?[] { null } },
        { "a<unknown>b", new[] { "a<unknown>b" }, new string?[] { null }, new float?[] { null } },
        { "1 < 2", new[] { "1 < 2" }, new string?[] { null }, new float?[] { null } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void Rich_text_subset_is_parsed_into_runs(string source, string[] texts, string?[] colors, float?[] sizes)
    {
        var runs = RichText.Parse(source, rich: true);
        Assert.Equal(texts, runs.Select(r => r.Text));
        // ToHex writes the alpha too, so #FF0000 in the source is expected as #FF0000FF.
        Assert.Equal(colors, runs.Select(r => r.Color?.ToHex()));
        Assert.Equal(sizes, runs.Select(r => r.Size));
    }

    [Theory]
    [InlineData("通关奖励已发放到背包", 20f, 100f, new[] { "通关奖励已", "发放到背包" })]
    [InlineData("你好，世界", 20f, 80f, new[] { "你好，世", "界" })]       // the comma stays with the line before
    [InlineData("你好世，界", 20f, 60f, new[] { "你好世，", "界" })]
    [InlineData("hello world again", 20f, 130f, new[] { "hello world", "again" })]
    [InlineData("第一行\n第二行", 20f, 500f, new[] { "第一行", "第二行" })]
    [InlineData("abcdefghij", 10f, 30f, new[] { "abcde", "fghij" })]     // a word longer than a line breaks between letters
    public void Lines_wrap_between_cjk_characters_and_latin_words(string text, float size, float width, string[] lines)
    {
        // A headless engine of its own: an engine an earlier test left current with a window's renderer would
        // measure with the real font instead of the fixed metric these lines are worked out in.
        _ = new UiFixture();
        // At size 20 a CJK character takes 20 units, so 100 holds five. "hello world" takes 11 x
        // 11 = 121 of 130, and at size 10 five letters take 27.5 of 30.
        var layout = TextLayout.Build(RichText.Parse(text, false), null, size, width, 1f);
        Assert.Equal(lines, layout.Lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));
        // A line may exceed the width if it has one piece or ends in the full-width comma: "你好世，"
        // takes 80 units in a width of 60.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f || l.Pieces.Count == 1 || l.Pieces[^1].Text.EndsWith('，'), $"{l.Width}"));
    }

    [Fact]
    public void Headless_metric_is_one_em_for_cjk_and_055_for_latin()
    {
        Assert.Equal(3 * 20f, TextMetrics.FallbackWidth("中文字", 20f), 3);
        Assert.Equal(4 * 11f, TextMetrics.FallbackWidth("ab c", 20f), 3);
        // The emoji is two UTF-16 units but must count as a single one-em character.
        Assert.Equal(20f + 11f, TextMetrics.FallbackWidth("😀a", 20f), 3);
    }

    [Fact]
    public void Text_is_aligned_and_truncated_in_its_box()
    {
        var f = new UiFixture();
        var t = UiBuild.Text("Msg", f.Root, "第一行\n第二行\n第三行", 20, new Vector2(200, 50));
        t.Overflow = TextOverflow.Truncate;
        t.Alignment = TextAnchor.UpperRight;
        var rec = new RecordingRenderer();
        // The three lines need 72 units and the box has 50, so Truncate drops the third.
        rec.DrawAll();
        // 24 units per line: two lines fit in 50.
        Assert.Equal(new[] { "第一行", "第二行" }, rec.Texts.Select(x => x.text));
        var first = rec.Texts[0];
        Assert.Equal(740 - 60, first.pos.X, 1); // right edge 740, three CJK characters of 20
        Assert.Equal(335 + 2, first.pos.Y, 1);  // top 335, glyph centred in its 24-unit line

        t.Alignment = TextAnchor.MiddleCenter;
        t.Overflow = TextOverflow.Ellipsis;
        rec = new RecordingRenderer();
        rec.DrawAll();
        // Ellipsis marks the cut on the last line drawn.
        Assert.EndsWith("…", rec.Texts[^1].text);

        t.Text = "<color=#00FF00>绿色</color>";
        rec = new RecordingRenderer();
        rec.DrawAll();
        // Single also proves that the tags produced no drawn text of their own.
        Assert.Equal("绿色", rec.Texts.Single().text);
        Assert.Equal(1f, rec.Texts.Single().color.G);
        Assert.Equal(0f, rec.Texts.Single().color.R);
        Assert.True(Glyphs.Contains('绿'));
    }

    [Fact]
    public void Preferred_size_feeds_a_size_fitter()
    {
        var f = new UiFixture();
        var t = UiBuild.Text("Tip", f.Root, "提示：长按可以连续放置", 20, new Vector2(10, 10));
        // With wrapping off, the preferred width is that of the whole line, not of the 10-unit box
        // it starts in.
        t.Wrap = false;
        t.Owner.AddComponent<SizeFitter>(s => { s.HorizontalFit = FitMode.PreferredSize; s.VerticalFit = FitMode.PreferredSize; });
        // Settles the layout at once, without running a frame.
        Canvas.ForceUpdateCanvases();
        // Eleven characters, the full-width colon included, at 20 units each; the height is one
        // 24-unit line.
        Assert.Equal(11 * 20f, t.Box.Size.X, 2);
        Assert.Equal(24f, t.Box.Size.Y, 2);
    }
}
