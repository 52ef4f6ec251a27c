/*
 * Sets up a physics scene from a tile map template and a timed dropper. Build registers the
 * template if needed and instantiates it, with ObjectTypes supplying the factories for the map's
 * crates and balls. Body makes those objects and the ones Dropper adds later, so a change there
 * affects both.
 */
using System.Collections;
using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>The demo map from content/maps with crates and balls that fall, tumble and pile up on it.</summary>
public static class PhysicsDemoScene
{
    public const string Name = "PhysicsDemo";
    public const string MapTemplate = "Map/PhysicsDemo";

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var cam = scene.Create("Main Camera", new Vector3(13, 7.5f, 0));
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.OrthographicSize = 7.5f;
        camera.BackgroundColor = new Color(120, 180, 230);

        var types = ObjectTypes();
        // Registering is skipped when the runtime already has the template, so building the scene
        // again reuses it.
        if (!rt.Templates.Exists(MapTemplate))
            new TiledMapLoader(types, rt.Logger).Register(rt, MapTemplate, "maps/demo.tmj");
        var template = rt.Templates.Get(MapTemplate);
        // With no template the scene still gets its camera and dropper, only without the map.
        if (template is not null) EngineObject.Instantiate(template);

        var dropper = scene.Create("Dropper", new Vector3(9, 16, 0));
        dropper.AddComponent<Dropper>().Make = types;
    }

    private static MapObjectTypes ObjectTypes()
    {
        var types = new MapObjectTypes { TileTag = Tags.Ground };
        types.Register("Crate", () => Body("Crate", round: false, new Color(196, 128, 64)));
        types.Register("Ball", () => Body("Ball", round: true, new Color(90, 200, 230)));
        return types;
    }

    /// <summary>
    /// Returns an object that is not yet in a scene; the caller places and adds it. The 0.45 radius
    /// is half the drawn 0.9, so collider and picture match.
    /// </summary>
    internal static GameObject Body(string name, bool round, Color colour)
    {
        var go = new GameObject(name);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Size = new Vector2(0.9f, 0.9f);
        shape.Colour = colour;
        shape.OrderInLayer = 10;
        if (round)
        {
            shape.Shape = ShapeRenderer.ShapeKind.Ellipse;
            go.AddComponent<CircleCollider2D>().Radius = 0.45f;
        }
        else go.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
        // The lookup by base type finds whichever collider was added above, so this has to come
        // after the branch.
        go.GetComponent<Collider2D>()!.Bounciness = round ? 0.4f : 0.05f;
        go.AddComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>Drops a few more bodies from the sky, one every so often.</summary>
    private sealed class Dropper : Component
    {
        public MapObjectTypes Make = null!;

        protected override void Start() => StartRoutine(Drop());

        private IEnumerator Drop()
        {
            // Ten bodies, the last after about 3.5 seconds. Every third is a ball (i = 0, 3, 6,
            // 9), and x runs from 3 to 3 + 9 * 2.1 = 21.9.
            for (int i = 0; i < 10; i++)
            {
                yield return Wait.Seconds(0.35f);
                var go = Body(i % 3 == 0 ? "Ball" : "Crate", i % 3 == 0, i % 2 == 0 ? new Color(230, 90, 80) : new Color(240, 200, 80));
                go.Transform.LocalPosition = new Vector3(3 + i * 2.1f, Transform.Position.Y, 0);
                go.Transform.LocalRotation = i * 17;
                // Added only after its position and rotation are set, so the body enters the scene
                // at its drop point.
                GameObject.Scene!.Add(go);
            }
        }
    }
}
