using System.Text.Json;
using Hopscape.Engine.Content;

namespace Hopscape.Desktop.Tests;

/// <summary>The shipped maps survive a round trip through the Tiled a designer's distribution ships (1.8 on).</summary>
public class TiledEditorTests
{
    public static TheoryData<string> ShippedMaps()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(ContentRoot.Resolve("maps"), "*.tmj").Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>Tiled 1.8 drops a `class` it does not know on its next save; `type` is read by every version.</summary>
    [Theory]
    [MemberData(nameof(ShippedMaps))]
    public void Shipped_maps_and_tilesets_are_in_a_form_Tiled_1_8_keeps(string map)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("maps/" + map)));
        var root = doc.RootElement;
        Assert.Equal("1.8", root.GetProperty("version").GetString());
        foreach (var layer in root.GetProperty("layers").EnumerateArray())
        {
            if (!layer.TryGetProperty("objects", out var objects)) continue;
            foreach (var o in objects.EnumerateArray())
            {
                Assert.False(o.TryGetProperty("class", out _), $"{map}: object {o.GetProperty("id")} has its class in 'class'");
                Assert.NotEqual("", o.GetProperty("type").GetString());
            }
        }
        foreach (var ts in root.GetProperty("tilesets").EnumerateArray())
        {
            if (!ts.TryGetProperty("source", out var source)) continue;
            using var tileset = JsonDocument.Parse(File.ReadAllText(ContentRoot.Resolve("maps/" + source.GetString())));
            Assert.Equal("1.8", tileset.RootElement.GetProperty("version").GetString());
        }
    }
}
