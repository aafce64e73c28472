/*
 * Checks the popups, toasts and loading display of PopupManager on a bare test engine. xUnit
 * creates a new instance of the class for each test case, so the constructor builds a new engine
 * and manager and Dispose ends them. Tests invoke button handlers directly and advance time in
 * fixed steps, which makes the timing of toasts and loading dots exact.
 */
using Penvale.Engine;
using Penvale.Engine.UI;
using Services;

namespace Penvale.Game.Tests.CustomLevel;

public sealed class PopupManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine exists by the time scenes
    /// are registered and the popup is built.
    /// </summary>
    private readonly GameTestEngine g = new();
    private readonly PopupManager popups;

    public PopupManagerTests()
    {
        // Two empty scenes, there only so that a test can switch from one to the other.
        g.Engine.Scenes.Register("A", _ => { });
        g.Engine.Scenes.Register("B", _ => { });
        popups = PopupUi.Build();
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Looks at the whole hierarchy: a button that is active itself but sits in a hidden panel
    /// doesn't count as shown.
    /// </summary>
    private bool Shown(Button? b) => b is not null && b.Owner.ActiveInHierarchy;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Confirm_and_cancel_show_with_their_action_and_close_always(bool withConfirm, bool withCancel)
    {
        var calls = new List<string>();
        popups.ShowPopup("标题", "内容", onConfirm: withConfirm ? () => calls.Add("confirm") : null, onCancel: withCancel ? () => calls.Add("cancel") : null);
        Assert.True(popups.popupPanel!.ActiveSelf);
        // A bare message still ends with its confirm button, which only closes it.
        Assert.Equal(withConfirm || !withCancel, Shown(popups.confirmButton));
        Assert.Equal(withCancel, Shown(popups.cancelButton));
        Assert.True(Shown(popups.closeButton));
        Assert.Equal("标题", popups.titleText!.Text);
        Assert.Equal("确认", popups.confirmButtonText!.Text);
        Assert.Equal("取消", popups.cancelButtonText!.Text);

        popups.closeButton!.OnClick.Invoke();
        Assert.False(popups.popupPanel.ActiveSelf);
        Assert.Empty(calls); // close only hides
    }

    [Fact]
    public void Confirm_hides_first_then_acts_and_a_second_popup_replaces_the_handlers()
    {
        // Starts as null so that a handler that never ran can be told apart from one that ran
        // while the panel was still visible.
        bool? hiddenWhenCalled = null;
        int first = 0, second = 0;
        popups.ShowPopup("一", "a", onConfirm: () => first++);
        popups.ShowPopup("二", "b", "好的", onConfirm: () => { second++; hiddenWhenCalled = !popups.popupPanel!.ActiveSelf; });
        Assert.Equal("二", popups.titleText!.Text);
        Assert.Equal("好的", popups.confirmButtonText!.Text);
        // A count of one shows that the second popup removed the first one's listener; otherwise
        // one click would run both actions.
        Assert.Equal(1, popups.confirmButton!.OnClick.ListenerCount);
        Assert.Equal(1, popups.closeButton!.OnClick.ListenerCount);
        popups.confirmButton.OnClick.Invoke();
        Assert.Equal((0, 1), (first, second));
        Assert.True(hiddenWhenCalled);
    }

    [Fact]
    public void Toasts_outlive_a_scene_load_and_freeze_while_paused()
    {
        g.Engine.Scenes.LoadNow("A");
        popups.ShowToast("已保存", 2f);
        popups.ShowToast("第二条", 2f);
        var toasts = SceneObject.FindObjectsOfType<TextSetter>();
        Assert.Equal(new[] { "已保存", "第二条" }, toasts.Select(t => t.Text));
        g.Frames(30);
        g.Engine.Scenes.LoadNow("B");
        Assert.All(toasts, t => Assert.True(t.IsAlive));
        Time.TimeScale = 0f;
        // 300 steps of 0.1 make 30 seconds, far beyond the 2 seconds of a toast, yet at time scale
        // 0 none of it may count.
        g.Engine.Run(300, 0.1f);
        Assert.All(toasts, t => Assert.True(t.IsAlive));
        Time.TimeScale = 1f;
        // This adds only 1.6 seconds, so the toasts end in time only if the frames before the
        // scene change still count.
        g.Engine.Run(16, 0.1f);
        Assert.All(toasts, t => Assert.False(t.IsAlive));
        Assert.Same(popups, PopupManager.Instance); // kept across both loads
    }

    [Fact]
    public void Loading_dots_cycle_every_half_second_and_one_animation_runs_at_a_time()
    {
        popups.ShowLoading();
        var seen = new List<string>();
        // Each round reads the text and then advances 5 × 0.1 = 0.5 seconds, one step of the dots.
        // The fifth reading shows the return to no dots.
        for (int i = 0; i < 5; i++) { seen.Add(popups.loadingText!.Text); g.Engine.Run(5, 0.1f); }
        Assert.Equal(new[] { "加载中", "加载中.", "加载中..", "加载中...", "加载中" }, seen);
        popups.ShowLoading("上传中");
        Assert.Equal("上传中", popups.loadingText!.Text);
        // If the first animation were still running, it would write its own text here or add a dot
        // too many.
        g.Engine.Run(5, 0.1f);
        Assert.Equal("上传中.", popups.loadingText.Text);
        popups.HideLoading();
        Assert.False(popups.loadingPanel!.ActiveSelf);
        // A full second after hiding, the text must be unchanged, which shows that the animation
        // stopped and not just that the panel is hidden.
        g.Engine.Run(10, 0.1f);
        Assert.Equal("上传中.", popups.loadingText.Text);
        // Hiding again when nothing is showing must not throw.
        popups.HideLoading();
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_missing_parts_are_skipped()
    {
        var second = PopupUi.Build();
        g.Frames(1);
        Assert.False(second.IsAlive);
        Assert.Same(popups, PopupManager.Instance);
        Assert.Equal(1000, popups.GetComponent<Canvas>()!.SortingOrder);

        // This manager has none of its panels or texts assigned. The calls have no assertions; the
        // test passes when none of them throws.
        var bare = new SceneObject("bare").AddComponent<PopupManager>();
        bare.ShowPopup("t", "m", onConfirm: () => { });
        bare.ShowLoading();
        bare.HideLoading();
        bare.ShowToast("x");
    }
}
