using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The base of the game's straight-flying projectiles: a speed and a body to move.</summary>
public abstract class Abstract_Bullet : Component
{
    public float Speed = 10f;
    public Rigidbody2D rb = null!;

    /// <summary>Flies sideways at <see cref="Speed"/>, keeping the vertical speed (gravity, hops).</summary>
    public void Move(bool right)
    {
        FaceRight(right);
        rb.VelocityX = right ? Speed : -Speed;
    }

    /// <summary>Mirrors the drawing; the scale's magnitude is always 1.</summary>
    public void FaceRight(bool face_right)
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(face_right ? 1 : -1, s.Y);
    }

    public void MoveDirection(Vector2 direct)
    {
        if (direct.LengthSquared() == 0) { rb.Velocity = Vector2.Zero; return; }
        rb.Velocity = Vector2.Normalize(direct) * Speed;
    }

    /// <summary>Sets off an explosion from the pools where the shot is, and takes the shot off; the explosion, if there was one.</summary>
    protected GameObject? Burst(GameObject? explosion)
    {
        if (explosion is not null)
        {
            explosion.Transform.Position = Transform.Position;
            explosion.SetActive(true);
        }
        GameObject.SetActive(false);
        return explosion;
    }
}
