using System.Numerics;
using Raylib_cs;

namespace Tinmarsh.Engine.Raylib.Drawing;

/// <summary>
/// The one lighting model: a directional light plus a sky/ground ambient, over the material's colour times its
/// texture (with the texture's offset and scale), faded into the fog colour with distance from the eye. One program per drawing mode (one mesh, or many copies of it in one call) and per surface (textured or plain).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The light is worked out per vertex: on software GL the per-pixel cost of the fragment stage is most of a
    // frame, and over the flat faces and finely divided round ones of the primitive meshes the diffuse and the
    // sky/ground ambient vary so smoothly that interpolating them looks the same. Fog stays per pixel: the ground
    // spans the whole view in one triangle, and its fade is clamped inside it.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec3 fragLight;
        out float fragDepth;
        void main() {
        #ifdef INSTANCED
            // raylib feeds each copy's matrix as an attribute and leaves only view * projection in mvp.
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
        #endif
            float diffuse = max(dot(n, -lightDir), 0.0);
            fragLight = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + lightColor * diffuse;
            fragDepth = gl_Position.w;
        }
        """;

    private const string FragmentSource = """
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec3 fragLight;
        in float fragDepth;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            vec3 lit = base.rgb * fragLight;
            float fog = fogColor.a * clamp((fragDepth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor.rgb, fog), base.a);
        }
        """;

    // By drawing mode, then by whether a texture is read: [instanced * 2 + textured]. A surface without a texture
    // of its own skips the sampling, the dearest step left per pixel.
    private readonly Program[] _programs = new Program[4];

    public LitShader()
    {
        for (var i = 0; i < _programs.Length; i++)
        {
            var defines = "#version 330\n" + ((i & 2) != 0 ? "#define INSTANCED\n" : "") + ((i & 1) != 0 ? "#define TEXTURED\n" : "");
            _programs[i] = new Program(RL.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource));
            if ((i & 2) != 0)
            {
                // raylib 5.5 takes the per-instance matrix attribute from the model-matrix slot.
                _programs[i].Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_programs[i].Shader, "instanceTransform");
            }
        }

        White = _programs[0].Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>raylib's 1 x 1 white texture, for materials without one.</summary>
    public Texture2D White { get; }

    /// <summary>Every program compiled and linked.</summary>
    public bool IsValid
    {
        get
        {
            foreach (var program in _programs)
            {
                if (!RL.IsShaderValid(program.Shader))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Sets the light for this frame; <paramref name="direction"/> is the way the light travels, in raylib space.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientSky, Vector3 ambientGround)
    {
        foreach (var program in _programs)
        {
            program.SetLight(direction, color, ambientSky, ambientGround);
        }
    }

    /// <summary>
    /// Sets the fog for this frame: surfaces fade into <paramref name="color"/> between <paramref name="start"/> and
    /// <paramref name="end"/> (distances from the eye along its view); an alpha of 0 turns it off.
    /// </summary>
    public void SetFog(Vector4 color, float start, float end)
    {
        foreach (var program in _programs)
        {
            program.SetFog(color, start, end);
        }
    }

    /// <summary>Draws one mesh; <paramref name="world"/> is already in raylib's form.</summary>
    public void Draw(Mesh mesh, in Matrix4x4 world, Color color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale)
    {
        var program = _programs[texture.Id == White.Id ? 0 : 1];
        program.SetSurface(color, texture, uvOffset, uvScale);
        RL.DrawMesh(mesh, program.Material, world);
    }

    /// <summary>Draws <paramref name="count"/> copies of one mesh with one surface; the matrices are in raylib's form.</summary>
    public void DrawInstanced(Mesh mesh, Matrix4x4* worlds, int count, Color color, Texture2D texture, Vector2 uvOffset, Vector2 uvScale)
    {
        var program = _programs[texture.Id == White.Id ? 2 : 3];
        program.SetSurface(color, texture, uvOffset, uvScale);
        RL.DrawMeshInstanced(mesh, program.Material, worlds, count);
    }

    public void Dispose()
    {
        foreach (var program in _programs)
        {
            RL.UnloadShader(program.Shader);
        }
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
