/*
 * Starts routines and keeps them between steps in two queues, one for the frame phase and one for
 * the end of the frame. Each resume phase swaps its queue with a spare list and steps the
 * routines, which queue themselves again when they next wait.
 */
using System.Collections;

namespace Hopscape.Engine;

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
        // Routines live only while their component does: disabling it ends them, so none may begin
        // on a disabled one either.
        if (owner.destroyed || !owner.GameObject.ActiveInHierarchy || !owner.Enabled)
        {
            string why = owner.destroyed || !owner.GameObject.ActiveInHierarchy ? "is inactive" : $"has its {owner.GetType().Name} disabled";
            rt.Logger.Warn($"routine {name} not started: '{owner.GameObject.Name}' {why}");
            // Ends it without running its body, so a routine that yields the returned one is not
            // held up.
            r.Stop();
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        // Runs the body up to its first wait before returning, so the routine may already have
        // ended.
        r.Step(rt);
        return r;
    }

    internal void QueueFrame(Routine r) => frameWaiting.Add(r);
    internal void QueueEndOfFrame(Routine r) => endWaiting.Add(r);

    public void ResumeFramePhase()
    {
        (frameWaiting, frameSpare) = (frameSpare, frameWaiting);
        // Steps add to this list while the loop reads the other; with one list the enumeration
        // would throw.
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
        // A routine that yields end of frame again lands here and resumes in the next such phase.
        endWaiting.Clear();
        foreach (var r in endSpare)
            if (r.IsRunning) r.Step(rt);
        endSpare.Clear();
    }
}
