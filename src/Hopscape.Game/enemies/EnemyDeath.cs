using Hopscape.Engine;
using Hopscape.Engine.Animation;

namespace Hopscape.Game;

/// <summary>The pooled death puff: shows for its lifetime, then goes back to the pool.</summary>
public sealed class EnemyDeath : Component
{
    public float timeActiverFalse = 0.45f;
    public float counter;

    protected override void OnEnable()
    {
        counter = timeActiverFalse;
        GetComponent<Animator>()?.Rebind();
    }

    protected override void Update()
    {
        if (counter <= 0) GameObject.SetActive(false);
        else counter -= Time.DeltaTime;
    }
}
