using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;

namespace Hopscape.Desktop.Tests;

/// <summary>The sample map the physics demo scene plays.</summary>
public class DemoMapTests
{
    [Fact]
    public void The_shipped_demo_map_loads_cleanly()
    {
        var types = new MapObjectTypes { TileTag = "Ground" };
        types.Register("Crate", () => { var g = new GameObject(); g.AddComponent<BoxCollider2D>(); g.AddComponent<Rigidbody2D>(); g.AddComponent<ShapeRenderer>(); return g; });
        types.Register("Ball", () => { var g = new GameObject(); g.AddComponent<CircleCollider2D>(); g.AddComponent<Rigidbody2D>(); g.AddComponent<ShapeRenderer>(); return g; });
        var log = new Logger(false);
        var map = new TiledMapLoader(types, log).Load("maps/demo.tmj");
        Assert.NotNull(map);
        Assert.Empty(log.Recent);
        Assert.NotNull(map!.GetComponent<MapInfo>());
        Assert.NotNull(map.Transform.Find("Ground")!.GameObject.GetComponent<TileLayerRenderer>()!.Sheets[0].Image);
    }
}
