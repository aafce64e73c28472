namespace Penvale.Engine;

/// <summary>
/// The lifetime of one service: which copy its creation step keeps, how <c>Instance</c> reaches it, and
/// whether it survives scene loads. <typeparamref name="T"/> names the slot (a base type when several
/// kinds of the service may fill it).
/// </summary>
public sealed class ServiceRule<T> where T : Component
{
    public ServiceRule(ServiceLifetime lifetime, ServiceReach reach = ServiceReach.Registered, bool keptAcrossLoads = true)
    {
        Lifetime = lifetime;
        Reach = reach;
        KeptAcrossLoads = keptAcrossLoads;
    }

    public ServiceLifetime Lifetime { get; }
    public ServiceReach Reach { get; }
    public bool KeptAcrossLoads { get; }
    public Type SlotType => typeof(T);

    public override string ToString() =>
        $"{typeof(T).Name}: {Lifetime}, {Reach}{(KeptAcrossLoads ? ", kept across loads" : "")}";
}
