/*
 * Runs an enumerator in slices, one wait at a time. Step advances the innermost enumerator on a
 * stack until it yields something to wait for; File records that wait and queues the routine with
 * the scheduler, which later asks ReadyInFramePhase first or, at end of frame, calls Step
 * directly. The routine ends when its stack empties, on Stop, or when a step throws.
 */
using System.Collections;

namespace Hopscape.Engine;

/// <summary>A running timed routine, returned by <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum WaitKind { None, NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Condition }

    /// <summary>
    /// Innermost enumerator last; Step advances only that one, and the outer ones stay suspended
    /// until it finishes.
    /// </summary>
    private readonly List<IEnumerator> stack = new(2);
    internal WaitKind kind;
    internal double resumeAt;
    internal int yieldFrame;
    internal IWaitCondition? condition;

    internal Routine(Component owner, IEnumerator body, string name)
    {
        Owner = owner;
        Name = name;
        stack.Add(body);
    }

    public Component Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; private set; } = true;

    bool IWaitCondition.KeepWaiting => IsRunning;

    /// <summary>
    /// Disposing runs the finally blocks of suspended iterators. A scheduler queue may still hold
    /// the routine and skips it by IsRunning.
    /// </summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.routines?.Remove(this);
        foreach (var e in stack) (e as IDisposable)?.Dispose();
        stack.Clear();
    }

    /// <summary>"&lt;ReduceSpeed&gt;d__12" → "ReduceSpeed"; any other enumerator keeps its type name.</summary>
    internal static string NameOf(IEnumerator body)
    {
        var n = body.GetType().Name;
        int open = n.IndexOf('<'), close = n.IndexOf('>');
        return open >= 0 && close > open + 1 ? n.Substring(open + 1, close - open - 1) : n;
    }

    /// <summary>Runs until the next yield that waits, then files the routine under that wait.</summary>
    internal void Step(Runtime rt)
    {
        while (IsRunning)
        {
            var top = stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                rt.ReportCallbackError(Owner, $"routine {Name}", ex);
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                stack.RemoveAt(stack.Count - 1);
                if (stack.Count == 0) { IsRunning = false; Owner.routines?.Remove(this); return; }
                continue; // the outer routine goes on at once
            }
            if (File(rt, top.Current)) return;
        }
    }

    /// <summary>
    /// Returns true once the routine is queued, false when a nested enumerator was pushed and Step
    /// must go on.
    /// </summary>
    private bool File(Runtime rt, object? yielded)
    {
        yieldFrame = rt.Time.FrameCount;
        condition = null;
        switch (yielded)
        {
            case null:
                kind = WaitKind.NextFrame;
                break;
            case WaitSeconds ws:
                kind = ws.Scaled ? WaitKind.ScaledSeconds : WaitKind.RealSeconds;
                // A 0.5 s wait yielded at 2.0 s gives 2.5, on the same clock that
                // ReadyInFramePhase later reads.
                resumeAt = (ws.Scaled ? rt.Time.TimeSinceStart : rt.Time.RealTimeSinceStart) + ws.Duration;
                break;
            case WaitEndOfFrame:
                kind = WaitKind.EndOfFrame;
                rt.Routines.QueueEndOfFrame(this);
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false; // run the nested routine's first step now
            // Another Routine lands here too, as it reports KeepWaiting while it runs.
            case IWaitCondition c:
                kind = WaitKind.Condition;
                condition = c;
                break;
            default:
                kind = WaitKind.NextFrame;
                break;
        }
        rt.Routines.QueueFrame(this);
        return true;
    }

    internal bool ReadyInFramePhase(Runtime rt)
    {
        // A routine that yields null during Update of frame 10 is queued before that frame's
        // routine phase; 10 <= 10 holds it until frame 11. A zero-second wait therefore also lasts
        // until the next frame.
        if (rt.Time.FrameCount <= yieldFrame) return false; // never resume in the frame it yielded
        return kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledSeconds => rt.Time.TimeSinceStart >= resumeAt - 1e-9,
            WaitKind.RealSeconds => rt.Time.RealTimeSinceStart >= resumeAt - 1e-9,
            WaitKind.Condition => condition is null || !condition.KeepWaiting,
            _ => false,
        };
    }
}
