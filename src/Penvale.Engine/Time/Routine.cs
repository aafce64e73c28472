using System.Collections;

namespace Penvale.Engine;

/// <summary>Something a step routine can yield to wait on; null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Called once per frame after updates; true when the routine may go on.</summary>
    internal abstract bool Ready(Clock clock);
    internal virtual void Begin(Clock clock) { }
}

/// <summary>Waits a number of seconds of scaled time (frozen while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(Clock clock) => until = clock.ScaledSeconds + Seconds;
    internal override bool Ready(Clock clock) => clock.ScaledSeconds >= until - 1e-6;
}

/// <summary>Waits a number of seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    private double until;
    public float Seconds { get; } = seconds;
    internal override void Begin(Clock clock) => until = clock.RealSeconds + Seconds;
    internal override bool Ready(Clock clock) => clock.RealSeconds >= until - 1e-6;
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    internal override bool Ready(Clock clock) => condition();
}

public sealed class WaitWhile(Func<bool> condition) : Wait
{
    internal override bool Ready(Clock clock) => !condition();
}

/// <summary>Resumes after the frame was drawn.</summary>
public sealed class WaitEndOfFrame : Wait
{
    public static readonly WaitEndOfFrame Instance = new();
    internal override bool Ready(Clock clock) => true;
}

/// <summary>Resumes right after the next fixed physics step.</summary>
public sealed class WaitFixedStep : Wait
{
    public static readonly WaitFixedStep Instance = new();
    internal override bool Ready(Clock clock) => true;
}

/// <summary>Waits for a task; the routine goes on once it has completed (in any state).</summary>
public sealed class WaitTask(Task task) : Wait
{
    internal override bool Ready(Clock clock) => task.IsCompleted;
}

/// <summary>
/// A running step routine. Yield null (one frame), a <see cref="Wait"/>, another <see cref="Routine"/>
/// (waits for it to finish) or an IEnumerator (runs it nested).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private Wait? waiting;
    private Routine? waitingFor;
    internal readonly Component? Owner;
    internal bool waitsEndOfFrame;
    internal bool waitsFixedStep;
    internal int startFrame = -1;

    internal Routine(Component? owner, IEnumerator body) { Owner = owner; stack.Push(body); }

    public bool IsRunning { get; private set; } = true;
    public string Tag { get; set; } = "";

    /// <summary>The routine being resumed right now, if any.</summary>
    [ThreadStatic] public static Routine? Current;

    public void Stop() => IsRunning = false;

    /// <summary>Resumes the routine; returns false when it has finished or was stopped.</summary>
    internal bool Step(Clock clock)
    {
        if (!IsRunning) return false;
        if (Owner is not null && !Owner.IsActiveAndEnabled) { IsRunning = false; return false; }
        if (waitingFor is not null)
        {
            if (waitingFor.IsRunning) return true;
            waitingFor = null;
        }
        if (waiting is not null)
        {
            if (!waiting.Ready(clock)) return true;
            waiting = null;
        }
        var prev = Current;
        Current = this;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Exception(ex);
                    IsRunning = false;
                    return false;
                }
                if (!IsRunning) return false;
                if (!moved) { stack.Pop(); continue; }
                switch (top.Current)
                {
                    case null:
                        return true;
                    case WaitEndOfFrame:
                        waitsEndOfFrame = true;
                        return true;
                    case WaitFixedStep:
                        waitsFixedStep = true;
                        return true;
                    case Wait w:
                        // Checked from the next frame on, so a routine always yields at least once.
                        w.Begin(clock);
                        waiting = w;
                        return true;
                    case Routine r:
                        if (!r.IsRunning) continue;
                        waitingFor = r;
                        return true;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    default:
                        return true;
                }
            }
            IsRunning = false;
            return false;
        }
        finally { Current = prev; }
    }
}

/// <summary>Hosts every step routine; routines without an owner (the global runner's) outlive scenes.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = new();
    // What the ticks iterate: a copy of the list, rebuilt only after the list changed (never written after),
    // so routines started or finished while ticking do not disturb the pass in progress.
    private Routine[]? snapshot;
    private readonly Engine engine;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    private Routine[] Snapshot() => snapshot ??= routines.ToArray();

    private void RemoveFinished()
    {
        if (routines.RemoveAll(r => !r.IsRunning) > 0) snapshot = null;
    }

    internal Routine Start(Component? owner, IEnumerator body)
    {
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Log.Warning($"A routine cannot start on {owner}: it is inactive or destroyed.");
            var dead = new Routine(owner, body);
            dead.Stop();
            return dead;
        }
        var r = new Routine(owner, body);
        routines.Add(r);
        snapshot = null;
        // A routine runs up to its first yield right away and resumes from the next frame on.
        r.startFrame = engine.Clock.FrameCount;
        r.Step(engine.Clock);
        return r;
    }

    /// <summary>Starts a routine that belongs to no component and survives scene loads.</summary>
    public Routine StartGlobal(IEnumerator body) => Start(null, body);

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == (object)owner) r.Stop();
    }

    internal void StopTagged(Component owner, string? tag)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner) && (tag is null ? r.Tag.Length > 0 : r.Tag == tag)) r.Stop();
    }


    /// <summary>Resumes every routine once (after the frame's updates).</summary>
    internal void Tick()
    {
        foreach (var r in Snapshot())
        {
            if (r.startFrame == engine.Clock.FrameCount) continue;
            if (r.waitsEndOfFrame || r.waitsFixedStep) continue;
            r.Step(engine.Clock);
        }
        RemoveFinished();
    }

    internal void TickEndOfFrame()
    {
        foreach (var r in Snapshot())
        {
            if (!r.waitsEndOfFrame) continue;
            r.waitsEndOfFrame = false;
            r.Step(engine.Clock);
        }
        RemoveFinished();
    }

    internal void TickFixedStep()
    {
        foreach (var r in Snapshot())
        {
            if (!r.waitsFixedStep) continue;
            r.waitsFixedStep = false;
            r.Step(engine.Clock);
        }
    }
}
