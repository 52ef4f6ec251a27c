using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Moves a background layer by a share of the camera's travel since the start: 0 stays with the
/// world, 1 stays with the screen, between is depth. Runs after every frame update, once the camera
/// has moved, so the layer never lags the view by a frame.
/// </summary>
public sealed class ParallaxLayer : Component
{
    public float multiplier;
    public bool horizontalOnly = true;
    public Transform? cameraTransform;
    public Vector3 startCameraPos;
    public Vector3 startPos;

    protected override void Start()
    {
        cameraTransform = Camera.Main?.Transform;
        startCameraPos = cameraTransform?.Position ?? Vector3.Zero;
        startPos = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (cameraTransform is null) return;
        var c = cameraTransform.Position;
        Transform.Position = horizontalOnly
            ? new Vector3(startPos.X + multiplier * (c.X - startCameraPos.X), startPos.Y, startPos.Z)
            : startPos + multiplier * (c - startCameraPos);
    }
}
