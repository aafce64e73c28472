using Penvale.Engine;
using Penvale.Engine.UI;
using Ui;

namespace Personalization;

/// <summary>The lottery's rules: the odds of every category and grade, and how the guarantee really works.</summary>
public sealed class LotteryHelpUI : Component, IModal
{
    public UiText? contentText;
    public Button? closeButton;
    private bool wired;

    public bool IsModalOpen => Owner.ActiveInHierarchy;
    public void CloseModal() => Hide();

    protected override void OnStart()
    {
        if (wired) return;
        wired = true;
        closeButton?.OnClick.AddListener(() => { Hide(); UiKit.Click(); });
    }

    protected override void OnEnable() { ModalStack.Current.Push(this); UpdateHelpContent(); }
    protected override void OnDisable() => ModalStack.Current.Pop(this);

    public void Show()
    {
        Owner.SetActive(true);
        Owner.Transform.SetAsLastSibling();
        UiKit.Click();
        UpdateHelpContent();
    }

    public void Hide() => Owner.SetActive(false);

    public void UpdateHelpContent()
    {
        if (contentText is null) return;
        contentText.Text = Text();
    }

    /// <summary>The rules in the current language; each percentage is the category's odds times the grade's.</summary>
    public static string Text()
    {
        var lines = new List<string>();
        string[] zh = { "小车", "轮胎", "画线", "背景" };
        for (int c = 0; c < 4; c++)
        {
            var parts = new List<string>();
            for (int g = 0; g < 3; g++)
            {
                float pct = PersonalizationManager.CategoryOdds[c] * PersonalizationManager.GradeOdds[g] * 100f;
                parts.Add(PersonalizationTexts.Format("{0}" + zh[c] + ":{1}%", ((ItemGrade)g).ToString(), pct.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
            }
            lines.Add(string.Join("    ", parts));
        }
        lines.Add(PersonalizationTexts.Format("金币:{0}%", (PersonalizationManager.CategoryOdds[4] * 100f).ToString("0", System.Globalization.CultureInfo.InvariantCulture)));
        lines.Add("");
        lines.Add(PersonalizationTexts.Get(GuaranteeNote));
        return string.Join("\n", lines);
    }

    /// <summary>
    /// The guarantee as the draw gives it: it counts newly owned skins per category, not chest openings, and it
    /// only fires on a draw that lands on that category.
    /// </summary>
    public const string GuaranteeNote = "注：每新获得10款轮胎、画线或背景（车身为15款），下一次抽中该类别时必定为S级皮肤；已拥有的皮肤不会重复获得。";
}
