/*
 * Holds the player's movement and body values as public fields and overwrites them from JSON. Load
 * starts from the field initialisers, reads the text and hands it to Read, which finds a field for
 * each entry by reflection and has ReadValue convert the entry by that field's type. The field
 * names are therefore the file's keys, and renaming a field makes its old entry unknown. Layer
 * lists stay as names until Mask turns them into bits with the physics world's layers at that
 * moment.
 */
using System.Reflection;
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The player's tuned values, read from content/player/player.json. Each entry in the file is
/// { "value": number or [x, y], "unit": "..." } or, for layer masks, { "layers": [names] }. The
/// built-in values below are the shipped ones, so a missing or damaged file still gives a playable
/// character (and one log line).
/// </summary>
public sealed class PlayerTuning
{
    public const string DefaultPath = "player/player.json";

    public float gravityScale = 4f;
    public float mass = 1.6f;
    public float runSpeed = 7f;
    public float stepUp = 45f;
    public float jumpForce = 15.5f;
    public float doubleJumpForce = 13f;
    public float wallSlideSpeed = 2.5f;
    public float wallJumpForce = 25f;
    public float wallClimb = 18f;
    public Vector2 wallJumpAngle = new(1f, 1.6f);
    public float speedSwim = 8.5f;
    public float jumpInWater = 10f;
    public float speedDropInWater = 1.8f;
    public float maxFallSpeed = 20f;
    public float wallSlideGrace = 0.1f;
    public float radius = 0.18f;
    public float radiusWallClimb = 0.14f;
    /// <summary>
    /// Both probes are offsets from the feet, which are the object's origin. With a body 0.6 wide
    /// its side is at 0.3, so a wall probe at 0.38 sits 0.08 outside it.
    /// </summary>
    public Vector2 groundProbe = new(0f, -0.04f);
    public Vector2 wallProbe = new(0.38f, 0.6f);
    /// <summary>
    /// PlayerFactory sizes the standing collider and places the head sensor from this. The sensor
    /// is centred at 1.1 + 0.04 - 0.02 = 1.12 and is 0.08 high, so it spans 1.08 to 1.16 and
    /// overlaps the body's top.
    /// </summary>
    public Vector2 bodySize = new(0.6f, 1.1f);
    public float crouchHeight = 0.7f;
    public float dashForce = 14f;
    public float timeGhost = 0.3f;
    public float ghostDelay = 0.05f;
    public string[] whatIsGround = { nameof(Layers.Ground), nameof(Layers.Wall), nameof(Layers.RockSlide) };
    public string[] whatIsWall = { nameof(Layers.Wall) };
    public string[] whatIsRockSlide = { nameof(Layers.RockSlide) };

    public static PlayerTuning Load(string relativePath = DefaultPath)
    {
        var t = new PlayerTuning();
        string text;
        // The path is resolved inside the try, so a bad path ends the same way as an unreadable
        // file: a warning and the initial values.
        try { text = File.ReadAllText(ContentRoot.Resolve(relativePath)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"content/{relativePath}: cannot read it ({ex.Message}); using the built-in player values");
            return t;
        }
        t.Read(text, "content/" + relativePath);
        return t;
    }

    /// <summary>Applies the entries of the text; a bad entry is reported and keeps its built-in value.</summary>
    public void Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            Log.Error($"{source}: not valid JSON ({ex.Message.Split('\n')[0]}); using the built-in player values");
            return;
        }
        // The fields receive floats, vectors and string arrays, none of which refer back to the
        // document, so it can be disposed here.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"{source}: the top level must be an object"); return; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "about") continue;
                // The match is exact and case-sensitive, and the Instance flag leaves out the
                // constant DefaultPath. A name that occurs twice is applied twice, so the last
                // valid one stands.
                var f = typeof(PlayerTuning).GetField(p.Name, BindingFlags.Public | BindingFlags.Instance);
                if (f is null) { Log.Warn($"{source}: unknown entry '{p.Name}' ignored"); continue; }
                // ReadValue finishes before SetValue starts, so a failed entry leaves its field
                // untouched and the loop goes on. Besides ReadValue's own FormatException,
                // JsonElement throws InvalidOperationException for a wrong kind and
                // KeyNotFoundException for a missing property.
                try { f.SetValue(this, ReadValue(p.Value, f.FieldType)); }
                catch (Exception ex) when (ex is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    Log.Warn($"{source}: '{p.Name}': {ex.Message}; keeping {f.GetValue(this) switch { Vector2 v => $"({v.X}, {v.Y})", string[] s => string.Join(",", s), var o => o }}");
                }
            }
        }
    }

    /// <summary>
    /// Converts by the field's type, not by what the JSON looks like. A field of a new type needs a
    /// branch here, or its entries reach the last throw and are only logged.
    /// </summary>
    private static object ReadValue(JsonElement e, Type type)
    {
        if (type == typeof(string[]))
        {
            var layers = e.GetProperty("layers");
            if (layers.ValueKind != JsonValueKind.Array) throw new FormatException("\"layers\" must be a list of layer names");
            return layers.EnumerateArray().Select(x => x.GetString() ?? throw new FormatException("layer names are strings")).ToArray();
        }
        var v = e.GetProperty("value");
        if (type == typeof(float))
        {
            if (v.ValueKind != JsonValueKind.Number) throw new FormatException("\"value\" must be a number");
            float f = v.GetSingle();
            // A number such as 1e40 is valid JSON but becomes infinity as a float.
            if (!float.IsFinite(f)) throw new FormatException("\"value\" must be finite");
            return f;
        }
        if (type == typeof(Vector2))
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new FormatException("\"value\" must be [x, y]");
            // GetSingle throws InvalidOperationException for an element that is not a number, as
            // in ["a", 1], and Read reports it.
            var xy = new Vector2(v[0].GetSingle(), v[1].GetSingle());
            if (!float.IsFinite(xy.X) || !float.IsFinite(xy.Y)) throw new FormatException("\"value\" must be finite");
            return xy;
        }
        throw new FormatException($"no reader for {type.Name}");
    }

    /// <summary>A layer mask from layer names of the physics settings; an unknown name is reported and skipped.</summary>
    public static int Mask(string[] names)
    {
        // An empty list gives 0, a mask with no layers in it.
        int mask = 0;
        var layers = Physics2D.World.Layers;
        foreach (var n in names)
        {
            int i = layers.IndexOf(n);
            // A layer's name wins over its number. If no layer is called "7", the text is taken as
            // index 7 and adds 1 << 7 = 128, while "32" is out of range for an int mask and is
            // skipped.
            if (i < 0 && int.TryParse(n, out int num) && num is >= 0 and <= 31) i = num;
            if (i < 0) { Log.WarnOnce("layer-" + n, $"{DefaultPath}: there is no physics layer '{n}'"); continue; }
            mask |= 1 << i;
        }
        return mask;
    }
}
