using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>Flies straight along its facing at a speed, then goes back to its pool.</summary>
public sealed class StraightFlight : Component
{
    public float speed = 12f;
    public float lifetime = 1.2f;
    private float left;

    protected override void OnEnable() => left = lifetime;

    protected override void Update()
    {
        float dir = Transform.LocalScale.X < 0 ? -1 : 1;
        Transform.Translate(new Vector3(dir * speed * Time.DeltaTime, 0, 0));
        left -= Time.DeltaTime;
        if (left <= 0) GameObject.SetActive(false);
    }
}
