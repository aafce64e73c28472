/*
 * Checks how components registered as services are found, taken over, released and created. Each
 * component type holds a static ServiceRule and hands it to Singleton, while the slots belong to
 * the engine's Services, so a new engine starts empty although the rules live on. Components that
 * register themselves take their slot in OnCreate and release it in OnDestroy.
 */
using Penvale.Engine;

namespace Penvale.Engine.Tests.Core;

internal sealed class TakenOver : Component
{
    /// <summary>
    /// The newest copy gets the slot, and the one it displaces stays alive.
    /// </summary>
    public static readonly ServiceRule<TakenOver> Rule = new(ServiceLifetime.TakeOver, keptAcrossLoads: false);
    public static TakenOver? Instance => Singleton.Get(Rule);
    protected internal override void OnCreate() => Singleton.Take(this, Rule);
    /// <summary>
    /// An older copy may be destroyed after a newer one took over, and its release must then leave
    /// the slot alone.
    /// </summary>
    protected internal override void OnDestroy() => Singleton.Release(this, Rule);
}

internal sealed class FoundLater : Component
{
    /// <summary>
    /// This type never calls Take, so reading Instance is what finds and registers an active copy.
    /// </summary>
    public static readonly ServiceRule<FoundLater> Rule = new(ServiceLifetime.KeepFirst, ServiceReach.FoundInScene, keptAcrossLoads: false);
    public static FoundLater? Instance => Singleton.Get(Rule);
}

internal sealed class MadeOnUse : Component
{
    public static readonly ServiceRule<MadeOnUse> Rule = new(ServiceLifetime.KeepFirst, ServiceReach.CreatedOnFirstUse);
    public static MadeOnUse Instance => Singleton.GetOrCreate(Rule);
    /// <summary>
    /// Static and so shared between tests; a test that checks it sets it to zero first.
    /// </summary>
    public static int Created;
    protected internal override void OnCreate() { Created++; Singleton.Take(this, Rule); }
    protected internal override void OnDestroy() => Singleton.Release(this, Rule);
}

internal sealed class HandOverState
{
    public int Value;
}

public sealed class SingletonTests : IDisposable
{
    private Engine engine = NewEngine();

    private static Engine NewEngine() =>
        new(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "penvale-tests", Guid.NewGuid().ToString("N")) });

    public void Dispose() => engine.Shutdown();

    [Fact]
    public void Take_over_leaves_the_older_copy_alive_and_release_only_empties_its_own_slot()
    {
        var older = new SceneObject("A").AddComponent<TakenOver>();
        var newer = new SceneObject("B").AddComponent<TakenOver>();
        Assert.Same(newer, TakenOver.Instance);
        Assert.True(older.IsAlive);

        SceneObject.DestroyImmediate(older.Owner);
        Assert.Same(newer, TakenOver.Instance);
        SceneObject.DestroyImmediate(newer.Owner);
        Assert.Null(TakenOver.Instance);
    }

    [Fact]
    public void Found_in_scene_registers_the_first_active_copy_and_never_makes_one()
    {
        Assert.Null(FoundLater.Instance);
        Assert.Empty(engine.AllObjects);

        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        hidden.AddComponent<FoundLater>();
        var shown = new SceneObject("Shown").AddComponent<FoundLater>();
        // The hidden copy was added first but is inactive, so the search passes over it.
        Assert.Same(shown, FoundLater.Instance);

        SceneObject.DestroyImmediate(shown.Owner);
        Assert.Null(FoundLater.Instance);
    }

    [Fact]
    public void Created_on_first_use_makes_one_kept_object_and_reuses_a_placed_copy()
    {
        MadeOnUse.Created = 0;
        var made = MadeOnUse.Instance;
        Assert.Same(made, MadeOnUse.Instance);
        Assert.Equal(1, MadeOnUse.Created);
        Assert.Equal(nameof(MadeOnUse), made.Owner.Name);
        engine.Scenes.Register("Other", _ => { });
        // A scene load destroys ordinary objects, but the rule's default keeps this one.
        engine.Scenes.LoadNow("Other");
        Assert.Same(made, MadeOnUse.Instance);

        SceneObject.DestroyImmediate(made.Owner);
        var inactive = new SceneObject("Placed");
        inactive.SetActive(false);
        var placed = inactive.AddComponent<MadeOnUse>();
        Assert.Same(placed, MadeOnUse.Instance);
        // The placed copy is inactive and has not run OnCreate, so it could not register itself.
        // The count staying at 1 shows it was found and no new one was made.
        Assert.Equal(1, MadeOnUse.Created);
    }

    [Fact]
    public void Reading_a_rule_the_wrong_way_fails_at_once()
    {
        // This rule does not ask for creation on first use, so GetOrCreate refuses it and makes
        // nothing.
        Assert.Throws<InvalidOperationException>(() => Singleton.GetOrCreate(new ServiceRule<MadeOnUse>(ServiceLifetime.KeepFirst)));
    }

    [Fact]
    public void A_new_engine_starts_with_empty_slots_and_fresh_hand_over_states()
    {
        new SceneObject("A").AddComponent<TakenOver>();
        _ = MadeOnUse.Instance;
        engine.Services.State<HandOverState>().Value = 5;
        Assert.False(engine.Services.IsEmpty);

        var older = engine;
        // Replaces the field, so Dispose shuts down the new engine. Building it also ends the
        // older one.
        engine = NewEngine();
        Assert.NotSame(older.Services, engine.Services);
        Assert.True(engine.Services.IsEmpty);
        Assert.Null(TakenOver.Instance);
        Assert.Null(KeptFirst.Instance);
        Assert.Equal(0, engine.Services.State<HandOverState>().Value);
    }
}
