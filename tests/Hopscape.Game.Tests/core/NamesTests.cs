/*
 * Guards the game's naming rules from two sides. One test compares the constants of Layers with
 * the layer table in the shipped physics settings; the other scans the C# sources of the two game
 * folders with the regular expressions in Literals, one theory case per pattern. The scan needs
 * the source tree on disk, so RepoRoot climbs from the test binaries to find it.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Hopscape.Engine.Content;

namespace Hopscape.Game.Tests.core;

public class NamesTests
{
    [Fact]
    public void The_layer_names_agree_with_the_shipped_physics_settings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("physics/physics.json")));
        // The JSON maps a number to a name, so the pairs are turned round here to be keyed by name
        // like the constants. A name listed under two numbers makes ToDictionary throw, which also
        // fails the test.
        var shipped = doc.RootElement.GetProperty("layers").EnumerateObject()
            .ToDictionary(p => p.Value.GetString()!, p => int.Parse(p.Name));
        // IsLiteral keeps const fields and drops static readonly ones, which have no raw constant
        // value to read.
        var named = typeof(Layers).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        Assert.Equal(shipped.OrderBy(p => p.Key), named.OrderBy(p => p.Key));
    }

    // Tags and layers written as literals would drift from Tags and Layers unnoticed.
    public static TheoryData<string, string> Literals => new()
    {
        { "a tag compared as a string", @"CompareTag\(\s*""" },
        { "a tag compared as a string", @"\bTag\s*[!=]=\s*""" },
        { "a tag given as a string", @"\bTag\s*=\s*""" },
        { "a physics layer given as a number", @"(?<!OrderIn)Layer\s*=\s*\d" },
        { "a sorting layer given by name", @"SortingLayerName\s*=\s*""" },
        { "a routine stopped by a string", @"StopRoutine\(\s*""" },
    };

    [Theory]
    [MemberData(nameof(Literals))]
    public void Game_code_names_what_it_means(string what, string pattern)
    {
        var re = new Regex(pattern);
        var found = new List<string>();
        foreach (var folder in new[] { "src/Hopscape.Game", "src/Hopscape.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), folder), "*.cs", SearchOption.AllDirectories))
            {
                var lines = File.ReadAllLines(file);
                // The index is zero-based, so i + 1 gives the line number an editor shows.
                for (int i = 0; i < lines.Length; i++)
                    if (re.IsMatch(lines[i])) found.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        Assert.True(found.Count == 0, $"{what}:\n" + string.Join("\n", found));
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Hopscape.Game"))) return dir.FullName;
        throw new DirectoryNotFoundException("no src/Hopscape.Game above " + AppContext.BaseDirectory);
    }
}
