using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tinmarsh.Engine.Rendering;
using Camera = Tinmarsh.Engine.Rendering.Camera;
using EngineColor = Tinmarsh.Engine.Mathematics.Color;
using Material = Tinmarsh.Engine.Rendering.Material;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// Draws the main camera's view: the sky behind everything, in one gradient; every active mesh renderer, culled
/// to the view, round ones at a level of detail by their size on screen, sorted so that equal surfaces of one mesh
/// come together, the opaque ones without blending and flushed to the GL half-way, runs of many drawn as one
/// instanced call, fading into the camera's fog with distance; then blob shadows and particles, each in one batch.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>Equal surfaces of one mesh at least this many are drawn in one instanced call.</summary>
    public const int InstancingThreshold = 8;

    /// <summary>Height of the ground that blob shadows lie on.</summary>
    public const float GroundHeight = 0f;

    private const float ShadowFadeHeight = 4f;
    private const byte ShadowAlpha = 200;

    /// <summary>The top bit of a sort key: the item is translucent, and the rest of the key is its nearness to the eye.</summary>
    private const ulong TranslucentKey = 1UL << 63;

    private readonly LitShader _lit;
    private readonly TextureLibrary _textures;
    private readonly PrimitiveMeshes _meshes = new();
    private readonly SoftSprites _sprites = new();
    private readonly Vector4[] _planes = new Vector4[6];

    private Item[] _items = new Item[256];
    private ulong[] _keys = new ulong[256];
    private Matrix4x4* _instances;
    private int _instanceCapacity;
    private int _count;
    private int _firstTranslucent;

    public SceneDrawer(LitShader lit, TextureLibrary textures)
    {
        _lit = lit;
        _textures = textures;
    }

    /// <summary>Renderers drawn in the last frame, after culling.</summary>
    public int VisibleCount => _count;

    /// <summary>Draw calls the meshes took in the last frame.</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Clears to the camera's colour, draws its sky and its view; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Camera camera)
    {
        RL.ClearBackground(ColorBytes.From(camera.ClearColor));

        // The sky is opaque too, and goes through raylib's batch: it is drawn out before blending comes back.
        Rlgl.DisableColorBlend();
        try
        {
            DrawSky(camera);
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.EnableColorBlend();
        }

        var t = camera.Transform;
        var view = ViewOf(camera);
        SetFrustum(camera.ViewMatrix * camera.ProjectionMatrix);
        Gather(camera);

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        RL.BeginMode3D(view);
        try
        {
            // Shadows lie on the opaque ground and translucent surfaces blend over both, so they come in between.
            SetLight();
            SetFog(camera);
            MeshDrawCalls = 0;

            // Opaque surfaces replace what lies under them; with blending on, software GL would still read and mix
            // every pixel they cover. Half-way through they are flushed, so that a software rasteriser draws the
            // sky and the first half while the rest is submitted; more flushes than one made frames slower there.
            Rlgl.DisableColorBlend();
            try
            {
                var half = _firstTranslucent / 2;
                DrawMeshes(0, half);
                GlFlush.Now();
                DrawMeshes(half, _firstTranslucent);
            }
            finally
            {
                Rlgl.EnableColorBlend();
            }

            var right = RaylibSpace.ToRaylib(t.Right);
            var up = RaylibSpace.ToRaylib(t.Up);
            _sprites.Begin(right, up);
            try
            {
                DrawShadows();
            }
            finally
            {
                _sprites.End();
            }

            DrawMeshes(_firstTranslucent, _count);
            _sprites.Begin(right, up);
            try
            {
                DrawParticles();
            }
            finally
            {
                _sprites.End();
            }
        }
        finally
        {
            // Leaving the 3D mode open would push raylib's matrix stack once per frame until it overflows.
            RL.EndMode3D();
        }
    }

    /// <summary>The camera as raylib sees it: our pose mirrored into raylib's space.</summary>
    public static Camera3D ViewOf(Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        return new Camera3D(
            RaylibSpace.ToRaylib(position),
            RaylibSpace.ToRaylib(position + t.Forward),
            RaylibSpace.ToRaylib(t.Up),
            camera.FieldOfView,
            CameraProjection.Perspective);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _sprites.Dispose();
        NativeMemory.Free(_instances);
        _instances = null;
    }

    private void Gather(Camera camera)
    {
        _count = 0;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        // Pixels per world unit at a depth of one unit along the view: a round shape's on-screen radius is its
        // world radius times this over its depth.
        var pixelsPerUnit = RL.GetScreenHeight() / (2f * MathF.Tan(camera.FieldOfView * (MathF.PI / 360f)));
        var renderers = MeshRenderer.Active;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            var kind = renderer.Mesh;
            var scale = PrimitiveMeshes.ScaleFor(kind, renderer.Size);
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(renderer.Offset) * renderer.Transform.LocalToWorldMatrix;

            // The mesh spans the unit box, so its bounds are the box's image: centre and half extents per world axis.
            var centre = world.Translation;
            var half = new Vector3(
                MathF.Abs(world.M11) + MathF.Abs(world.M21) + MathF.Abs(world.M31),
                MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32),
                MathF.Abs(world.M13) + MathF.Abs(world.M23) + MathF.Abs(world.M33)) * 0.5f;
            var radius = half.Length();
            if (!InView(centre, radius))
            {
                continue;
            }

            // A round shape's largest radius is its widest half extent, seen at the depth of its nearest point.
            var depth = Vector3.Dot(centre - eye, forward) - radius;
            var widest = MathF.Max(half.X, MathF.Max(half.Y, half.Z));
            var detail = depth > 0.01f ? PrimitiveMeshes.DetailFor(widest * pixelsPerUnit / depth) : 0;
            var mesh = _meshes.Get(kind, renderer.Size, detail, out var meshId);

            var material = renderer.SharedMaterial;
            var color = material?.Color ?? EngineColor.White;
            var texture = _textures.Get(material?.Texture);
            var uvOffset = material?.GetTextureOffset(Material.MainTextureId) ?? Vector2.Zero;
            var uvScale = material?.GetTextureScale(Material.MainTextureId) ?? Vector2.One;

            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _count * 2);
                Array.Resize(ref _keys, _count * 2);
            }

            var bytes = ColorBytes.From(color);
            _items[_count] = new Item
            {
                Mesh = mesh,
                World = RaylibSpace.ToRaylib(world),
                Color = bytes,
                Texture = texture,
                UvOffset = uvOffset,
                UvScale = uvScale,
                Centre = centre,
                Half = half,
                Shadow = renderer.CastsShadow && kind != PrimitiveMesh.Plane,
            };

            // Opaque first, by mesh, texture and colour so that equal surfaces lie together; then the translucent ones
            // from the farthest to the nearest, so that each blends over what lies behind it.
            if (bytes.A < 255)
            {
                var nearness = uint.MaxValue - (uint)Math.Clamp(Vector3.Distance(centre, eye) * 1024f, 0f, 4e9f);
                _keys[_count] = TranslucentKey | nearness;
            }
            else
            {
                _keys[_count] = ((ulong)(uint)meshId << 44) | ((ulong)(texture.Id & 0xFFF) << 32)
                    | ((uint)bytes.R << 24) | ((uint)bytes.G << 16) | ((uint)bytes.B << 8) | bytes.A;
            }
            _count++;
        }

        Array.Sort(_keys, _items, 0, _count);
        _firstTranslucent = _count;
        while (_firstTranslucent > 0 && (_keys[_firstTranslucent - 1] & TranslucentKey) != 0)
        {
            _firstTranslucent--;
        }
    }

    /// <summary>Elevation above the horizon, in degrees, at which the sky has its full top colour.</summary>
    private const float SkyFullElevation = 20f;

    /// <summary>
    /// The sky above the horizon, one gradient from the camera's sky colour down to its clear colour where the
    /// horizon crosses the screen; the ground and the fog meet it there. Nothing is drawn when the camera looks
    /// down so steeply that no sky is in view.
    /// </summary>
    private static void DrawSky(Camera camera)
    {
        var sky = camera.SkyColor;
        if (sky.A <= 0f)
        {
            return;
        }

        var forward = camera.Transform.Forward;
        var level = new Vector3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return;
        }

        var eye = camera.Transform.Position;
        var horizon = camera.WorldToScreenPoint(eye + (Vector3.Normalize(level) * camera.FarClip));
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var horizonY = horizon.Z > 0f ? (int)MathF.Min(MathF.Ceiling(horizon.Y * height / MathF.Max(1f, Tinmarsh.Engine.Input.Screen.Height)), height) : 0;
        if (horizonY <= 0)
        {
            return;
        }

        // The top of the screen shows the sky at the elevation it looks at, so a camera looking down sees a paler top.
        var pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * (180f / MathF.PI);
        var topElevation = (camera.FieldOfView * 0.5f) - pitch;
        var top = EngineColor.Lerp(camera.ClearColor, sky, Math.Clamp(topElevation / SkyFullElevation, 0f, 1f));
        RL.DrawRectangleGradientV(0, 0, width, horizonY, ColorBytes.From(top with { A = 1f }), ColorBytes.From(camera.ClearColor with { A = 1f }));
    }

    private void SetFog(Camera camera)
    {
        var fog = camera.FogColor;
        var on = fog.A > 0f && camera.FogEnd > camera.FogStart;
        _lit.SetFog(new Vector4(fog.R, fog.G, fog.B, on ? Math.Clamp(fog.A, 0f, 1f) : 0f), camera.FogStart, camera.FogEnd);
    }

    private void SetLight()
    {
        var light = DirectionalLight.Main;
        if (light is null)
        {
            var ambient = new Vector3(0.75f);
            _lit.SetLight(-Vector3.UnitY, Vector3.Zero, ambient, ambient * 0.8f);
            return;
        }

        var c = light.Color;
        var a = light.AmbientColor;
        var sky = new Vector3(a.R, a.G, a.B);
        _lit.SetLight(
            RaylibSpace.ToRaylib(light.Direction),
            new Vector3(c.R, c.G, c.B) * light.Intensity,
            sky * 1.15f,
            sky * 0.7f);
    }

    private void DrawMeshes(int from, int to)
    {
        var i = from;
        while (i < to)
        {
            ref var first = ref _items[i];
            var run = 1;
            var batchable = (_keys[i] & TranslucentKey) == 0;
            while (batchable && i + run < to && _keys[i + run] == _keys[i]
                   && _items[i + run].UvOffset == first.UvOffset && _items[i + run].UvScale == first.UvScale)
            {
                run++;
            }

            if (run >= InstancingThreshold)
            {
                EnsureInstances(run);
                for (var k = 0; k < run; k++)
                {
                    _instances[k] = _items[i + k].World;
                }

                _lit.DrawInstanced(first.Mesh, _instances, run, first.Color, first.Texture, first.UvOffset, first.UvScale);
                MeshDrawCalls++;
            }
            else
            {
                for (var k = 0; k < run; k++)
                {
                    ref var item = ref _items[i + k];
                    _lit.Draw(item.Mesh, item.World, item.Color, item.Texture, item.UvOffset, item.UvScale);
                    MeshDrawCalls++;
                }
            }

            i += run;
        }
    }

    private void DrawShadows()
    {
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            var bottom = item.Centre.Y - item.Half.Y;

            // Pieces of the ground itself reach below it and cast nothing; a blob fades as its object rises.
            if (!item.Shadow || bottom < GroundHeight - 0.05f)
            {
                continue;
            }

            var fade = 1f - Math.Clamp((bottom - GroundHeight) / ShadowFadeHeight, 0f, 1f);
            if (fade <= 0f)
            {
                continue;
            }

            var ground = RaylibSpace.ToRaylib(new Vector3(item.Centre.X, GroundHeight, item.Centre.Z));
            _sprites.Shadow(ground, (item.Half.X * 1.25f) + 0.05f, (item.Half.Z * 1.25f) + 0.05f, (byte)(ShadowAlpha * fade));
        }
    }

    private void DrawParticles()
    {
        var systems = ParticleSystem.Active;
        for (var s = 0; s < systems.Length; s++)
        {
            var system = systems[s];
            var positions = system.Positions;
            var sizes = system.Sizes;
            var colors = system.Colors;
            for (var p = 0; p < positions.Length; p++)
            {
                if (InView(positions[p], sizes[p]))
                {
                    _sprites.Billboard(RaylibSpace.ToRaylib(positions[p]), sizes[p], ColorBytes.From(colors[p]));
                }
            }
        }
    }

    private void SetFrustum(Matrix4x4 m)
    {
        // Planes of a row-vector view-projection with depth in [0, 1]: w ± x, w ± y, z, w - z.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = Normalize(c4 + c1);
        _planes[1] = Normalize(c4 - c1);
        _planes[2] = Normalize(c4 + c2);
        _planes[3] = Normalize(c4 - c2);
        _planes[4] = Normalize(c3);
        _planes[5] = Normalize(c4 - c3);
    }

    private bool InView(Vector3 centre, float radius)
    {
        for (var i = 0; i < _planes.Length; i++)
        {
            var p = _planes[i];
            if ((p.X * centre.X) + (p.Y * centre.Y) + (p.Z * centre.Z) + p.W < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        var length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }

    private void EnsureInstances(int count)
    {
        if (_instanceCapacity >= count)
        {
            return;
        }

        _instanceCapacity = Math.Max(count, Math.Max(64, _instanceCapacity * 2));
        _instances = (Matrix4x4*)NativeMemory.Realloc(_instances, (nuint)(_instanceCapacity * sizeof(Matrix4x4)));
    }

    private struct Item
    {
        public Mesh Mesh;
        public Matrix4x4 World;
        public Color Color;
        public Texture2D Texture;
        public Vector2 UvOffset;
        public Vector2 UvScale;
        public Vector3 Centre;
        public Vector3 Half;
        public bool Shadow;
    }
}
