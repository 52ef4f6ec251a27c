/*
 * Builds a level from a Tiled map held in memory and checks the order of its object list. The
 * coins stand in the file as 7, 3, 5, and the level must list them as 3, 5, 7 with each still at
 * its own position. Ids and positions are compared separately, so sorting one without the other
 * would be caught.
 */
using System.Text;
using Hopscape.Engine;
using Hopscape.Engine.Maps;

namespace Hopscape.Game.Tests.world;

public class MapObjectOrderTests
{
    [Fact]
    public void Coins_whose_ids_are_out_of_order_in_the_file_are_each_in_place_and_listed_by_id()
    {
        // Tiled writes objects in drawing order; ids come from editing history, so 7 may come before 3.
        const string map = """
            { "orientation": "orthogonal", "width": 8, "height": 4, "tilewidth": 16, "tileheight": 16,
              "layers": [ { "type": "objectgroup", "name": "Things", "objects": [
                { "id": 7, "type": "Coin", "x": 16, "y": 16, "width": 16, "height": 16 },
                { "id": 3, "type": "Coin", "x": 48, "y": 16, "width": 16, "height": 16 },
                { "id": 9, "type": "PlayerStart", "x": 8, "y": 48, "point": true },
                { "id": 5, "type": "Coin", "x": 80, "y": 32, "width": 16, "height": 16 },
                { "id": 1, "type": "LevelEnd", "x": 120, "y": 48, "point": true } ] } ] }
            """;
        using var t = new TestHost();
        // The reader returns the same bytes for whatever path it is given, so the map path used
        // below needs no file on disk.
        var loader = new TiledMapLoader(MapObjectKinds.Types(), t.Log, _ => Encoding.UTF8.GetBytes(map));
        var root = LevelTemplates.Build(loader, "maps/m.tmj");
        // Ids out of order are normal input and must not cause a warning.
        Assert.DoesNotContain(t.Log.Recent, r => r.Level >= LogLevel.Warning);
        var level = root!.GetComponent<Map>()!;
        var ids = level.objects.Select(o => o.GetComponent<MapObjectInfo>()!.Id).ToArray();
        Assert.Equal(new[] { 3, 5, 7 }, ids);
        // Positions are box centres in 16-pixel units with y turned upward. Coin 3 has its centre
        // at pixel (56, 24), which is 3.5 across and 1.5 down; in a map 4 high that gives y = 2.5.
        Assert.Equal(new[] { new Microsoft.Xna.Framework.Vector2(3.5f, 2.5f), new(5.5f, 1.5f), new(1.5f, 2.5f) }, level.objects.Select(o => o.Transform.Position2D));
        // A point has no size, so no half box is added: pixel (8, 48) is 0.5 across and 3 down,
        // which gives y = 1.
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(0.5f, 1f), level.playerStartPos!.Position2D);
    }
}
