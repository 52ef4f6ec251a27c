/*
 * Holds the player on a rope and draws it. A caller stores the anchor point with SetPosSwing, then
 * StartSwing ties the joint to it and gives the line two points, which Update places each frame
 * until EndSwing switches both off. SetPosSwing has to come first, since StartSwing reads the
 * stored point.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The rope on the player: a distance joint to the anchor point and the drawn line.</summary>
public sealed class Graple : Component
{
    public Vector3 _mousePos;
    public Camera? _camera;
    public bool _check = true;
    public DistanceJoint2D? _distanceJoint;
    public LineRenderer? _lineRenderer;
    public Vector3 _tempPos;

    protected override void Start()
    {
        _camera = Camera.Main;
        if (_distanceJoint is not null) _distanceJoint.Enabled = false;
        _check = true;
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
    }

    public void SetPosSwing(Vector2 pos) => _mousePos = new Vector3(pos.X, pos.Y, 0);

    public void StartSwing()
    {
        if (_distanceJoint is not null)
        {
            _distanceJoint.Enabled = true;
            _distanceJoint.ConnectedAnchor = new Vector2(_mousePos.X, _mousePos.Y);
        }
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 2;
        // A copy for drawing, so a later SetPosSwing moves neither the joint's anchor nor the
        // drawn end until the next StartSwing.
        _tempPos = new Vector3(_mousePos.X, _mousePos.Y, 0);
        _check = false;
    }

    public void EndSwing()
    {
        if (_distanceJoint is not null) _distanceJoint.Enabled = false;
        _check = true;
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
    }

    protected override void Update()
    {
        // The line's point count doubles as the rope's state: 0 means no rope, so there is nothing
        // to place.
        if (_lineRenderer is null || _lineRenderer.PositionCount == 0) return;
        // From the hands (where the joint holds the body), as drawn between physics steps.
        var hands = Transform.DrawPosition2D + (_distanceJoint?.Anchor ?? Vector2.Zero);
        _lineRenderer.SetPosition(0, hands);
        _lineRenderer.SetPosition(1, _tempPos);
    }
}
