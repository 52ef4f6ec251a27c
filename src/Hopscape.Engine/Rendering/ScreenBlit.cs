using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Scales the virtual screen onto the window: one opaque, point-sampled quad with a plain
/// texture effect. Mesa's software rasteriser fills it measurably faster than a sprite batch
/// quad (no per-vertex colour to interpolate), and at 1280x720 this fill is most of a frame.
/// </summary>
public sealed class ScreenBlit : IDisposable
{
    private readonly BasicEffect effect;
    private readonly VertexPositionTexture[] quad = new VertexPositionTexture[4];

    public ScreenBlit(GraphicsDevice device)
    {
        effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = false,
            LightingEnabled = false,
            FogEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
    }

    /// <summary>Draws the texture into <paramref name="dest"/> (pixels of the current target of the given size).</summary>
    public void Draw(Texture2D source, Rectangle dest, int targetWidth, int targetHeight)
    {
        var device = effect.GraphicsDevice;
        float l = dest.Left * 2f / targetWidth - 1, r = dest.Right * 2f / targetWidth - 1;
        float t = 1 - dest.Top * 2f / targetHeight, b = 1 - dest.Bottom * 2f / targetHeight;
        quad[0] = new VertexPositionTexture(new Vector3(l, t, 0), new Vector2(0, 0));
        quad[1] = new VertexPositionTexture(new Vector3(r, t, 0), new Vector2(1, 0));
        quad[2] = new VertexPositionTexture(new Vector3(l, b, 0), new Vector2(0, 1));
        quad[3] = new VertexPositionTexture(new Vector3(r, b, 0), new Vector2(1, 1));
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        effect.Texture = source;
        effect.CurrentTechnique.Passes[0].Apply();
        // After Apply: the effect binds its texture to slot 0 and we want that slot point-sampled.
        device.SamplerStates[0] = SamplerState.PointClamp;
        device.DrawUserPrimitives(PrimitiveType.TriangleStrip, quad, 0, 2);
    }

    public void Dispose() => effect.Dispose();
}
