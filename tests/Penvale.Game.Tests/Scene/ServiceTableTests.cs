/*
 * Checks the game's service table against how the services behave, using reflection over the
 * public static ServiceRule fields of ServiceTable. The theory turns each field name into a test
 * case, and Follows then runs that row in a new engine: two copies, a scene load, destruction, and
 * a fresh read or placement. A second test compares the rows with the types that expose a static
 * Instance and rejects static fields holding components. The last one dirties the slots and static
 * hand-overs in one engine, disposes it, and expects a second engine to start from defaults.
 */
using System.Reflection;
using Ads;
using Economy;
using Penvale.Engine;
using Penvale.Game.Tests.Economy;
using PlayWorld;
using Scenes;
using Services;
using Session;
using Tools;

namespace Penvale.Game.Tests.Scene;

/// <summary>
/// The service table is the one statement of every service's lifetime: each row is checked against what the
/// service's own creation and destroy steps and its <c>Instance</c> do, and a new engine starts with no
/// service and every static hand-over at its default.
/// </summary>
public sealed class ServiceTableTests
{
    /// <summary>
    /// The assembly searched for concrete service types, for Instance properties and for static
    /// component fields; types of the test assembly, such as FakeAdManager, are not scanned.
    /// </summary>
    private static readonly Assembly Game = typeof(ServiceTable).Assembly;

    /// <summary>
    /// Passes names instead of the rules themselves, so a failing case shows which row broke;
    /// Each_service_follows_its_row looks the field up again by that name.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (var f in RuleFields()) data.Add(f.Name);
        return data;
    }

    /// <summary>
    /// Selects by the open generic type, so a field of any ServiceRule&lt;T&gt; counts whatever its
    /// T, and a new row is tested without editing this class. Public static fields of other types
    /// are passed over.
    /// </summary>
    private static IEnumerable<FieldInfo> RuleFields() =>
        typeof(ServiceTable).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ServiceRule<>));

    private static Type SlotType(FieldInfo f) => f.FieldType.GetGenericArguments()[0];

    // A service whose slot is a base type is tried with the kind the game (or the tests) place.
    private static Type Concrete(Type slot) => slot.IsAbstract
        ? slot == typeof(AdManager) ? typeof(FakeAdManager) : Game.GetTypes().Single(t => !t.IsAbstract && slot.IsAssignableFrom(t))
        : slot;

    /// <summary>
    /// T is known only at run time, so the private generic Follows is closed by reflection over the
    /// slot type and the type to create. Both are needed: an abstract slot cannot satisfy new().
    /// Concrete uses Single for such a slot, so the case fails if the game assembly holds no
    /// implementation, or more than one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_service_follows_its_row(string row)
    {
        var field = typeof(ServiceTable).GetField(row)!;
        var slot = SlotType(field);
        typeof(ServiceTableTests).GetMethod(nameof(Follows), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(slot, Concrete(slot))
            .Invoke(null, [field.GetValue(null)]);
    }

    // Through the service's Instance; a service nobody reaches (it only guards its single copy) has none.
    private static T? Read<T>(ServiceRule<T> rule) where T : Component =>
        typeof(T).GetProperty("Instance", BindingFlags.Public | BindingFlags.Static) is { } p
            ? (T?)p.GetValue(null)
            : Singleton.Get(rule);

    private static void Follows<T, TConcrete>(ServiceRule<T> rule) where T : Component where TConcrete : T, new()
    {
        using var e = new GameTestEngine();
        using var logs = new Log.Capture();
        // The store's load-time hook has placed the first copy already.
        var first = Singleton.Get(rule) ?? new SceneObject("First").AddComponent<TConcrete>();
        // Added after the first copy, since the lifetime rule is only visible in what happens when
        // a later copy meets an earlier one.
        var second = new SceneObject("Second").AddComponent<TConcrete>();

        // Read once, before the scene load, so the later checks speak of this same object even
        // after it has been destroyed.
        var holder = Read(rule);
        switch (rule.Lifetime)
        {
            case ServiceLifetime.KeepFirst:
                Assert.Same(first, holder);
                Assert.False(second.IsAlive, "a later copy destroys itself");
                break;
            case ServiceLifetime.ReplaceOlder:
                Assert.Same(second, holder);
                Assert.False(first.IsAlive, "the older copy is destroyed");
                break;
            case ServiceLifetime.TakeOver:
                Assert.Same(second, holder);
                Assert.True(first.IsAlive, "the older copy lives on");
                break;
        }

        // An empty scene is enough: loading it shows whether the holder survives, which must equal
        // KeptAcrossLoads.
        e.Engine.Scenes.Register("Elsewhere", _ => { });
        e.Engine.Scenes.LoadNow("Elsewhere");
        Assert.Equal(rule.KeptAcrossLoads, holder.IsAlive);

        // Empties the slot before the reach is tested. Under TakeOver the older copy may still
        // live beside the holder, so both are destroyed where alive.
        if (holder.IsAlive) SceneObject.DestroyImmediate(holder!.Owner);
        if (first.IsAlive) SceneObject.DestroyImmediate(first.Owner);
        // A service created on first use must come back as a new object named after its type, and
        // a second read must return that one, not another. Other services stay null until a copy
        // is placed.
        if (rule.Reach == ServiceReach.CreatedOnFirstUse)
        {
            var made = Read(rule);
            Assert.True(made.IsAlive);
            Assert.NotSame(holder, made);
            Assert.Equal(typeof(T).Name, made!.Owner.Name);
            Assert.Same(made, Read(rule));
        }
        else
        {
            Assert.Null(Read(rule));
            var placed = new SceneObject("Placed").AddComponent<TConcrete>();
            Assert.Same(placed, Read(rule));
        }
    }

    /// <summary>
    /// The check runs one way: a type declaring a static component Instance needs a row, but a row
    /// may lack an Instance, a case Read handles through Singleton.Get.
    /// </summary>
    [Fact]
    public void Every_service_instance_has_one_row_and_no_static_field_holds_a_component()
    {
        var rows = RuleFields().Select(SlotType).ToList();
        Assert.Equal(rows.Count, rows.Distinct().Count());

        var services = Game.GetTypes()
            .Where(t => t.GetProperty("Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly) is { } p
                        && typeof(Component).IsAssignableFrom(p.PropertyType))
            .ToList();
        Assert.NotEmpty(services);
        Assert.All(services, t => Assert.Contains(t, rows));

        // Private fields are included, so a static auto-property holding a component is caught
        // through its backing field too. The names are collected only to make the failure message
        // useful.
        var slots = Game.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => typeof(Component).IsAssignableFrom(f.FieldType))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.True(!slots.Any(), "static component fields: " + string.Join(", ", slots));
    }

    /// <summary>
    /// The first engine must really change each state, or the checks after it would pass without a
    /// reset; the count of one at its end shows the switch handler was connected.
    /// </summary>
    [Fact]
    public void A_new_engine_starts_with_every_slot_empty_and_every_hand_over_reset()
    {
        var bombRng = new Random(1);
        var crateRng = new Random(2);
        int heard = 0;
        using (var e = new GameTestEngine())
        {
            foreach (var f in RuleFields())
            {
                var slot = SlotType(f);
                if (Peek(f) is null) new SceneObject(slot.Name).AddComponent(Concrete(slot));
            }
            EntryTicket.MarkPaid();
            LevelAdOnce.MarkWatched();
            LevelAdOnce.AddInk(12f);
            LevelAdOnce.MarkInnerRestart();
            PurchaseConfirmOK.GoTransportLevel(2, "T03");
            ToolModeScopeBus.OnSwitch += (_, _) => heard++;
            ToolModeScopeBus.Enter(new SceneObject("Scope").Transform);
            GameClock.Device = () => new DateTime(2001, 2, 3);
            Bomb.Rng = bombRng;
            BreakableCrate.Rng = crateRng;
            Assert.Equal(1, heard);
        }

        // Created only after the first engine is disposed, and without the store, because the
        // whole service collection has to be empty here.
        using var fresh = new GameTestEngine(withStore: false);
        Assert.True(fresh.Engine.Services.IsEmpty);
        foreach (var f in RuleFields()) Assert.Null(Peek(f));
        Assert.False(EntryTicket.UseIfPaid());
        Assert.False(LevelAdOnce.WatchedThisEntry);
        Assert.Equal(0f, LevelAdOnce.TotalInkAdded);
        Assert.False(LevelAdOnce.ConsumeInnerRestartFlag());
        Assert.Equal(PostType.None, PurchaseConfirmOK.PendingType);
        Assert.False(ToolModeScopeBus.IsOn);
        Assert.Null(ToolModeScopeBus.CurrentScope);
        // Entering a scope again tests the subscription itself: if the old handler were still
        // attached, heard would rise. This comes after the IsOn and CurrentScope checks, because
        // entering changes what they read.
        int heardBefore = heard;
        ToolModeScopeBus.Enter(new SceneObject("Scope").Transform);
        Assert.Equal(heardBefore, heard);
        Assert.True(Math.Abs((GameClock.Device() - DateTime.Now).TotalMinutes) < 1);
        Assert.NotSame(bombRng, Bomb.Rng);
        Assert.NotSame(crateRng, BreakableCrate.Rng);
    }

    // The slot's content without making or finding one.
    private static Component? Peek(FieldInfo rule)
    {
        // Reflection finds Get by name alone, so adding a public overload of it would make this
        // lookup ambiguous and throw.
        var peek = typeof(Singleton).GetMethod(nameof(Singleton.Get))!.MakeGenericMethod(SlotType(rule));
        // A substitute rule with Registered reach is passed in place of the row's own, since a
        // CreatedOnFirstUse rule would fill the very slot being inspected.
        var registered = Activator.CreateInstance(rule.FieldType, ServiceLifetime.KeepFirst, ServiceReach.Registered, true);
        return (Component?)peek.Invoke(null, [registered]);
    }
}
