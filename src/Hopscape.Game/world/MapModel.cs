using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>One level's settings in the level table.</summary>
public sealed class MapModel
{
    public Environment environment = Environment.normal;
    /// <summary>Kept for the table's designers; the level's own start marker places the player.</summary>
    public Vector2 playerStartPos;
    /// <summary>Camera height and size in the table; nothing applies them.</summary>
    public float YPosCam;
    public float sizeCamera = 8;
    /// <summary>A time budget in the table; the countdown reads the time-limit table instead.</summary>
    public float time = 440;
    /// <summary>The level's Tiled map, a content path.</summary>
    public string map = "";
    /// <summary>The music track (see music/tracks.json); empty picks one by the environment.</summary>
    public string music = "";
    /// <summary>The sky colour behind the level, #RRGGBB; empty is the default sky.</summary>
    public string background = "";
    /// <summary>The level's look (backdrop and art set: "meadow", "reef", "glacier"); empty picks one by the environment.</summary>
    public string look = "";

    public string MusicTrack => music.Length > 0 ? music : environment == Environment.water ? "water" : "level";
}
