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

    /// <summary>Physics, the run-long data and services, the level's game state, the pools and the sound with a music track.</summary>
    public static void Managers(Scene scene, string musicTrack)
    {
        Runtime.Current.UsePhysics();
        if (DataInGameMng.instance == null) DataInGameMng.Create(scene);
        TamselBridge.Create(scene);
        scene.Create("GameManager").AddComponent<GameManager>();
        PooledEffects.CreatePool(scene);
        PooledEffects.CreateFixedPool(scene);
        SoundMng.Create(scene, musicTrack);
    }
}
