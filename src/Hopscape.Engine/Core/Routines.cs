using System.Collections;

namespace Hopscape.Engine;

/// <summary>What a routine may yield besides <c>null</c> (= until the next frame).</summary>
public static class Wait
{
    /// <summary>Waits seconds of scaled game time; a paused game (time scale 0) holds it.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, scaled: true);

    /// <summary>Waits seconds of real time, ignoring the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, scaled: false);

    /// <summary>Resumes after this frame has been drawn (before deferred destroys).</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes in the first frame phase in which the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);
}

public sealed class WaitSeconds(float seconds, bool scaled)
{
    public float Duration { get; } = seconds;
    public bool Scaled { get; } = scaled;
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

/// <summary>Anything a routine can wait on; checked once per frame in the routine phase.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>A running timed routine, returned by <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine : IWaitCondition
{
    internal enum WaitKind { None, NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Condition }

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
                resumeAt = (ws.Scaled ? rt.Time.TimeSinceStart : rt.Time.RealTimeSinceStart) + ws.Duration;
                break;
            case WaitEndOfFrame:
                kind = WaitKind.EndOfFrame;
                rt.Routines.QueueEndOfFrame(this);
                return true;
            case IEnumerator nested:
                stack.Add(nested);
                return false; // run the nested routine's first step now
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

/// <summary>Keeps the waiting routines and resumes them in the routine and end-of-frame phases.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime rt;
    private List<Routine> frameWaiting = new(), frameSpare = new();
    private List<Routine> endWaiting = new(), endSpare = new();

    public RoutineScheduler(Runtime rt) => this.rt = rt;

    public Routine Start(Component owner, IEnumerator body, string name)
    {
        var r = new Routine(owner, body, name);
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            rt.Logger.Warn($"routine {name} not started: '{owner.GameObject.Name}' is inactive");
            r.Stop();
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        r.Step(rt);
        return r;
    }

    internal void QueueFrame(Routine r) => frameWaiting.Add(r);
    internal void QueueEndOfFrame(Routine r) => endWaiting.Add(r);

    public void ResumeFramePhase()
    {
        (frameWaiting, frameSpare) = (frameSpare, frameWaiting);
        frameWaiting.Clear();
        foreach (var r in frameSpare)
        {
            if (!r.IsRunning) continue;
            if (r.ReadyInFramePhase(rt)) r.Step(rt);
            else frameWaiting.Add(r);
        }
        frameSpare.Clear();
    }

    public void ResumeEndOfFramePhase()
    {
        (endWaiting, endSpare) = (endSpare, endWaiting);
        endWaiting.Clear();
        foreach (var r in endSpare)
            if (r.IsRunning) r.Step(rt);
        endSpare.Clear();
    }
}
