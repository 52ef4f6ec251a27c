using Hopscape.Engine;
using Hopscape.Engine.Animation;

namespace Hopscape.Game;

/// <summary>A pooled effect goes back to its pool (deactivates) after a while.</summary>
public sealed class HideAfter : Component
{
    public float seconds = 0.3f;
    private float left;

    protected override void OnEnable()
    {
        left = seconds;
        GetComponent<Animator>()?.Rebind();
    }

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left <= 0) GameObject.SetActive(false);
    }

    /// <summary>Animation event at the end of the effect's clip.</summary>
    public void Finished() => GameObject.SetActive(false);
}
