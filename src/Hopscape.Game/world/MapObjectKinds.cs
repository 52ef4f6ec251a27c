using Hopscape.Engine.Maps;

namespace Hopscape.Game;

/// <summary>
/// Every kind of object a level map may place, by its Tiled class (content/maps/README.md lists
/// them with their properties). A new enemy, block, item or trap is one line here: the class name
/// and the factory that builds its object tree; the map loader then sets the properties the
/// Tiled object carries on its components.
/// </summary>
public static class MapObjectKinds
{
    public static MapObjectTypes Types()
    {
        var t = new MapObjectTypes { TileTag = Tags.Ground };
        t.Register("PlayerStart", LevelObjects.PlayerStart);
        t.Register("WaterZone", LevelObjects.WaterZone);
        t.Register("IceZone", LevelObjects.IceZone);
        t.Register("VineZone", LevelObjects.Vines);
        t.Register("RopeAnchor", LevelObjects.RopeAnchor);
        t.Register("Coin", Gem.Create);
        t.Register("LevelEnd", NextMapItem.Create);
        t.Register("Star", LevelStar.Create);
        t.Register("PuzzlePiece", PuzzlePiece.Create);
        t.Register("SecretArea", SecretMap.Create);
        t.Register("CameraMode", LevelObjects.CameraModeTrigger);
        t.Register("Dinosaur", Dinosaur.Create);
        t.Register("BeeEnemy", BeeEnemy.Create);
        t.Register("EnemyKillZone", LevelObjects.EnemyKillZone);
        t.Register("EnemySpawn", LevelObjects.EnemySpawn);
        t.Register("Waypoint", LevelObjects.Waypoint);
        t.Register("ShoesItem", PowerUpItem.Shoes);
        t.Register("MagnetItem", PowerUpItem.Magnet);
        t.Register("ShieldItem", PowerUpItem.Shield);
        t.Register("HeartItem", PowerUpItem.Heart);
        t.Register("RedBullet_Item", PowerUpItem.FireFlask);
        t.Register("SavePoint", SavePoints.SavePoint);
        t.Register("HiddenSave", SavePoints.HiddenSave);
        t.Register("ResumePoint", SavePoints.ResumePoint);
        t.Register("Spikes", SavePoints.Spikes);
        t.Register("VideoOffer", RPC_Ads.Create);
        t.Register("Block", BlockKinds.Plain);
        t.Register("CoinBlock", BlockKinds.CoinBlock);
        t.Register("ItemBlock", BlockKinds.ItemBlock);
        t.Register("RevealBlock", BlockKinds.RevealBlock);
        t.Register("Brick", BlockKinds.Brick);
        t.Register("InvisibleBlock", BlockKinds.InvisibleBlock);
        t.Register("CoinBurst", GemMovement.Create);
        t.Register("CoinMultiplier", xCoin.Create);
        t.Register("Switch", Key.Create);
        t.Register("UnlockZone", BrockUnlock.Create);
        t.Register("TrapBlock", BlockTrapHide.Create);
        t.Register("FallingBlock", TestBrock.Create);
        t.Register("FireBlock", BrockFire.Create);
        t.Register("FireTrap", BlockFireTrap.Create);
        return t;
    }
}
