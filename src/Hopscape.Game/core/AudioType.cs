namespace Hopscape.Game;

/// <summary>The game's sound effects; the value is the clip's place in the sound list.</summary>
public enum AudioType
{
    buttonClick = 0,
    fireShoot = 1,
    bubbleShoot = 2,
    coin = 3,
    finish = 4,
    brock = 5,
    jump = 6,
    fire = 7,
    playerDie = 8,
    enemyDie = 9,
    spin = 10,
    bubbleBrock = 11,
    eatStar = 12,
    coinBlock = 13,
    trampoline = 14,
    savePos = 15,
    spin2 = 16,
    ninjaDash = 17,
}
