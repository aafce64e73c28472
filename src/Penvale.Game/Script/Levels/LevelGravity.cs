using System.Numerics;
using Penvale.Engine;

namespace Levels;

/// <summary>The level's own gravity while the level root lives; the previous gravity comes back after.</summary>
public sealed class LevelGravity : Component
{
    public Vector2 gravity = new(0f, -9.81f);
    private Vector2? previous;

    protected override void OnEnable()
    {
        previous = Physics.Gravity;
        Physics.Gravity = gravity;
    }

    protected override void OnDisable()
    {
        if (previous is Vector2 p) Physics.Gravity = p;
        previous = null;
    }
}
