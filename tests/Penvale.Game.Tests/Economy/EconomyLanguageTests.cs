/*
 * Switches the game from Chinese to English and back while the economy's windows are in use, and
 * compares their captions each time. One headless EconomyHost serves the whole test, so the steps
 * build on each other: the stamina panel, the purchase dialog, then the sign-in window.
 */
using Economy;
using Menus;
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Penvale.Game.Tests.Economy;

/// <summary>The stamina panel, the purchase dialog and the sign-in window follow the player's choice of language.</summary>
public sealed class EconomyLanguageTests : IDisposable
{
    private readonly EconomyHost host = new(new DateTime(2026, 5, 4, 12, 0, 0));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matches a text by its own object's name or its parent's, so "Title" finds the text itself
    /// and "BuyButton" the label under the button. First throws when nothing matches.
    /// </summary>
    private static string Caption(SceneObject root, string name) =>
        root.GetComponentsInChildren<UiText>(true).First(t => t.Owner.Name == name || t.Owner.Parent?.Name == name).Text;

    [Fact]
    public void Captions_and_the_texts_written_at_run_time_change_with_the_language_and_back()
    {
        var panel = host.Panel;
        panel.Open();
        host.Frames(1);
        Assert.Equal(("获取体力", "60 金币买 1 体力"), (Caption(panel.Owner, "Title"), Caption(panel.Owner, "BuyButton")));

        Assert.True(LocalizationManager.Instance!.SetLocale("en"));
        host.Frames(1);
        Assert.Equal(("Get stamina", "+1 for 60 coins"), (Caption(panel.Owner, "Title"), Caption(panel.Owner, "BuyButton")));
        Assert.StartsWith("Advert 1 today (0/4)\n5 stamina + 40 coins", panel.rewardText!.Text);
        Assert.Equal("Advert 2", panel.Owner.GetComponentsInChildren<UiText>(true).First(t => t.Owner.Name == "Order" && t.Owner.Parent!.Name == "Tier2").Text);

        // The question of the HUD's plus button, and the dialog's own buttons.
        var plus = GlobalHUD.Instance!.GetComponent<StaminaPurchaseWithCoins>()!.hudPlusButton!;
        host.Frames(2);
        host.Click(plus);
        var dialog = ConfirmPurchaseDialog.Instance!;
        Assert.True(dialog.IsShown);
        Assert.Equal("Spend <color=#B07A12>60 coins</color>\nfor 1 stamina?", dialog.Message);
        Assert.Equal(("OK", "Cancel"), (Caption(dialog.Owner, "OkButton"), Caption(dialog.Owner, "CancelButton")));
        // Dialog and panel are closed again before the next click, because Click presses at a
        // screen position.
        host.Click(dialog.cancelButton!);
        panel.Close();

        var signIn = host.SignInWindow;
        host.Click(SceneObject.FindByName("SignInButton")!.GetComponent<Button>()!);
        Assert.True(signIn.IsOpen);
        Assert.Equal(("Daily gift", "Day 3", "Claim"), (Caption(signIn.Owner, "Title"), signIn.daySlots[2].dayText!.Text, Caption(signIn.Owner, "FreeSignButton")));

        // The sign-in window is still open here, so its texts must change in place; the stamina
        // panel is closed and has to be right when it opens again.
        Assert.True(LocalizationManager.Instance.SetLocale("zh"));
        host.Frames(1);
        Assert.Equal(("每日签到", "领取"), (Caption(signIn.Owner, "Title"), Caption(signIn.Owner, "FreeSignButton")));
        panel.Open();
        host.Frames(1);
        Assert.Equal(("获取体力", "60 金币买 1 体力"), (Caption(panel.Owner, "Title"), Caption(panel.Owner, "BuyButton")));
        Assert.StartsWith("今日第1次 (0/4)", panel.rewardText.Text);
    }
}
