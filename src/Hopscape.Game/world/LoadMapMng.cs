using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The level loader of the level scene: reads the level number, builds the level from its template,
/// gives the player the level's environment and restores the items of a level won before. It also
/// moves between levels by rewriting "MapIndex" and loading the level scene again.
/// </summary>
public sealed class LoadMapMng : Singleton<LoadMapMng>
{
    public const string MapIndexKey = "MapIndex";
    public const string MapStatusKey = "MapStatus";
    public const string TemplatePrefix = "Map/Map#";
    public const string SceneName = "GamePlay";
    public const string SavedFileText = "this text 2";

    public int mapIndex = 1;
    public MapData mapData = new();
    public GameObject? mapObj;
    public UIText? lvText;
    public UIText? showLevelText;
    public MapModel? mapModel;
    public Map? map;
    public MapStatusModel mapStatusModel = new();
    public bool fake;
    public int down1, down2, b1, b2, n1, n2;
    public bool insMap = true;
    public bool contain;
    public MapStatus? ms;
    public MapStatus m = new();

    /// <summary>What the level label shows ("LV: 3"), also when there is no label to show it on.</summary>
    public string LevelLabel { get; private set; } = "";

    protected override void Start()
    {
        Time.TargetFrameRate = 60;
        mapIndex = Prefs.GetInt(MapIndexKey, 1);
        TamselBridge.LogEvent("play_level00" + mapIndex.ToString(CultureInfo.InvariantCulture));
        // A number beyond the table plays with level 1's settings, as it plays level 1's map.
        mapModel = mapData.Level(mapIndex) ?? mapData.Level(1) ?? new MapModel();
        LevelLabel = "LV: " + mapIndex.ToString(CultureInfo.InvariantCulture);
        if (showLevelText != null) showLevelText.Text = LevelLabel;
        if (!insMap) return;

        var templates = Runtime.Current.Templates;
        if (!templates.Exists(TemplatePrefix + mapIndex)) mapIndex = 1;
        var template = templates.Get(TemplatePrefix + mapIndex);
        if (template is null && mapIndex != 1)
        {
            Log.Warn($"level {mapIndex}: its map could not be built; playing level 1");
            mapIndex = 1;
            template = templates.Get(TemplatePrefix + 1);
        }
        if (template is null)
        {
            Log.Error($"there is no level template {TemplatePrefix}1; the level scene stays empty");
            return;
        }
        mapObj = EngineObject.Instantiate(template, template.Transform.Position);
        if (Singleton<Abstact_Player>.singleton is { } player) player.environment = mapModel.environment;
        map = mapObj.GetComponent<Map>();
        // A listed object without an item stops the set-up there: nothing is restored for the level.
        if (!GetNewStatusBlock()) return;

        if (!Prefs.HasKey(MapStatusKey) || map is null) return;
        var saved = GetSaveMapStatus().mapStatusModels.Find(e => e.id == mapIndex - 1);
        if (saved is null) return;
        mapStatusModel.statusBlocks = saved.statusBlocks;
        for (int i = 0; i < map.objects.Count; i++)
        {
            var obj = map.objects[i];
            bool wasInactive = !obj.ActiveSelf;
            if (wasInactive) obj.SetActive(true);
            var item = ItemOf(obj);
            if (item is null)
            {
                Log.Error("IItem bull in ID: " + i);
                if (wasInactive) obj.SetActive(false);
                return;
            }
            if (i < saved.statusBlocks.Count) item.SetStatus(saved.statusBlocks[i]);
            if (wasInactive) obj.SetActive(false);
        }
    }

    /// <summary>Gives every listed item its id and starts the live status list from the items' own states; false when an item is missing.</summary>
    public bool GetNewStatusBlock()
    {
        if (mapObj == null || map is null) return true;
        mapStatusModel.id = mapIndex - 1;
        for (int i = 0; i < map.objects.Count; i++)
        {
            var item = ItemOf(map.objects[i]);
            if (item is null)
            {
                Log.Error("IItem bull in ID: " + i);
                return false;
            }
            item.SetID(i);
            mapStatusModel.statusBlocks.Add(item.GetStatusBlock());
        }
        return true;
    }

    /// <summary>The item on the object itself, else on its first active child that has one (depth first).</summary>
    private static IItem? ItemOf(GameObject? obj)
    {
        if (obj == null) return null;
        foreach (var c in obj.Components) if (c is IItem own) return own;
        return FromChildren(obj.Transform);
    }

    private static IItem? FromChildren(Transform t)
    {
        foreach (var ch in t.Children)
        {
            if (!ch.GameObject.ActiveSelf) continue;
            foreach (var c in ch.GameObject.Components) if (c is IItem item) return item;
            if (FromChildren(ch) is { } deeper) return deeper;
        }
        return null;
    }

    public MapStatus GetSaveMapStatus()
    {
        JsonRecord.FromJsonOverwrite(Prefs.GetString(MapStatusKey), m, MapStatusKey);
        return m;
    }

    public void SetStatusItem(StatusBlock statusBlock, int id)
    {
        if (id >= 0 && id < mapStatusModel.statusBlocks.Count) mapStatusModel.statusBlocks[id] = statusBlock;
    }

    /// <summary>Writes the live status of this level into the saved record (at a win).</summary>
    public void SaveMapStatus()
    {
        ms = new MapStatus();
        if (Prefs.HasKey(MapStatusKey)) JsonRecord.FromJsonOverwrite(Prefs.GetString(MapStatusKey), ms, MapStatusKey);
        var entry = ms.mapStatusModels.Find(e => e.id == mapIndex - 1);
        if (entry is not null)
        {
            for (int i = 0; i < entry.statusBlocks.Count && i < mapStatusModel.statusBlocks.Count; i++)
                entry.statusBlocks[i] = mapStatusModel.statusBlocks[i];
            contain = true;
        }
        if (!contain) ms.mapStatusModels.Add(mapStatusModel);
        Prefs.SetString(MapStatusKey, JsonRecord.ToJson(ms));
        Prefs.Save();
    }

    /// <summary>The next level; after the last level of the table the game goes round to level 1.</summary>
    public void LoadNextMap()
    {
        mapIndex += 1;
        if (mapData.Level(mapIndex) is null) mapIndex = 1;
        Prefs.SetInt(MapIndexKey, mapIndex);
        Singleton<UI_Manager>.singleton.LoadLevel(SceneName);
    }

    public void LoadPreMap()
    {
        if (mapIndex > 1) mapIndex -= 1;
        Prefs.SetInt(MapIndexKey, mapIndex);
        Singleton<UI_Manager>.singleton.LoadLevel(SceneName);
    }

    /// <summary>Plays the level typed in <see cref="lvText"/> (empty: level 1). Text that is not a level number changes nothing.</summary>
    public void LoadLevelButton()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);
        string typed = lvText?.Text.Trim() ?? "";
        int level = 1;
        if (typed.Length > 0 && (!int.TryParse(typed, NumberStyles.Integer, CultureInfo.InvariantCulture, out level) || level < 1))
        {
            Log.Warn($"level number '{typed}' is not a whole number from 1; staying on level {mapIndex}");
            return;
        }
        Prefs.SetInt(MapIndexKey, level);
        var scenes = Runtime.Current.Scenes;
        scenes.Load(scenes.Active.BuildIndex);
    }

    /// <summary>A level draw for testing: inputs 61..80 pick from n1..n2, 81..100 from b1..b2.</summary>
    public void Fake(int input)
    {
        if (!fake || input < down1 || input > down2) return;
        if (input >= 61 && input <= 80) mapIndex = Rand.RangeInclusive(n1, n2);
        else if (input >= 81 && input <= 100) mapIndex = Rand.RangeInclusive(b1, b2);
        else return;
        Prefs.SetInt(MapIndexKey, mapIndex);
    }

    public void ClearDataButton() => Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);

    /// <summary>The numbered text file in the data folder (the preference store's folder).</summary>
    public static string FilePath(int index) =>
        Path.Combine(DataFolder, index.ToString(CultureInfo.InvariantCulture) + ".txt");

    private static string DataFolder => Runtime.Current.Prefs?.Directory ?? AppContext.BaseDirectory;

    public void SaveFile(int index)
    {
        Log.Debug(DataFolder);
        try { File.WriteAllText(FilePath(index), SavedFileText); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        { Log.Warn($"{FilePath(index)}: cannot write ({ex.Message})"); }
    }

    public string LoadFile(int index)
    {
        string path = FilePath(index);
        if (!File.Exists(path)) return "";
        try { return File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path}: cannot read ({ex.Message})");
            return "";
        }
    }
}
