using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level camera's own operations around the follow and shake components: an explicit smooth
/// follow for the player forms that steer the camera themselves, a one-off height, a cover over
/// the view and a random shake. It also keeps the follow inside the level once the level is built.
/// </summary>
public class MainCamera : Singleton<MainCamera>
{
    /// <summary>How fast <see cref="FollowPlayer"/> closes the distance, per second.</summary>
    public const float FollowRate = 4f;

    public GameObject? hideCam;
    public GameObject? cam;
    public Camera? camera;
    public CameraFollow2D? followCamera;
    public CameraShake? Camera2DShake;

    [NotCopied] private Map? boundedBy;

    protected override void Start()
    {
        hideCam?.SetActive(false);
    }

    /// <summary>
    /// One smoothing step toward <paramref name="player"/>; called every frame it approaches exponentially.
    /// Pass the player's drawn place (<see cref="Transform.DrawPosition2D"/>) so it does not shake against the world.
    /// </summary>
    public void FollowPlayer(Vector2 player)
    {
        var p = Transform.Position;
        var xy = Vector2.Lerp(new Vector2(p.X, p.Y), player, FollowRate * Time.DeltaTime);
        Transform.Position = new Vector3(xy, p.Z);
    }

    public void SetHideCam(bool hide) => hideCam?.SetActive(hide);

    public void SetYCamPos(float y)
    {
        if (followCamera is not null)
        {
            followCamera.FollowY = true;
            followCamera.SmoothnessY = 0;
        }
        Log.Debug("set");
        if (cam != null)
        {
            var p = cam.Transform.Position;
            cam.Transform.Position = new Vector3(p.X, y, p.Z);
        }
        if (followCamera is not null) followCamera.FollowY = false;
    }

    /// <summary>A shake for heavy impacts: one of the shake presets, each as likely.</summary>
    public virtual void Shake()
    {
        var shake = CameraShake.Instance;
        if (shake is null || shake.Presets.Count == 0) return;
        shake.Play(Rand.Range(0, shake.Presets.Count));
    }

    protected override void LateUpdate()
    {
        // The level is built after the scene, so the follow learns its bounds once the level's root is there.
        if (followCamera is null || Singleton<Map>.singleton is not { } map || ReferenceEquals(map, boundedBy)) return;
        boundedBy = map;
        if (map.GetComponent<MapInfo>() is { } info)
            followCamera.Bounds = new RectangleF(map.Transform.Position.X, map.Transform.Position.Y, info.Width, info.Height);
        followCamera.SnapToTarget();
    }
}
