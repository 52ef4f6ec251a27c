using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// One character of the character window (content/tables/characters.json). Its position in the
/// table is its index in the window and its slot in the saved progress (owned flag and pieces).
/// </summary>
[Serializable]
public sealed class PlayerModelData
{
    public int id;
    /// <summary>#RRGGBB: the colour of its texts and of the preview's background.</summary>
    public string mainColor = "#f7f4ff";
    public string name = "";
    public TypePlayer typePlayer;
    /// <summary>The text id of its description in the language table.</summary>
    public int description = -1;
    public string disCription = "";
    /// <summary>0 or less: free, never locked; above 0: unlocked by pieces.</summary>
    public float cost;
    public int star;
    public int amoutToBuy;
    /// <summary>The animation file whose "idle" state shows the character.</summary>
    public string animation = "courier";

    public Color MainColour => MapData.ParseColour(mainColor) ?? UIKit.Paper;
}

/// <summary>The character table.</summary>
[Serializable]
public sealed class PlayerData
{
    public const string TablePath = "tables/characters.json";
    public const string StandIn = "courier";

    public List<PlayerModelData> datas = new();

    /// <summary>
    /// The table from content. A damaged file is one log line and the courier alone; a table with
    /// fewer than the four saved slots is reported, and the window shows what it has.
    /// </summary>
    public static PlayerData Load()
    {
        var data = new PlayerData();
        string source = "content/" + TablePath;
        var text = TextAsset.Load(TablePath).Text;
        if (!JsonRecord.FromJsonOverwrite(text, data, source) || data.datas.Count == 0)
        {
            Log.Error($"{source}: no characters read; the window offers the courier alone");
            data.datas = new() { new PlayerModelData { name = "Courier", star = 3 } };
        }
        if (data.datas[0].cost > 0)
        {
            Log.Warn($"{source}: the first character must be free; it is made free");
            data.datas[0].cost = 0;
        }
        if (data.datas.Count > UserData.Slots)
        {
            Log.Warn($"{source}: {data.datas.Count} characters but {UserData.Slots} saved slots; the window shows the first {UserData.Slots}");
            data.datas.RemoveRange(UserData.Slots, data.datas.Count - UserData.Slots);
        }
        return data;
    }

    /// <summary>The idle animation of a character: its own file once it exists, the courier's until then.</summary>
    public static AnimatorController? Idle(PlayerModelData d)
    {
        var lib = AnimationLibrary.Shared;
        bool own = d.animation.Length > 0 && !d.animation.Contains("..") && File.Exists(Path.Combine(lib.Directory, d.animation + ".json"));
        return (own ? lib.Get(d.animation) : null) ?? lib.Get(StandIn);
    }
}
