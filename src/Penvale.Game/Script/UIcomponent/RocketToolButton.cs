/*
 * Keeps the rocket button's look in step with the tool state and carries one use of the tool from
 * click to card removal. While enabled it is registered with ToolButtonRefresh, whose calls lead
 * to Show: visibility first, then usability and count, then the price label. A click takes the
 * other path: it finds the placer, enters its tool mode, opens the hint card and starts a routine
 * that hides the card when the session ends.
 */
using System.Collections;
using Penvale.Engine;
using Penvale.Engine.UI;

namespace Tools;

/// <summary>
/// A stand-alone button for the rocket tool (or any placer with a stock): shown only in the kinds of level its
/// settings allow, it shows whether the tool is usable, its price and stock (whenever they change, see
/// <see cref="ToolButtonRefresh"/>), enters its placer with the price and hides the rocket's card again once the
/// tool session has ended.
/// </summary>
public sealed class RocketToolButton : Component, ToolButtonRefresh.IButton
{
    /// <summary>What the count label shows on the tutorial route when the placer's stock does not count there.</summary>
    public static string UnlimitedMark => ToolTexts.Get("tools.unlimited");

    /// <summary>
    /// Typed as a plain component; its stock and its tool mode are reached by casting to
    /// IStockedTool and IToolPlacer, so a placer without stock works too.
    /// </summary>
    public Component? placer;
    public int price = 150;
    public bool showInTutorial = true;
    public bool showInCampaign;
    public UiText? countText;
    public bool disableWhenNoStock = true;
    public object? priceTextComponent;
    public UiImage? lockIconImage;
    public TutorialHintUI? hintUI;
    public string hintObjectName = "RocketHint";
    public string canvasName = "Canvas";
    public string overrideHintText = "";
    private Button? _btn;
    private Routine? _sessionWatchCo;
    private Component? _watchRunner;
    private ToolButtonLook.Parts? _parts;
    private int _textPrice = int.MinValue;
    private string _priceText = "";

    private ToolButtonLook.Parts Parts => _parts ??= new ToolButtonLook.Parts(Owner, () => priceTextComponent);

    protected override void OnCreate()
    {
        _btn = GetComponent<Button>();
        if (_btn is null) return;
        // Drops listeners added earlier, so a click runs OnClick alone.
        _btn.OnClick.RemoveAllListeners();
        _btn.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        ToolButtonRefresh.Add(this);
        Show(ToolShelfState.Read());
    }

    protected override void OnDisable()
    {
        ToolButtonRefresh.Remove(this);
        HideCard();
    }

    // What of its own it last showed: a price, a stock, a placer or a route setting changed since is shown at the
    // end of the frame.
    private (int Price, int Stock, bool Unlimited, Component? Placer, bool InTutorial, bool InCampaign) _shown = (int.MinValue, 0, false, null, false, false);

    /// <summary>
    /// A placer that is missing or keeps no stock counts as 0 and not unlimited. Raising the price
    /// from 150 to 200 makes this differ from _shown until the next Show.
    /// </summary>
    private (int, int, bool, Component?, bool, bool) Own =>
        (price, Stocked?.Stock ?? 0, Stocked?.UnlimitedInTutorial ?? false, placer, showInTutorial, showInCampaign);

    bool ToolButtonRefresh.IButton.OwnStateChanged => _shown != Own;

    void ToolButtonRefresh.IButton.Show(in ToolShelfState state)
    {
        if (IsActiveAndEnabled) Show(state);
    }

    private void Show(in ToolShelfState state)
    {
        // Recorded before the early return below, so a change made while the button is hidden is
        // not reported again and again.
        _shown = Own;
        RefreshVisibility(state.Shelf.Tutorial);
        if (!Owner.ActiveInHierarchy) return;
        RefreshInteractableAndCount(state);
        RefreshPriceText(state.Shelf.Tutorial);
    }

    public void RefreshVisibility() => RefreshVisibility(ToolContext.IsTutorialRoute);

    private void RefreshVisibility(bool tutorial)
    {
        bool show = tutorial ? showInTutorial : showInCampaign;
        if (show != Owner.ActiveSelf) Owner.SetActive(show);
    }

    /// <summary>
    /// Null both without a placer and with one that keeps no stock; HasStock tells the two apart.
    /// </summary>
    private IStockedTool? Stocked => placer as IStockedTool;

    public bool HasStock() => HasStock(ToolContext.IsTutorialRoute);

    /// <summary>
    /// With stock 0 and UnlimitedInTutorial set, this is true on the tutorial route and false in
    /// the campaign. A placer that keeps no stock never runs out.
    /// </summary>
    private bool HasStock(bool tutorial)
    {
        if (placer is null) return false;
        if (Stocked is not { } s) return true;
        if (tutorial && s.UnlimitedInTutorial) return true;
        return s.Stock > 0;
    }

    public int ShownStock => Stocked is { } s ? Math.Max(s.Stock, 0) : 0;

    public void RefreshInteractableAndCount() => RefreshInteractableAndCount(ToolShelfState.Read());

    private void RefreshInteractableAndCount(in ToolShelfState state)
    {
        if (_btn is null) return;
        bool tutorial = state.Shelf.Tutorial;
        // One failed condition is enough to dim the button, show the lock and hide the price bar.
        bool usable = state.Allows(ToolId.Rocket) && HasStock(tutorial) && state.Affords(price);
        _btn.Interactable = usable;
        Parts.SetAlpha(usable ? 1f : ToolBuyAndUseButton.DimmedAlpha);
        if (!lockIconImage.IsAlive) lockIconImage = ToolButtonLook.FindLock(Owner);
        lockIconImage?.Owner.SetActive(!usable);
        Parts.PriceBar?.SetActive(usable);
        if (countText is not null)
        {
            var count = tutorial && Stocked is { UnlimitedInTutorial: true } ? UnlimitedMark : StockText(ShownStock);
            if (countText.Text != count) countText.Text = count;
        }
    }

    // The count as text, made again only when it changes.
    private int _stockShown = int.MinValue;
    private string _stockText = "";
    /// <summary>
    /// Keeps the last string, so refreshes with an unchanged stock allocate nothing.
    /// </summary>
    private string StockText(int stock)
    {
        if (stock != _stockShown) { _stockShown = stock; _stockText = stock.ToString(); }
        return _stockText;
    }

    public void RefreshPriceText() => RefreshPriceText(ToolContext.IsTutorialRoute);

    private void RefreshPriceText(bool tutorial)
    {
        var labels = Parts.Labels;
        if (labels.Count == 0)
        {
            // Refreshes can come often, so the warning is logged only on frames whose number
            // divides by 300.
            if (Time.FrameCount % 300 == 0)
                Log.Warning(priceTextComponent is not null
                    ? $"[RocketToolButton] {Owner.Name} 的 priceTextComponent 上没有文本组件"
                    : $"[RocketToolButton] {Owner.Name} 下没有 Cost 或 Price 节点");
            return;
        }
        if (_textPrice != price) { _textPrice = price; _priceText = price.ToString(); }
        Parts.SetLabel(tutorial ? ToolBuyAndUseButton.FreeText : _priceText);
    }

    public void OnClick()
    {
        // The placer found here stays in the field, which also changes Own, so its stock appears
        // at the next refresh.
        placer ??= SceneObject.FindObjectOfType<RocketToolPlacer>(includeInactive: true);
        if (placer is null) { Log.Error("[RocketBtn] 场景中未找到 RocketToolPlacer"); return; }
        if (disableWhenNoStock && !HasStock()) return;
        // The tutorial route enters the tool at price 0, matching the free text on the label;
        // elsewhere the set price is passed, 150 by default.
        int p = ToolContext.IsTutorialRoute ? 0 : price;
        if (placer is not IToolPlacer tool) { Log.Error("[RocketBtn] placer 上未找到 EnterToolMode"); return; }
        tool.EnterToolMode(p);
        ShowCard();
        // Stops the watch of an earlier use, so an old routine cannot hide the card just opened.
        if (_sessionWatchCo is not null) { _sessionWatchCo.Stop(); _sessionWatchCo = null; }
        var session = ToolSessionController.Instance;
        // The session controller is preferred as runner so that the watch does not depend on this
        // button staying active. If neither can run a routine, no watch starts.
        _watchRunner = session is not null && session.IsActiveAndEnabled ? session : IsActiveAndEnabled ? this : null;
        if (_watchRunner is not null) _sessionWatchCo = _watchRunner.StartRoutine(SessionWatch());
    }

    private void ShowCard()
    {
        // The search runs until a card is found, then the field keeps it. An empty canvasName
        // accepts any canvas, while the card's name only has to contain hintObjectName, case
        // included.
        if (hintUI is null)
        {
            foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>(includeInactive: true))
            {
                if (!string.IsNullOrEmpty(canvasName) && canvas.Owner.Name != canvasName) continue;
                hintUI = canvas.GetComponentsInChildren<TutorialHintUI>(includeInactive: true)
                    .FirstOrDefault(c => c.Owner.Name.Contains(hintObjectName, StringComparison.Ordinal));
                if (hintUI is not null) break;
            }
        }
        if (hintUI is null) return;
        hintUI.Owner.SetActive(true);
        ToolCard.MakeReachable(hintUI.Owner);
        var close = ToolCard.FindCloseButton(hintUI);
        ToolCard.AddOnce(close, HideCard);
        // Without an override the card is shown with the text it already holds, or with an empty
        // string if it has no text element.
        string text = !string.IsNullOrEmpty(overrideHintText) ? overrideHintText
            : hintUI.GetComponentInChildren<UiText>(includeInactive: true)?.Text ?? "";
        hintUI.Show(text);
    }

    /// <summary>
    /// Checks once a frame and also ends when the controller itself is gone. With no session
    /// running it hides the card at its first step.
    /// </summary>
    private IEnumerator SessionWatch()
    {
        while (ToolSessionController.Instance is { InSession: true }) yield return null;
        HideCard();
        _sessionWatchCo = null;
    }

    private void HideCard()
    {
        if (hintUI.IsAlive) hintUI.Hide();
    }
}
