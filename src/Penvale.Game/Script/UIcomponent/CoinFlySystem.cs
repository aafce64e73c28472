using System.Collections;
using System.Numerics;
using Penvale.Engine;
using Penvale.Engine.UI;
using PlayWorld;
using Scenes;
using Ui;

namespace Economy;

/// <summary>
/// Coins that fly to the HUD's coin box when the player earns coins: images started one after another, each
/// gliding along an eased path and vanishing on arrival. Only a picture: the caller adds the coins itself.
/// Flights run on game time, so they stand still while the game is paused.
/// </summary>
public sealed class CoinFlySystem : Component
{
    public const string ObjectName = "CoinFlySystem";

    /// <summary>Screen-overlay canvas whose units are pixels; screen coins are placed on it.</summary>
    public Canvas? canvas;
    public Sprite? coinSprite;
    public Vector2 coinSize = new(2, 2);
    public Vector2 coinSizeInScreen = new(48, 48);
    public Curve curve = Curve.EaseInOut(0, 0, 1, 1);

    public static CoinFlySystem? Instance => Singleton.Get(ServiceTable.CoinFlights);

    protected override void OnCreate()
    {
        Singleton.Take(this, ServiceTable.CoinFlights);
        Owner.Name = ObjectName;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this, ServiceTable.CoinFlights);
    }

    /// <summary>Flies coins between two screen points (pixels, y down as the pointer reports them).</summary>
    public static void PlayInScreen(Vector2 screenStart, Vector2 screenEnd, int count, float duration, float stepDelay)
    {
        Log.Info($"PlayInScreen from {screenStart} to {screenEnd}, count={count}");
        var s = Instance;
        if (s is null) { Log.Error("CoinFlySystem instance not found!"); return; }
        s.StartRoutine(s.Flight(count, stepDelay, () => s.ScreenCoin(screenStart, screenEnd, duration)));
    }

    /// <summary>Flies coins between two world points.</summary>
    public static void PlayWorld(Vector2 worldStart, Vector2 worldEnd, int count, float duration, float stepDelay)
    {
        var s = Instance;
        if (s is null) { Log.Error("CoinFlySystem instance not found!"); return; }
        s.StartRoutine(s.Flight(count, stepDelay, () => s.WorldCoin(worldStart, worldEnd, duration)));
    }

    private IEnumerator Flight(int count, float stepDelay, Func<IEnumerator> coin)
    {
        for (int i = 0; i < count; i++)
        {
            StartRoutine(coin());
            yield return new WaitSeconds(stepDelay);
        }
    }

    private IEnumerator ScreenCoin(Vector2 start, Vector2 end, float duration)
    {
        if (canvas is null) yield break;
        float height = Engine.Current.Screen.Height;
        var from = new Vector2(start.X, height - start.Y);
        var to = new Vector2(end.X, height - end.Y);
        var box = UiBuild.Box("Coin", canvas.Owner, coinSizeInScreen, from, Vector2.Zero);
        box.Owner.AddComponent<UiImage>(i => { i.Sprite = coinSprite; i.RaycastTarget = false; });
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float f = Mathx.Clamp01(curve.Evaluate(elapsed / duration));
            box.AnchoredPosition = from + (to - from) * f;
            yield return null;
        }
        box.AnchoredPosition = to;
        SceneObject.DestroyImmediate(box.Owner);
    }

    private IEnumerator WorldCoin(Vector2 start, Vector2 end, float duration)
    {
        var coin = new SceneObject("Coin", Owner);
        coin.Transform.Position = start;
        coin.Transform.LocalScale = coinSize / 100f;
        coin.AddComponent<SpriteRenderer>(r => { r.Sprite = coinSprite; r.SortingOrder = SortingOrders.FlyingCoin; });
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime;
            float f = Mathx.Clamp01(curve.Evaluate(elapsed / duration));
            coin.Transform.Position = start + (end - start) * f;
            yield return null;
        }
        coin.Transform.Position = end;
        SceneObject.DestroyImmediate(coin);
    }
}
