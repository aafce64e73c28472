using System.Globalization;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Ads;

/// <summary>
/// One playing of a desktop advert: the countdown in real time (the game's time scale does not matter), the
/// showcase that moves with it, and the close button. Closing before the end counts as closed early; at the
/// end the video is complete and the reward verified (unless the settings say the network does not verify it).
/// Modal: Escape closes it early too.
/// </summary>
public sealed class DesktopAdCard : Component, IModal
{
    public float seconds = 5f;
    public bool verified = true;
    public UiText? countdownText;
    public UiText? showcaseText;
    public RectBox? car;
    public Button? closeButton;
    public UiText? closeText;
    internal IRewardVideoInteractionListener? listener;

    private float _elapsed;
    private bool _completed, _closed;

    public static readonly string[] Showcase = { "画一条线，让小车冲线！", "传送门：穿越空间", "炸弹关卡：炸出一条路", "眼花缭乱：看清再画", "自制关卡：做给朋友玩" };

    public bool Completed => _completed;
    public float Remaining => MathF.Max(0f, seconds - _elapsed);

    protected override void OnCreate()
    {
        closeButton?.OnClick.AddListener(Close);
        ModalStack.Current.Push(this);
        Refresh();
    }

    protected override void OnDestroy()
    {
        ModalStack.Current.Pop(this);
        // Torn down by a scene change or the end of the run: the showing still gets its close.
        if (!_closed) Answer();
    }

    protected override void OnUpdate()
    {
        if (_closed) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (!_completed && _elapsed >= seconds)
        {
            _completed = true;
            listener?.OnVideoComplete();
            listener?.OnRewardVerify(verified, 1, "Reward", verified ? 0 : 1, verified ? "" : "not verified");
        }
        Refresh();
    }

    private void Refresh()
    {
        if (countdownText is not null)
            countdownText.Text = _completed ? AdTexts.Get("奖励已获得") : string.Format(CultureInfo.InvariantCulture, AdTexts.Get("{0} 秒后获得奖励"), (int)MathF.Ceiling(Remaining));
        if (closeText is not null) closeText.Text = AdTexts.Get(_completed ? "领取奖励" : "关闭广告");
        if (showcaseText is not null) showcaseText.Text = AdTexts.Get(Showcase[(int)(_elapsed / 1.5f) % Showcase.Length]);
        if (car is not null) car.AnchoredPosition = new Vector2(-420f + 840f * (seconds <= 0 ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f)), -60f);
    }

    /// <summary>Ends the showing: the reward counts only when the countdown ran out first.</summary>
    public void Close()
    {
        if (_closed) return;
        Answer();
        SceneObject.Destroy(Owner);
    }

    private void Answer()
    {
        _closed = true;
        ModalStack.Current.Pop(this);
        listener?.OnClosed();
    }

    public bool IsModalOpen => !_closed && Owner.ActiveInHierarchy;
    public void CloseModal() => Close();
}
