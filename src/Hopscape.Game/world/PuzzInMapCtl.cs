using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;

namespace Hopscape.Game;

/// <summary>One puzzle piece of a level's table: the character slot it counts for and its picture.</summary>
[Serializable]
public sealed class PuzzleMap
{
    public int id;
    public string sprite = "";
}

/// <summary>A level's puzzle pieces: entry i dresses the level's puzzle block i.</summary>
[Serializable]
public sealed class PuzzInMapData
{
    public int level;
    public List<PuzzleMap> puzzleMaps = new();
}

/// <summary>Every level's piece table (content/tables/puzzles.json).</summary>
[Serializable]
public sealed class PuzzleTable
{
    public const string TablePath = "tables/puzzles.json";
    public List<PuzzInMapData> levels = new();

    public PuzzInMapData? Level(int n) => levels.Find(l => l.level == n);

    public static PuzzleTable Load(string path = TablePath)
    {
        var t = new PuzzleTable();
        string text;
        try { text = File.ReadAllText(ContentRoot.Resolve(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path}: cannot read the puzzle table ({ex.Message}); the levels have no pieces");
            return t;
        }
        JsonRecord.FromJsonOverwrite(text, t, path);
        return t;
    }
}

/// <summary>
/// A puzzle block of a level: the piece it carries, taken by the player's touch. Its puzzle id is
/// its place among the level's pieces; the slot comes from the level's table.
/// </summary>
public sealed class PuzzlePiece : Component
{
    /// <summary>The piece's puzzle id: its place in the level's list of pieces.</summary>
    [NotCopied] public int id = -1;
    /// <summary>The character slot the piece counts for.</summary>
    [NotCopied] public int idPz;
    public SpriteRenderer? spritePuzz;

    public static GameObject Create()
    {
        var go = LevelStar.Pickup("PuzzlePiece", Tags.Puzzle, "items/puzzle/manh1");
        go.AddComponent<PuzzlePiece>().spritePuzz = go.GetComponent<SpriteRenderer>();
        return go;
    }
}

/// <summary>
/// The level's puzzle pieces: dresses them from the table, remembers under "Puzz_" and the level
/// number which have been taken (at once, won or not), removes those on the next play and keeps
/// the HUD's piece counters.
/// </summary>
public sealed class PuzzInMapCtl : Singleton<PuzzInMapCtl>
{
    public const string KeyPrefix = "Puzz_";
    public const int Kinds = 3;

    public List<GameObject> lstBlockPzz = new();
    public int[] amount = new int[Kinds];
    public int[] rewared = new int[Kinds];
    public PuzzInMapData puzzleMapDT = new();
    public string keySave = "";
    [NotCopied] public List<int>? lstIDSave;
    public string stringSave = "";

    /// <summary>Every level's pieces; read from content once per runtime thread, replaceable by tests.</summary>
    public static PuzzleTable? Table { get => table; set => table = value; }
    [ThreadStatic] private static PuzzleTable? table;

    public static string KeyOf(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The kind of a piece by its picture's name ("manh1".."manh3" are 0..2); -1 for any other.</summary>
    public static int KindOf(string sprite)
    {
        string name = sprite[(sprite.LastIndexOf('/') + 1)..];
        return name switch { "manh1" => 0, "manh2" => 1, "manh3" => 2, _ => -1 };
    }

    protected override void Start()
    {
        if (Singleton<LoadMapMng>.singleton is { } loader && puzzleMapDT.puzzleMaps.Count == 0)
            puzzleMapDT = (Table ??= PuzzleTable.Load()).Level(loader.mapIndex) ?? new PuzzInMapData { level = loader.mapIndex };
        lstIDSave = new List<int>();
        keySave = KeyOf(puzzleMapDT.level);
        for (int i = 0; i < lstBlockPzz.Count; i++)
        {
            var b = lstBlockPzz[i].GetComponent<PuzzlePiece>();
            if (b is null) continue;
            b.id = i;
            if (i >= puzzleMapDT.puzzleMaps.Count)
            {
                Log.WarnOnce($"puzzle-{puzzleMapDT.level}-{i}", $"{PuzzleTable.TablePath}: level {puzzleMapDT.level} has no entry for its puzzle block {i}; it counts for slot 0");
                continue;
            }
            var entry = puzzleMapDT.puzzleMaps[i];
            b.idPz = entry.id;
            if (b.spritePuzz != null) b.spritePuzz.Sprite = SpriteLibrary.Shared.Get(entry.sprite);
            int kind = KindOf(entry.sprite);
            if (kind >= 0) amount[kind] += 1;
        }
        if (Prefs.HasKey(keySave))
        {
            stringSave = Prefs.GetString(keySave);
            foreach (var part in stringSave.Split(' '))
                if (part is "0" or "1" or "2") lstIDSave.Add(part[0] - '0');
            foreach (int k in lstIDSave)
            {
                if (k >= lstBlockPzz.Count) continue;
                Count(k);
                lstBlockPzz[k].SetActive(false);
            }
        }
        Singleton<UI_Manager>.singleton?.ShowAsset(amount, rewared);
    }

    public void SaveIDPuzzle(int id)
    {
        if (lstIDSave is null || lstIDSave.Contains(id)) return;
        lstIDSave.Add(id);
        stringSave = stringSave + " " + id.ToString(CultureInfo.InvariantCulture);
        Prefs.SetString(keySave, stringSave);
        Count(id);
        Singleton<UI_Manager>.singleton?.ShowAsset(amount, rewared);
    }

    // A taken piece counts for its slot's counter; pieces of slots beyond the counters are kept but not shown.
    private void Count(int id)
    {
        if (id < 0 || id >= lstBlockPzz.Count) return;
        int slot = lstBlockPzz[id].GetComponent<PuzzlePiece>()?.idPz ?? -1;
        if (slot >= 0 && slot < rewared.Length) rewared[slot] += 1;
    }
}
