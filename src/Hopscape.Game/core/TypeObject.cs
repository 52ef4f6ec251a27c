namespace Hopscape.Game;

/// <summary>The kinds of short-lived objects the typed pool serves (6 names nothing).</summary>
public enum TypeObject
{
    bubbleOfFish = 0,
    plantBullet = 1,
    slimeBullet = 2,
    trunkBullet = 3,
    cannonBulllet = 4,
    bubbleOfPlayer = 5,
    brockFx = 7,
    gemfx = 8,
    jumpFx = 9,
    ghoshNinja = 10,
}
