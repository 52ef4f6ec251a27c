using Hopscape.Engine;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>
/// An area of a level with its own environment (a water room, an ice floor): the player takes the
/// zone's environment on entering and the level's own on leaving.
/// </summary>
public sealed class EnvironmentZone : Component, ITriggerHandler
{
    public Environment environment = Environment.water;
    /// <summary>What the player returns to on leaving (the level's environment).</summary>
    public Environment outside = Environment.normal;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.GetComponent<Abstact_Player>() is { } p) p.environment = environment;
    }

    void ITriggerHandler.OnTriggerExit2D(Collider2D other)
    {
        if (other.GameObject.GetComponent<Abstact_Player>() is { } p && p.environment == environment) p.environment = outside;
    }
}
