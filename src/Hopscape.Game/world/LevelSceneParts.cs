using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>What every scene the player plays in has: the camera rig and the managers.</summary>
internal static class LevelSceneParts
{
    /// <summary>The main camera at the art's 32 pixels per unit, following (target set later) and able to shake.</summary>
    public static (GameObject Obj, Camera Camera, CameraFollow2D Follow, CameraShake Shake) CameraRig(Scene scene, Color sky)
    {
        var obj = scene.Create("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.SetPixelsPerUnit(32);
        camera.BackgroundColor = sky;
        var follow = obj.AddComponent<CameraFollow2D>();
        follow.TargetOffset = new Vector2(0, 1.5f);
        var shake = obj.AddComponent<CameraShake>();
        return (obj, camera, follow, shake);
    }

    /// <summary>
    /// The managers that live for the whole run: the service facade, the in-game data and the sound,
    /// switched to the scene's music. Built first in a scene, so every other object finds them alive
    /// when it starts; a scene loaded later gets the live ones.
    /// </summary>
    public static void PersistentManagers(Scene scene, string musicTrack)
    {
        TamselBridge.Create(scene);
        DataInGameMng.Create(scene);
        UserDataManager.Create(scene);
        SoundMng.Create(scene, musicTrack);
    }

    /// <summary>Physics and the managers of the scene itself: the level's game state and the pools.</summary>
    public static void Managers(Scene scene)
    {
        Runtime.Current.UsePhysics();
        scene.Create("GameManager").AddComponent<GameManager>();
        PooledEffects.CreatePool(scene);
        PooledEffects.CreateFixedPool(scene);
    }
}
