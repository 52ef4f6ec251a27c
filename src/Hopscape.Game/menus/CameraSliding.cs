using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Drags the world map's camera with one finger (or the mouse), glides on after the release and
/// keeps the view inside <see cref="Bounds"/>. The glide slows exponentially: each frame it loses
/// ten times the frame's share of its step, five sixths kept at 60 frames a second.
/// </summary>
public sealed class CameraSliding : Component
{
    /// <summary>Screen pixels of glide per world unit moved.</summary>
    public const float GlideDivisor = 30f;
    public const float GlideDamping = 10f;

    public Vector2 _prevPosition;
    public Transform? _transform;
    public Camera? Camera;
    /// <summary>The area the view stays inside: centre and size, world units.</summary>
    public Vector2 BoundsCentre, BoundsSize;
    public Vector2 firstV;
    /// <summary>The last move step in screen pixels (y down), carried on by the glide.</summary>
    public Vector2 deltaV;
    public float currentTime;
    public float speed;
    public bool touched;

    public Vector2 BoundsMin => BoundsCentre - BoundsSize / 2;
    public Vector2 BoundsMax => BoundsCentre + BoundsSize / 2;

    protected override void Awake()
    {
        _transform = Transform;
        Camera ??= GetComponent<Camera>();
    }

    protected override void Update()
    {
        var pointers = InputService.Current.Pointers;
        int count = 0;
        PointerState one = default;
        for (int i = 0; i < pointers.Count; i++) // by index: no enumerator each frame
        {
            var p = pointers[i];
            if (!p.Down && p.Phase != PointerPhase.Ended) continue; // a hovering mouse is no touch
            count++;
            one = p;
        }
        if (count == 1)
        {
            switch (one.Phase)
            {
                case PointerPhase.Began:
                    touched = true;
                    deltaV = Vector2.Zero;
                    _prevPosition = firstV = one.Position;
                    currentTime = Time.Elapsed;
                    break;
                case PointerPhase.Moved:
                    if (!touched) break; // the press began on the interface or before the map was shown
                    MoveCamera(_prevPosition, one.Position);
                    deltaV = _prevPosition - one.Position;
                    _prevPosition = one.Position;
                    break;
                case PointerPhase.Ended:
                    touched = false;
                    break;
            }
        }
        else if (!touched)
        {
            deltaV -= deltaV * Time.DeltaTime * GlideDamping;
            // Screen y runs down and world y up: the glide carries the drag the way the finger went.
            Translate(new Vector2(deltaV.X / GlideDivisor, -deltaV.Y / GlideDivisor));
        }
    }

    /// <summary>Another script (the keys of the map) moves the view: the glide stops.</summary>
    public void Stop() => deltaV = Vector2.Zero;

    private void Translate(Vector2 by)
    {
        if (by == Vector2.Zero) return;
        SetPosition(Transform.LocalPosition + new Vector3(by, 0));
    }

    private void MoveCamera(Vector2 from, Vector2 to)
    {
        if (Camera == null) return;
        if (UISystem.Current.IsPointerOverUI(to)) return;
        var d = Camera.ScreenToWorld(from) - Camera.ScreenToWorld(to);
        SetPosition(Transform.LocalPosition + new Vector3(d, 0));
    }

    protected override void LateUpdate() => SetPosition(Transform.LocalPosition);

    /// <summary>Puts the camera at <paramref name="p"/>, clamped so the view stays inside the bounds (z kept).</summary>
    public void SetPosition(Vector3 p)
    {
        if (Camera == null) { Transform.LocalPosition = p; return; }
        float h = Camera.OrthographicSize, w = Camera.HalfWidth;
        Vector2 min = BoundsMin, max = BoundsMax;
        // When the bounds are narrower than the view the upper limit wins.
        p.X = MathF.Min(MathF.Max(p.X, min.X + w), max.X - w);
        p.Y = MathF.Min(MathF.Max(p.Y, min.Y + h), max.Y - h);
        Transform.LocalPosition = p;
    }
}
