using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Names noted during the current frame (sounds started, events raised), for the run's trace.</summary>
public sealed class FrameLog
{
    private readonly List<string> items = new(4);
    private int frame = -1;

    public void Add(string name)
    {
        Sync();
        items.Add(name);
    }

    /// <summary>What was noted in the current frame; empty in a new frame.</summary>
    public IReadOnlyList<string> ThisFrame
    {
        get
        {
            Sync();
            return items;
        }
    }

    private void Sync()
    {
        int now = Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : 0;
        if (now == frame) return;
        items.Clear();
        frame = now;
    }
}
