using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The one lighting model: a directional light plus a sky/ground ambient, over the material's colour times its
/// texture (with the texture's offset and scale), faded into the fog colour with distance from the eye. A second program draws many copies of one mesh in one call.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragDepth;
        void main() {
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    // For instancing raylib feeds each copy's matrix as an attribute and leaves only view * projection in mvp.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out float fragDepth;
        void main() {
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
            fragDepth = gl_Position.w;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in float fragDepth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            float fog = fogColor.a * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor.rgb, fog), base.a);
        }
        """;

    private readonly Program _single;
    private readonly Program _instanced;

    public LitShader()
    {
        _single = new Program(RL.LoadShaderFromMemory(VertexSource, FragmentSource));
        _instanced = new Program(RL.LoadShaderFromMemory(InstancedVertexSource, FragmentSource));

        // raylib 5.5 takes the per-instance matrix attribute from the model-matrix slot.
        _instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_instanced.Shader, "instanceTransform");
        White = _single.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>raylib's 1 x 1 white texture, for materials without one.</summary>
    public Texture2D White { get; }

    /// <summary>Both programs compiled and linked.</summary>
    public bool IsValid => RL.IsShaderValid(_single.Shader) && RL.IsShaderValid(_instanced.Shader);

    /// <summary>Sets the light for this frame; <paramref name="direction"/> is the way the light travels, in raylib space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientSky, Vector3 ambientGround)
    {
        _single.SetLight(direction, color, ambientSky, ambientGround);
        _instanced.SetLight(direction, color, ambientSky, ambientGround);
    }

    /// <summary>
    /// Sets the fog for this frame: surfaces fade into <paramref name="color"/> between <paramref name="start"/> and
    /// <paramref name="end"/> (distances from the eye along its view); an alpha of 0 turns it off.
    /// </summary>
    public void SetFog(Vector4 color, float start, float end)
    {
        _single.SetFog(color, start, end);
        _instanced.SetFog(color, start, end);
    }

    /// <summary>Draws one mesh; <paramref name="world"/> is already in raylib's form.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Color color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale)
    {
        _single.SetSurface(color, texture, uvOffset, uvScale);
        RL.DrawMesh(mesh, _single.Material, world);
    }

    /// <summary>Draws <paramref name="count"/> copies of one mesh with one surface; the matrices are in raylib's form.</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4* worlds, int count, Color color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale)
    {
        _instanced.SetSurface(color, texture, uvOffset, uvScale);
        RL.DrawMeshInstanced(mesh, _instanced.Material, worlds, count);
    }

    public void Dispose()
    {
        RL.UnloadShader(_single.Shader);
        RL.UnloadShader(_instanced.Shader);
    }

    /// <summary>One shader program with its material and uniform locations, looked up once.</summary>
    private sealed class Program
    {
        private readonly int _uvOffset;
        private readonly int _uvScale;
        private readonly int _lightDir;
        private readonly int _lightColor;
        private readonly int _ambientSky;
        private readonly int _ambientGround;
        private readonly int _fogColor;
        private readonly int _fogRange;
        private Vector2 _lastOffset = new(float.NaN);
        private Vector2 _lastScale = new(float.NaN);

        public Program(Shader shader)
        {
            Shader = shader;
            Material = RL.LoadMaterialDefault();
            Material.Shader = shader;
            _uvOffset = RL.GetShaderLocation(shader, "uvOffset");
            _uvScale = RL.GetShaderLocation(shader, "uvScale");
            _lightDir = RL.GetShaderLocation(shader, "lightDir");
            _lightColor = RL.GetShaderLocation(shader, "lightColor");
            _ambientSky = RL.GetShaderLocation(shader, "ambientSky");
            _ambientGround = RL.GetShaderLocation(shader, "ambientGround");
            _fogColor = RL.GetShaderLocation(shader, "fogColor");
            _fogRange = RL.GetShaderLocation(shader, "fogRange");
        }

        public Shader Shader { get; }

        public Material Material;

        public void SetLight(Vector3 direction, Vector3 color, Vector3 sky, Vector3 ground)
        {
            RL.SetShaderValue(Shader, _lightDir, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _ambientSky, sky, ShaderUniformDataType.Vec3);
            RL.SetShaderValue(Shader, _ambientGround, ground, ShaderUniformDataType.Vec3);
        }

        public void SetFog(Vector4 color, float start, float end)
        {
            RL.SetShaderValue(Shader, _fogColor, color, ShaderUniformDataType.Vec4);
            RL.SetShaderValue(Shader, _fogRange, new Vector2(start, end), ShaderUniformDataType.Vec2);
        }

        public void SetSurface(Color color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale)
        {
            var map = &Material.Maps[(int)MaterialMapIndex.Albedo];
            map->Color = color;
            map->Texture = texture;

            // DrawMesh draws at once, so a uniform set now holds for this draw; unchanged ones are not sent again.
            if (uvOffset != _lastOffset || uvScale != _lastScale)
            {
                RL.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2);
                RL.SetShaderValue(Shader, _uvScale, uvScale, ShaderUniformDataType.Vec2);
                _lastOffset = uvOffset;
                _lastScale = uvScale;
            }
        }
    }
}
