/*
 * Turns the skill file into the pads each kind of character gets. Load reads the text and passes
 * it to Parse, which has Read fill the list of skills and one pad list per kind, then patches the
 * gaps. Problems with the file or its entries are logged and passed over, so a parsed set has at
 * least one skill in All and at least one pad for every kind. Callers of For therefore need no
 * check for null or an empty list.
 */
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Content;

namespace Hopscape.Game;

/// <summary>One skill pad of the HUD: its glyph, the player method it calls, and an optional key binding.</summary>
public sealed record Skill(string Name, string Icon, string Call, InputAction? Action);

/// <summary>
/// Which skill pads each character gets (content/hud/skills.json). A bad file or entry is one line
/// naming the file and the problem; what cannot be read falls back to the fire pad alone.
/// </summary>
public sealed class SkillSet
{
    public const string DefaultPath = "hud/skills.json";
    public static readonly Skill Fire = new("fire", "fire", nameof(Player.AttackButtonDown), null);

    /// <summary>Every skill the file names, in file order.</summary>
    public List<Skill> All { get; } = new();
    /// <summary>
    /// Indexed by kind. Slots stay null until Read sets them, and Parse fills those still null or
    /// empty before it returns the set.
    /// </summary>
    private readonly List<Skill>[] kinds = new List<Skill>[PlayerKinds.Count];

    /// <summary>
    /// A kind outside the valid range gets the pads of kind 0.
    /// </summary>
    public IReadOnlyList<Skill> For(int kind) => kinds[PlayerKinds.Valid(kind) ? kind : 0];

    public static SkillSet Load(string relativePath = DefaultPath)
    {
        string text;
        try { text = File.ReadAllText(ContentRoot.Resolve(relativePath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"content/{relativePath}: cannot read it ({ex.Message}); every character gets the fire pad");
            text = "";
        }
        return Parse(text, "content/" + relativePath);
    }

    public static SkillSet Parse(string json, string source)
    {
        var set = new SkillSet();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            set.Read(doc.RootElement, source);
        }
        catch (JsonException ex)
        {
            // JsonDocument.Parse fails before Read starts, so All is still empty here and needs no
            // clearing.
            if (json.Length > 0) Log.Error($"{source}: not valid JSON ({ex.Message.Split('\n')[0]}); every character gets the fire pad");
        }
        catch (InvalidOperationException ex)
        {
            Log.Error($"{source}: {ex.Message}; every character gets the fire pad");
            set.All.Clear();
        }
        // This has to come before the loop, which takes All[0]. A kind without pads gets the first
        // skill read from the file, or Fire when there was none.
        if (set.All.Count == 0) set.All.Add(Fire);
        for (int k = 0; k < set.kinds.Length; k++)
            if (set.kinds[k] is null || set.kinds[k].Count == 0) set.kinds[k] = new List<Skill> { set.All[0] };
        return set;
    }

    /// <summary>
    /// Reads the skills before the kinds, because the names a kind lists are looked up among the
    /// skills already accepted.
    /// </summary>
    private void Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidOperationException("the top level must be an object");
        var byName = new Dictionary<string, Skill>();
        var leftOut = new HashSet<string>(); // already reported; a kind listing one says nothing more
        if (root.TryGetProperty("skills", out var skills) && skills.ValueKind == JsonValueKind.Object)
            foreach (var s in skills.EnumerateObject())
            {
                string icon = Text(s.Value, "icon") ?? s.Name;
                string? call = Text(s.Value, "call");
                // This lookup finds public methods without parameters, and the name must match in
                // case. An entry that is not an object has no call and ends here too.
                if (call is null || typeof(Player).GetMethod(call, Type.EmptyTypes) is null)
                {
                    Log.Error($"{source}: skill '{s.Name}' calls '{call}', which the player does not have; left out");
                    leftOut.Add(s.Name);
                    continue;
                }
                InputAction? action = null;
                if (Text(s.Value, "action") is { } a)
                {
                    if (Enum.TryParse<InputAction>(a, out var parsed)) action = parsed;
                    else Log.Error($"{source}: skill '{s.Name}' names the unknown key binding '{a}'; the pad works without it");
                }
                var skill = new Skill(s.Name, icon, call, action);
                // A name given twice leaves both skills in All, but the kinds get the later one.
                byName[s.Name] = skill;
                All.Add(skill);
            }
        if (!root.TryGetProperty("kinds", out var list) || list.ValueKind != JsonValueKind.Array) return;
        int k = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (k >= kinds.Length) { Log.Error($"{source}: more than {kinds.Length} kinds; the rest are left out"); break; }
            var pads = new List<Skill>();
            // An entry that is not an array still takes its number: with [["a"], 5, ["b"]] kind 1
            // has no pads of its own and kind 2 gets b.
            if (entry.ValueKind == JsonValueKind.Array)
                foreach (var n in entry.EnumerateArray())
                {
                    if (n.ValueKind == JsonValueKind.String && byName.TryGetValue(n.GetString()!, out var s)) pads.Add(s);
                    else if (n.ValueKind != JsonValueKind.String || !leftOut.Contains(n.GetString()!)) Log.Error($"{source}: kind {k} lists {n.GetRawText()}, which is no skill of the file; left out");
                }
            kinds[k++] = pads;
        }
    }

    /// <summary>
    /// The object test comes first because TryGetProperty throws on any other kind of element.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
