namespace Hopscape.Engine.Animation;

public sealed class AnimatorTransition
{
    internal AnimatorTransition(int from, int to, Condition[] conditions, float? exitTime)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
    }

    /// <summary>Source state index, or -1 for any state.</summary>
    public int From { get; }
    public int To { get; }
    public Condition[] Conditions { get; }
    /// <summary>Normalised time (passes of the clip) the state must reach first, or null.</summary>
    public float? ExitTime { get; }
}
