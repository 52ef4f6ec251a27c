using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// Every collider tag the game gives or tests. Contact rules compare tags, so a typo in a string
/// would silently never match; game code names them here instead.
/// </summary>
public static class Tags
{
    // The player and its forms; "Untagged" while dead.
    public const string Player = "Player";
    public const string PlayerSpider = "PlayerSpider";
    public const string PlayerShip = "PlayerShip";
    public const string PlayerClone = "PlayerClone";
    public const string PlayerBody = "PlayerBody";
    public const string HeadPlayer = "HeadPlayer";
    public const string ShieldPlayer = "ShieldPlayer";
    public const string Untagged = GameObject.Untagged;

    // Enemies and what they throw.
    public const string Enemy = "Enemy";
    public const string EnemyRoof = "EnemyRoof";
    public const string EnemyStatic = "EnemyStatic";
    public const string EnemyStopByBullet = "EnemyStopByBullet";
    public const string EnemyDieByBullet = "EnemyDieByBullet";
    public const string EnemyNotDie = "EnemyNotDie";
    public const string EnemyCollider = "EnemyCollider";
    public const string EnemySpace = "EnemySpace";
    public const string EnemyBullet = "EnemyBullet";
    public const string OtherEnemy = "OtherEnemy";
    public const string BulletOfWitch = "BulletOfWitch";

    // The player's shots.
    public const string RedBullet = "RedBullet";
    public const string PinkBullet = "PinkBullet";
    public const string Shot1 = "Shot1";
    public const string Shot2 = "Shot2";

    // The level.
    public const string Ground = "Ground";
    public const string WallSides = "WallSides";
    public const string BlockCanBroke = "BlockCanBroke";
    public const string BlockNotBrock = "BlockNotBrock";
    public const string Vines = "Vines";

    // Places and goals.
    public const string SavePos = "SavePos";
    public const string HiddenSavePoint = "HiddenSavePoint";
    public const string Star = "Star";
    public const string HouseWin = "HouseWin";
    public const string Finish = "Finish";
    public const string Puzzle = "Puzzle";

    // Pick-ups.
    public const string Gem = "Gem";
    public const string Gem_Item = "Gem_Item";
    public const string HeartItem = "HeartItem";
    public const string RedBullet_Item = "RedBullet_Item";
    public const string SpiderWeb_Item = "SpiderWeb_Item";
    public const string Shot1_Item = "Shot1_Item";
    public const string Shot2_Item = "Shot2_Item";
    public const string ShoesItem = "ShoesItem";
    public const string ShieldItem = "ShieldItem";
    public const string MagnetItem = "MagnetItem";
}
