using System.Collections;

namespace Penvale.Engine;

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

    // Whether a routine waits for the end of the frame or the next fixed step: the passes for them (every frame and
    // every step) then look through the routines, and otherwise do not. Only a step sets the waits.
    private bool endOfFrameWaiters, fixedStepWaiters;
    private int endedSeen = -1;

    private void Stepped(Routine r)
    {
        if (r.waitsEndOfFrame) endOfFrameWaiters = true;
        if (r.waitsFixedStep) fixedStepWaiters = true;
    }

    private void RemoveFinished()
    {
        if (Routine.Ended == endedSeen) return;
        endedSeen = Routine.Ended;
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
        Stepped(r);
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
            Stepped(r);
        }
        RemoveFinished();
    }

    internal void TickEndOfFrame()
    {
        if (endOfFrameWaiters)
        {
            endOfFrameWaiters = false;
            foreach (var r in Snapshot())
            {
                if (!r.waitsEndOfFrame) continue;
                r.waitsEndOfFrame = false;
                r.Step(engine.Clock);
                Stepped(r);
            }
        }
        RemoveFinished();
    }

    internal void TickFixedStep()
    {
        if (!fixedStepWaiters) return;
        fixedStepWaiters = false;
        foreach (var r in Snapshot())
        {
            if (!r.waitsFixedStep) continue;
            r.waitsFixedStep = false;
            r.Step(engine.Clock);
            Stepped(r);
        }
    }
}
