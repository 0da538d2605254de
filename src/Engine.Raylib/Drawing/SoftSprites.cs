using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Soft round quads drawn through raylib's batch, many to one draw call: blob shadows lying on the ground and
/// camera-facing particles. Both share one radial-falloff texture; depth is tested but not written, so
/// overlapping blobs and particles blend instead of cutting into each other.
/// </summary>
internal sealed class SoftSprites : IDisposable
{
    private readonly Texture2D _texture;
    private Vector3 _right;
    private Vector3 _up;

    public SoftSprites()
    {
        var image = RL.GenImageGradientRadial(64, 64, 0.1f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        RL.SetTextureFilter(_texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>Starts a run of sprites; inside BeginMode3D, after the opaque meshes. Camera axes are in raylib space.</summary>
    public void Begin(Vector3 cameraRight, Vector3 cameraUp)
    {
        _right = cameraRight;
        _up = cameraUp;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(_texture.Id);
        Rlgl.Begin(DrawMode.Quads);
    }

    /// <summary>A flat round shadow centred on <paramref name="ground"/> (raylib space), lying in the ground plane.</summary>
    public void Shadow(Vector3 ground, float radiusX, float radiusZ, byte alpha)
    {
        var y = ground.Y + 0.01f;
        Rlgl.Color4ub(0, 0, 0, alpha);
        Rlgl.Normal3f(0f, 1f, 0f);

        // Counter-clockwise seen from above.
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex3f(ground.X - radiusX, y, ground.Z - radiusZ);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex3f(ground.X - radiusX, y, ground.Z + radiusZ);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex3f(ground.X + radiusX, y, ground.Z + radiusZ);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex3f(ground.X + radiusX, y, ground.Z - radiusZ);
    }

    /// <summary>A round sprite facing the camera, centred on <paramref name="centre"/> (raylib space).</summary>
    public void Billboard(Vector3 centre, float size, Color color)
    {
        var r = _right * (size * 0.5f);
        var u = _up * (size * 0.5f);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(0f, 1f);
        Vertex(centre - r - u);
        Rlgl.TexCoord2f(1f, 1f);
        Vertex(centre + r - u);
        Rlgl.TexCoord2f(1f, 0f);
        Vertex(centre + r + u);
        Rlgl.TexCoord2f(0f, 0f);
        Vertex(centre - r + u);
    }

    public void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => RL.UnloadTexture(_texture);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
