using Hopscape.Engine;
using Hopscape.Engine.Animation;

namespace Hopscape.Game;

/// <summary>Running dust: the puff starts over each time it ends, for as long as the dust is shown.</summary>
public sealed class RunDust : Component
{
    public void Finished() => GetComponent<Animator>()?.Rebind();
}
