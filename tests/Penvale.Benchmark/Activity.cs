using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Penvale.Benchmark;

/// <summary>
/// What a world was doing in a step: awake moving bodies, touching contacts, and the car's touching contacts
/// (a car in the air, or a world asleep, costs far less than a level being played).
/// </summary>
public readonly record struct Activity(int AwakeBodies, int Contacts, int CarContacts, int Steps = 1, int CarInAir = 0)
{
    public static readonly Activity None = new(int.MaxValue, int.MaxValue, int.MaxValue, 0, 0);

    /// <summary>The fewest of each over the steps so far, and how many steps the car had no contact.</summary>
    public Activity Min(Activity o) => new(Math.Min(AwakeBodies, o.AwakeBodies), Math.Min(Contacts, o.Contacts), Math.Min(CarContacts, o.CarContacts),
        Steps + o.Steps, CarInAir + o.CarInAir + (o.Steps == 1 && o.CarContacts == 0 ? 1 : 0));

    /// <summary>
    /// Whether every timed step had awake bodies and contacts, and the car was on something in at least
    /// 80 % of them (a car driving over a bump leaves the ground for a moment).
    /// </summary>
    public bool Live => Steps > 0 && AwakeBodies > 0 && Contacts > 0 && CarInAir <= Steps / 5;

    public override string ToString() => $"awake >= {AwakeBodies}, contacts >= {Contacts}, car on something in {Steps - CarInAir} of {Steps} steps";

    public static Activity Of(AWorld world, Func<Body, bool> isCar)
    {
        int awake = 0, contacts = 0, car = 0;
        foreach (var b in world.BodyList)
            if (b.BodyType == BodyType.Dynamic && b.Enabled && b.Awake) awake++;
        for (var c = world.ContactManager.ContactList.Next; c != world.ContactManager.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor) continue;
            contacts++;
            if (isCar(c.FixtureA.Body) || isCar(c.FixtureB.Body)) car++;
        }
        return new Activity(awake, contacts, car);
    }
}
