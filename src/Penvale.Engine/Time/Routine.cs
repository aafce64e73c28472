using System.Collections;

namespace Penvale.Engine;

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

    public bool IsRunning { get => running; private set { if (running && !value) Ended++; running = value; } }
    private bool running = true;
    /// <summary>Counts routines that ended or were stopped: a runner looks for finished ones to drop only after one did.</summary>
    internal static int Ended;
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
