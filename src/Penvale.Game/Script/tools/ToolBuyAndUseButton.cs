/*
 * Keeps one shelf button in step with the shelf's state and turns its click into the start of a
 * tool. Enabling registers it with ToolButtonRefresh and paints it at once; after that, the
 * refresh calls Show late in a frame when the shelf's state or this button's price changed. Show
 * passes a single ToolShelfState through the interactable, lock, bar and label steps, which write
 * through the cached Parts. A click reads the route and the wallet afresh, then hands the price to
 * the tool's component; no coins are subtracted here.
 */
using Economy;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;

namespace Tools;

/// <summary>
/// A tool button of the shelf: it shows whether its tool may be used here (unlock state, or the tutorial level's
/// tool) and can be afforded, through its interactable state, a dimmed look, the lock icon and the price label,
/// whenever that changes (see <see cref="ToolButtonRefresh"/>); a click starts the tool with the price, which is
/// charged only when the player confirms.
/// </summary>
public sealed class ToolBuyAndUseButton : Component, ToolButtonRefresh.IButton
{
    /// <summary>
    /// ToToolId switches on these numbers, so renumbering a kind means changing that switch too.
    /// </summary>
    public enum ToolKind { Rocket = 0, Bomb = 1, AutoPen = 2, Eraser = 3, Engine = 4 }

    public const float DimmedAlpha = 0.6f;

    public ToolKind tool = ToolKind.Rocket;
    public int price = 150;
    public NamedAnimator? insufficientFx;
    public UiEvent onPurchased = new();
    public UiEvent onInsufficient = new();
    public RocketToolPlacer? rocket;
    public BombToolPlacer? bomb;
    public AutoPenTool? autoPen;
    public EraserTool? eraser;
    public EngineButtonUI? engine;
    public bool findIfNull = true;
    /// <summary>
    /// Takes a component or a SceneObject; null, a destroyed one or another type makes
    /// ToolButtonLook search by the names "Cost" and "Price".
    /// </summary>
    public object? priceTextComponent;
    public UiImage? lockIconImage;
    private Button? _btn;
    private int _lastWarnFrame = -1;
    private ToolButtonLook.Parts? _parts;

    /// <summary>
    /// The lambda reads priceTextComponent at each search, but parts already found are kept until
    /// one is destroyed, so a new value alone starts no search.
    /// </summary>
    private ToolButtonLook.Parts Parts => _parts ??= new ToolButtonLook.Parts(Owner, () => priceTextComponent);

    public static ToolId ToToolId(ToolKind k) => (int)k switch
    {
        1 => ToolId.Bomb,
        2 => ToolId.AutoPen,
        3 => ToolId.Eraser,
        4 => ToolId.Engine,
        _ => ToolId.Rocket,
    };

    protected override void OnCreate()
    {
        _btn = GetComponent<Button>();
        if (_btn is null) return;
        // Drops listeners added earlier, so others must subscribe after this runs.
        _btn.OnClick.RemoveAllListeners();
        _btn.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        ToolButtonRefresh.Add(this);
        // The refresh skips a button when nothing changed, so one enabled again would otherwise
        // keep its old look.
        Show(ToolShelfState.Read());
    }

    protected override void OnDisable() => ToolButtonRefresh.Remove(this);

    // The price it last showed: a price set since is shown at the end of the frame.
    private int _shownPrice = int.MinValue;

    bool ToolButtonRefresh.IButton.OwnStateChanged => price != _shownPrice;

    void ToolButtonRefresh.IButton.Show(in ToolShelfState state)
    {
        // The refresh walks a snapshot, so a button switched off earlier in the same pass still
        // gets this call.
        if (IsActiveAndEnabled) Show(state);
    }

    private void Show(in ToolShelfState state)
    {
        _shownPrice = price;
        RefreshInteractable(state);
        RefreshPriceText(state.Shelf.Tutorial);
    }

    public bool Allowed => ToolShelfState.Read().Allows(ToToolId(tool));

    public bool Affordable => ToolShelfState.Read().Affords(price);

    public void RefreshInteractable() => RefreshInteractable(ToolShelfState.Read());

    private void RefreshInteractable(in ToolShelfState state)
    {
        if (_btn is null) return;
        bool allowed = state.Allows(ToToolId(tool));
        // Allowed but too dear gives alpha 0.6, no lock and a dimmed bar; not allowed gives 0.6,
        // the lock and no bar.
        bool usable = allowed && state.Affords(price);
        _btn.Interactable = usable;
        float alpha = usable ? 1f : DimmedAlpha;
        Parts.SetAlpha(alpha);
        if (!lockIconImage.IsAlive) lockIconImage = ToolButtonLook.FindLock(Owner);
        if (lockIconImage is not null) lockIconImage.Owner.SetActive(!allowed);
        var bar = Parts.PriceBar;
        if (bar is not null)
        {
            bar.SetActive(allowed);
            // A bar taken from priceTextComponent may lie outside the button, where the SetAlpha
            // above does not reach.
            if (allowed) Parts.SetBarAlpha(alpha);
        }
    }

    public void RefreshPriceText() => RefreshPriceText(ToolContext.IsTutorialRoute);

    private void RefreshPriceText(bool tutorial)
    {
        var labels = Parts.Labels;
        if (labels.Count == 0)
        {
            // Warns only on frames divisible by 300, and once in such a frame however often it is
            // called.
            if (Time.FrameCount % 300 == 0 && _lastWarnFrame != Time.FrameCount)
            {
                _lastWarnFrame = Time.FrameCount;
                Log.Warning($"[ToolBuyAndUseButton] {Owner.Name} 上找不到价格文本 (Cost/Price)");
            }
            return;
        }
        Parts.SetLabel(tutorial ? FreeText : PriceText);
    }

    public static string FreeText => ToolTexts.Get("tools.free");
    private int _textPrice = int.MinValue;
    private string _priceText = "";
    private string PriceText
    {
        get
        {
            // Converts only when the price changed, so repeated refreshes reuse one string.
            if (_textPrice != price) { _textPrice = price; _priceText = price.ToString(); }
            return _priceText;
        }
    }

    public void OnClick()
    {
        int p = ToolContext.IsTutorialRoute ? 0 : price;
        // With a price of 150, 149 coins are refused and 150 pass; a price of 0 or a missing
        // CoinManager skips the check.
        if (p > 0 && CoinManager.Instance is { } wallet && wallet.Coins < p)
        {
            insufficientFx?.Play(insufficientFx.DefaultClip ?? "");
            onInsufficient.Invoke();
            return;
        }
        switch (tool)
        {
            case ToolKind.Rocket:
                if (rocket is null && findIfNull) rocket = SceneObject.FindObjectOfType<RocketToolPlacer>(includeInactive: true);
                if (rocket is null) { Log.Warning("[ToolBuy] 未找到 RocketToolPlacer"); return; }
                rocket.EnterToolMode(p);
                break;
            case ToolKind.Bomb:
                if (bomb is null && findIfNull) bomb = SceneObject.FindObjectOfType<BombToolPlacer>(includeInactive: true);
                if (bomb is null) { Log.Warning("[ToolBuy] 未找到 BombToolPlacer"); return; }
                // Runs before the mode starts: a stock of -2 or 0 becomes 1, and 3 becomes 4.
                bomb.stock = Math.Max(bomb.stock, 0) + 1;
                bomb.EnterToolMode(p);
                break;
            case ToolKind.AutoPen:
                if (autoPen is null && findIfNull) autoPen = SceneObject.FindObjectOfType<AutoPenTool>(includeInactive: true);
                if (autoPen is null) { Log.Warning("[ToolBuy] 未找到 AutoPenTool"); return; }
                autoPen.EnterToolMode(p);
                break;
            case ToolKind.Eraser:
                if (eraser is null && findIfNull) eraser = SceneObject.FindObjectOfType<EraserTool>(includeInactive: true);
                if (eraser is null) { Log.Warning("[ToolBuy] 未找到 EraserTool"); return; }
                eraser.EnterEraseMode(p);
                break;
            case ToolKind.Engine:
                if (engine is null && findIfNull) engine = SceneObject.FindObjectOfType<EngineButtonUI>(includeInactive: true);
                if (engine is null) { Log.Warning("[ToolBuy] 未找到 EngineButtonUI"); return; }
                engine.EnterToolMode(p);
                break;
            default:
                return;
        }
        // Reached once a tool was told to start, before any confirmation; a missing tool returns
        // earlier without raising it.
        onPurchased.Invoke();
    }
}
