using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>A trigger in a level that hands follow settings to the player once, then switches itself off.</summary>
public sealed class ChangeCameraMode : Component, ITriggerHandler
{
    public bool followXY = true;
    public bool followX;
    public float constY;
    public bool followY;
    public float constX;
    [NotMapProperty] public bool changed;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (changed || !other.CompareTag(Tags.Player)) return;
        Singleton<Abstact_Player>.singleton.SetCameraMode(followXY, followX, followY, constX, constY);
        changed = true;
        GameObject.SetActive(false);
    }
}
