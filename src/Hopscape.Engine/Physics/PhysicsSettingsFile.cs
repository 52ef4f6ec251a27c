/*
 * Loads physics settings from JSON into a PhysicsWorld in two phases. Apply resolves and reads the
 * file, then hands the text to ApplyJson, which checks the whole document while collecting values
 * in locals. The world is written only after the last key has passed, so a bad entry late in the
 * file cannot leave half of the earlier ones applied. Layer names gathered on the way let LayerRef
 * turn names in collision pairs into numbers.
 */
using System.Text.Json;
using Hopscape.Engine.Content;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Project physics settings, read from <c>content/physics/physics.json</c> (format in
/// content/physics/README.md). A malformed file is reported in one line and the defaults are used:
/// every layer collides, queries skip triggers, gravity (0, -9.81) at scale 1.
/// </summary>
public static class PhysicsSettingsFile
{
    public const string DefaultPath = "physics/physics.json";

    public static void Apply(PhysicsWorld world, string relativePath, Logger log)
    {
        // A path that cannot be resolved, a missing file or a failed read returns before
        // ApplyJson, leaving the world's present settings untouched.
        string full;
        try { full = ContentRoot.Resolve(relativePath); }
        catch (ArgumentException ex) { log.Error($"{relativePath}: {ex.Message}; every layer collides"); return; }
        if (!File.Exists(full)) return; // no file: defaults, nothing to report
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception ex) { log.Error($"{relativePath}: cannot read ({ex.Message}); every layer collides"); return; }
        ApplyJson(world, text, relativePath, log);
    }

    /// <summary>Applies settings from JSON text; on any error nothing is applied and one line is logged.</summary>
    public static bool ApplyJson(PhysicsWorld world, string json, string fileName, Logger log)
    {
        // Scratch matrix that starts with every pair colliding; the file only lists exceptions,
        // and the world's own matrix stays out of reach until parsing succeeds.
        var matrix = new LayerMatrix();
        // Null means the key was absent, which leaves the world's current value alone.
        bool? hitTriggers = null, startInColliders = null;
        float? gravityScale = null;
        Vector2? gravity = null;
        var names = new List<(int, string)>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level must be an object");
            // Keys are handled in file order. A repeated scalar key overwrites the earlier value,
            // while repeated "noCollision" arrays add up.
            foreach (var prop in root.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "layers":
                        if (prop.Value.ValueKind != JsonValueKind.Object) throw new FormatException("\"layers\" must be an object of number → name");
                        foreach (var l in prop.Value.EnumerateObject())
                        {
                            // The cast to uint turns negatives into huge numbers, so one
                            // comparison rejects both -1 and 32.
                            if (!int.TryParse(l.Name, out int idx) || (uint)idx > 31) throw new FormatException($"layer \"{l.Name}\" is not a number 0..31");
                            if (l.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the name of layer {idx} must be a string");
                            names.Add((idx, l.Value.GetString()!));
                        }
                        break;
                    case "noCollision":
                        if (prop.Value.ValueKind != JsonValueKind.Array) throw new FormatException("\"noCollision\" must be an array of [a, b] pairs");
                        foreach (var pair in prop.Value.EnumerateArray())
                        {
                            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new FormatException("each \"noCollision\" entry must be a pair [a, b]");
                            // Names resolve only against entries read so far, so "layers" must
                            // come before "noCollision" when pairs use names. A pair such as [3,
                            // 3] stops layer 3 from colliding with itself.
                            int a = LayerRef(pair[0], names), b = LayerRef(pair[1], names);
                            matrix.SetCollision(a, b, false);
                        }
                        break;
                    case "queriesHitTriggers":
                        if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"queriesHitTriggers\" must be true or false");
                        hitTriggers = prop.Value.GetBoolean();
                        break;
                    case "queriesStartInColliders":
                        if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new FormatException("\"queriesStartInColliders\" must be true or false");
                        startInColliders = prop.Value.GetBoolean();
                        break;
                    case "gravityScale":
                        // A number too large for a float, such as 1e39, can read as infinity,
                        // hence the finite check on top of the kind check.
                        if (prop.Value.ValueKind != JsonValueKind.Number || !float.IsFinite(prop.Value.GetSingle())) throw new FormatException("\"gravityScale\" must be a number");
                        gravityScale = prop.Value.GetSingle();
                        break;
                    case "gravity":
                        if (prop.Value.ValueKind != JsonValueKind.Array || prop.Value.GetArrayLength() != 2
                            || prop.Value[0].ValueKind != JsonValueKind.Number || prop.Value[1].ValueKind != JsonValueKind.Number)
                            throw new FormatException("\"gravity\" must be [x, y]");
                        var g = new Vector2(prop.Value[0].GetSingle(), prop.Value[1].GetSingle());
                        if (!float.IsFinite(g.X) || !float.IsFinite(g.Y)) throw new FormatException("\"gravity\" must be [x, y] of finite numbers");
                        gravity = g;
                        break;
                    default:
                        // Unknown keys fail the whole file, so a misspelt setting is reported
                        // rather than silently ignored.
                        throw new FormatException($"unknown key \"{prop.Name}\"");
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            log.Error($"{fileName}: {ex.Message}; every layer collides");
            // Layer rules set before this call are cleared too, so the logged message holds true;
            // gravity, query flags and layer names keep their values.
            world.Layers.Reset();
            return false;
        }
        // Start from all colliding, so pairs switched off by an earlier load do not linger.
        world.Layers.Reset();
        // SetCollision writes both directions, so b can start at a: the 528 pairs on and above the
        // diagonal cover the matrix.
        for (int a = 0; a < 32; a++)
            for (int b = a; b < 32; b++)
                if (!matrix.Collides(a, b)) world.Layers.SetCollision(a, b, false);
        // Reset does not clear names, so layers the file leaves out keep the name they had.
        foreach (var (i, n) in names) world.Layers.SetName(i, n);
        if (hitTriggers.HasValue) world.QueriesHitTriggers = hitTriggers.Value;
        if (startInColliders.HasValue) world.QueriesStartInColliders = startInColliders.Value;
        if (gravity.HasValue) world.BaseGravity = gravity.Value;
        if (gravityScale.HasValue) world.GravityScale = gravityScale.Value;
        return true;
    }

    /// <summary>
    /// Accepts a layer number 0..31 or a listed name, and throws FormatException otherwise, which
    /// ApplyJson logs.
    /// </summary>
    private static int LayerRef(JsonElement e, List<(int, string)> names)
    {
        // Fractions such as 3.5 fail TryGetInt32 and drop through to the final throw.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && (uint)n <= 31) return n;
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString();
            // Matching is exact and case-sensitive, and the first entry wins if two layers share a
            // name. A quoted "3" is looked up as a name, not as a number.
            foreach (var (i, name) in names) if (name == s) return i;
            throw new FormatException($"layer name \"{s}\" is not listed under \"layers\"");
        }
        throw new FormatException($"{e.GetRawText()} is not a layer 0..31 or a layer name");
    }
}
