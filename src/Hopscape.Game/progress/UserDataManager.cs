using System.Text.Json;
using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// Owns the one live <see cref="UserData"/> of the run: read from the "UserData" key when the first
/// manager is created, changed on request and written back as JSON. Later managers (a scene loaded
/// again) remove themselves without touching the record.
/// </summary>
public sealed class UserDataManager : Singleton<UserDataManager>
{
    public const string UserDataKey = "UserData";

    public UserData userData = UserData.NewPlayer();

    // The kept instance. One per runtime thread, so parallel test runs do not share it.
    [ThreadStatic] public static UserDataManager? instance;

    public UserData UserData
    {
        get => userData;
        set => userData = value ?? UserData.NewPlayer();
    }

    protected override void Awake()
    {
        // Settled and loaded at creation, so everything that starts after it reads the record.
        if (!Persistent.Claim(ref instance, this)) { GameObject.SetActive(false); return; }
        userData = Load();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The manager as the first scene of a run holds it; a live one is returned as it is.</summary>
    public static UserDataManager Create(Scene scene)
    {
        if (instance is { } live && live != null) return live;
        var m = new GameObject("UserDataManager").AddComponent<UserDataManager>();
        scene.Add(m.GameObject);
        return m;
    }

    public void SaveUserData() => Prefs.SetString(UserDataKey, JsonRecord.ToJson(userData));

    /// <summary>Records a finished level: its best stars, and the next level unlocked when it was the highest.</summary>
    public void SetStarByLevel(int level, int st)
    {
        foreach (var s in userData.starLevels)
        {
            if (s is null || s.level != level) continue;
            if (s.star < st) s.star = st;
            break;
        }
        if (level == userData.maxLevel) UpLevel();
        SaveUserData();
    }

    /// <summary>Unlocks the next level with no stars yet; the caller saves.</summary>
    public void UpLevel()
    {
        if (userData.maxLevel == int.MaxValue) return;
        userData.maxLevel += 1;
        userData.starLevels.Add(new StarLevel(userData.maxLevel, 0));
    }

    public void AddPuzzleByID(int id, int amount)
    {
        var held = userData.amountPuzzle;
        if (id < 0 || id >= held.Length)
        {
            Log.Warn($"saved progress: there is no puzzle slot {id} (0..{held.Length - 1}); {amount} piece(s) not added");
            return;
        }
        if (amount < 0)
        {
            Log.Warn($"saved progress: a negative puzzle amount ({amount}) for slot {id}; not added");
            return;
        }
        held[id] = (int)Math.Min((long)held[id] + amount, int.MaxValue);
        SaveUserData();
    }

    /// <summary>A reward by its unit name; names other than the three puzzle units are not pieces.</summary>
    public void AddPuzzleByName(string name, int amount)
    {
        switch ((name ?? "").TrimEnd())
        {
            case "NinjaPuzzle": AddPuzzleByID(0, amount); break;
            case "PinkPuzzle": AddPuzzleByID(1, amount); break;
            case "MaskPuzzle": AddPuzzleByID(2, amount); break;
        }
    }

    public int GetPuzzleAmount(int id)
    {
        var held = userData.amountPuzzle;
        return id >= 0 && id < held.Length ? held[id] : 0;
    }

    /// <summary>The stored record, or a new player's when there is none.</summary>
    private static UserData Load()
    {
        if (!Prefs.HasKey(UserDataKey)) return UserData.NewPlayer();
        return Read(Prefs.GetString(UserDataKey), out _);
    }

    /// <summary>
    /// A record from its stored text. Fields the text leaves out keep their presets; an entry of the
    /// wrong type, an array shorter than the four slots or unreadable text is repaired to the
    /// defaults, and everything repaired is named in one log line (also returned).
    /// </summary>
    public static UserData Read(string text, out string? repaired)
    {
        var d = new UserData();
        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            var root = doc.RootElement;
            if (root.TryGetProperty(nameof(UserData.typePlayer), out var tp))
            {
                if (WholeNumber(tp, out int k) && k >= 0 && k < UserData.Slots) d.typePlayer = (TypePlayer)k;
                else problems.Add($"typePlayer {tp.GetRawText()} is not 0..3");
            }
            if (root.TryGetProperty(nameof(UserData.maxLevel), out var ml))
            {
                if (WholeNumber(ml, out int k) && k >= 1) d.maxLevel = k;
                else problems.Add($"maxLevel {ml.GetRawText()} is not a level number");
            }
            if (root.TryGetProperty(nameof(UserData.amountPuzzle), out var ap))
                d.amountPuzzle = Slots(ap, "amountPuzzle", UserData.PresetPuzzles(), problems,
                    (JsonElement e, out int v) => WholeNumber(e, out v) && v >= 0);
            if (root.TryGetProperty(nameof(UserData.isBuy), out var ib))
                d.isBuy = Slots(ib, "isBuy", UserData.PresetOwned(), problems, (JsonElement e, out bool v) =>
                {
                    v = e.ValueKind == JsonValueKind.True;
                    return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
                });
            if (root.TryGetProperty(nameof(UserData.starLevels), out var sl)) d.starLevels = Stars(sl, problems);
        }
        catch (JsonException ex)
        {
            problems.Clear();
            problems.Add($"the text is not readable JSON ({FirstLine(ex.Message)}); a new player's progress is used");
            d = UserData.NewPlayer();
        }
        repaired = problems.Count == 0 ? null : $"saved progress ({UserDataKey}): " + string.Join("; ", problems);
        if (repaired is not null) Log.Warn(repaired);
        return d;
    }

    private delegate bool EntryReader<T>(JsonElement e, out T value);

    // The stored array replaces the preset whole, but never with fewer than the four slots: a short
    // or damaged one keeps the preset for the entries it lacks.
    private static T[] Slots<T>(JsonElement e, string name, T[] preset, List<string> problems, EntryReader<T> read)
    {
        if (e.ValueKind != JsonValueKind.Array) { problems.Add($"{name} is not an array; defaults used"); return preset; }
        int n = e.GetArrayLength();
        var result = new T[Math.Max(n, preset.Length)];
        Array.Copy(preset, result, preset.Length);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (read(item, out var v)) result[i] = v;
            else problems.Add($"{name}[{i}] {item.GetRawText()} is of the wrong type; default used");
            i++;
        }
        if (n < preset.Length) problems.Add($"{name} has {n} of {preset.Length} entries; defaults used for the rest");
        return result;
    }

    private static List<StarLevel> Stars(JsonElement e, List<string> problems)
    {
        var list = new List<StarLevel>();
        if (e.ValueKind != JsonValueKind.Array) { problems.Add("starLevels is not an array; left empty"); return list; }
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("level", out var lv) && WholeNumber(lv, out int level)
                && (!item.TryGetProperty("star", out var st) || WholeNumber(st, out _)))
                list.Add(new StarLevel(level, item.TryGetProperty("star", out var s) && WholeNumber(s, out int star) ? star : 0));
            else problems.Add($"starLevels[{i}] {item.GetRawText()} is not a level and its stars; left out");
            i++;
        }
        return list;
    }

    private static bool WholeNumber(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static string FirstLine(string s)
    {
        int n = s.IndexOf('\n');
        return n < 0 ? s : s[..n];
    }
}
