/*
 * Checks the player's tuning from both sides, using one reflected list of PlayerTuning's public
 * instance fields. One test builds a player from the shipped JSON and requires a clean log, an
 * entry for each field and matching movement values. The other compares the loaded tuning with a
 * freshly constructed one, field by field.
 */
using System.Reflection;
using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.player;

/// <summary>content/player/player.json is where the player's tuned values come from, all of them.</summary>
public class PlayerTuningTests
{
    /// <summary>
    /// Found by reflection, so a public field added to PlayerTuning is covered at once: it needs a
    /// file entry and an equal built-in value.
    /// </summary>
    private static readonly FieldInfo[] Fields = typeof(PlayerTuning).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void The_player_moves_by_the_shipped_file_which_loads_without_a_warning_and_names_every_value()
    {
        using var t = new TestHost();
        t.Runtime.UsePhysics();
        var player = PlayerFactory.Create(Vector2.Zero);
        t.Scene.Add(player.GameObject);
        t.Frame();
        Assert.Equal(0, t.Log.WarningCount + t.Log.ErrorCount);

        using var file = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve(PlayerTuning.DefaultPath)));
        // The lookup is case-sensitive, so an entry must be spelt exactly like its field.
        var missing = Fields.Where(f => !file.RootElement.TryGetProperty(f.Name, out _)).Select(f => f.Name);
        Assert.Empty(missing);

        float Value(string name) => file.RootElement.GetProperty(name).GetProperty("value").GetSingle();
        Assert.Equal((Value("jumpForce"), Value("runSpeed"), Value("maxFallSpeed")), (player.jumpForce, player.runSpeed, player.maxFallSpeed));
    }

    [Fact]
    public void The_built_in_values_a_damaged_file_falls_back_to_are_the_shipped_ones()
    {
        using var t = new TestHost();
        var shipped = PlayerTuning.Load();
        var builtIn = new PlayerTuning();
        foreach (var f in Fields)
        {
            object? a = f.GetValue(shipped), b = f.GetValue(builtIn);
            // Equals compares arrays by reference, so string arrays are compared by their elements
            // instead.
            if (a is string[] sa && b is string[] sb) Assert.Equal(sa, sb);
            else Assert.True(Equals(a, b), $"{f.Name}: the file has {a}, the built-in value is {b}");
        }
    }
}
