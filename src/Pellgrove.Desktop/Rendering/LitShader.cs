using System.Numerics;
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>
/// The board's one surface shader: a directional light with a sky/ground ambient, Blinn-Phong
/// highlights scaled by gloss, a rim of light on glossy surfaces, emission, texture × colour and
/// alpha. Textures with world tiling are mapped from the world position along the face's main
/// axis, so floors and walls tile evenly whatever their size.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Shared by the vertex stage (matte surfaces, lit once per corner) and the fragment stage
    // (glossy ones, lit per pixel so the highlight stays round). Flat matte faces under one
    // directional light come out the same either way, at a fraction of the cost on software GL.
    private const string Lighting =
        """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float gloss;
        uniform int unlit;
        uniform int perPixel;
        void shade(vec3 n, vec3 p, out vec3 lit, out vec3 added)
        {
            vec3 l = normalize(-lightDirection);
            vec3 v = normalize(viewPosition - p);
            vec3 h = normalize(l + v);
            float diffuse = max(dot(n, l), 0.0);
            // sky from above, warm bounce from the board below
            vec3 ambient = ambientColor * mix(0.55, 1.0, n.y * 0.5 + 0.5);
            float shininess = mix(12.0, 140.0, gloss);
            float specular = pow(max(dot(n, h), 0.0), shininess) * gloss * 1.6 * step(0.0, dot(n, l));
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * gloss * 0.35;
            lit = ambient + lightColor * diffuse;
            added = lightColor * specular + vec3(rim) * ambientColor;
        }
        """;

    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 vertexLit;
        out vec3 vertexAdded;
        """ + Lighting +
        """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vertexLit = vec3(1.0);
            vertexAdded = vec3(0.0);
            if (perPixel == 0 && unlit == 0) shade(fragNormal, fragPosition, vertexLit, vertexAdded);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Many copies of one piece in one draw: each copy brings its own model matrix; the
    // projection it gets is view × projection only.
    private const string InstancedVertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 vertexLit;
        out vec3 vertexAdded;
        """ + Lighting +
        """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            vertexLit = vec3(1.0);
            vertexAdded = vec3(0.0);
            if (perPixel == 0 && unlit == 0) shade(fragNormal, fragPosition, vertexLit, vertexAdded);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 vertexLit;
        in vec3 vertexAdded;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float tiling;
        out vec4 finalColor;
        """ + Lighting +
        """
        void main()
        {
            vec2 uv = fragTexCoord;
            if (tiling > 0.0)
            {
                vec3 an = abs(fragNormal);
                if (an.y >= an.x && an.y >= an.z) uv = vec2(fragPosition.x, -fragPosition.z);
                else if (an.x >= an.z) uv = vec2(fragPosition.z, -fragPosition.y);
                else uv = vec2(fragPosition.x, -fragPosition.y);
                uv *= tiling;
            }
            vec4 texel = texture(texture0, uv) * colDiffuse;
            if (unlit != 0)
            {
                finalColor = vec4(texel.rgb + emission, texel.a);
                return;
            }
            vec3 lit = vertexLit;
            vec3 added = vertexAdded;
            if (perPixel != 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                shade(n, fragPosition, lit, added);
            }
            vec3 color = texel.rgb * lit + added + emission;
            // a soft shoulder instead of a hard clip: sunlit pale wood keeps its grain and hue
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
            finalColor = vec4(color, texel.a);
        }
        """;

    /// <summary>Surfaces at least this glossy are lit per pixel; below it per corner.</summary>
    public const float PerPixelGloss = 0.4f;

    private readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _emission, _gloss, _tiling, _unlit, _perPixel;

    public LitShader(bool instanced = false)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the board shader did not compile");
        // raylib feeds per-copy matrices to the attribute named at the model-matrix slot
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _perPixel = Raylib.GetShaderLocation(Shader, "perPixel");
    }

    public Shader Shader { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPosition, viewPosition, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(float gloss, Vector3 emission, float tiling, bool unlit)
    {
        Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _unlit, unlit ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, _perPixel, !unlit && gloss >= PerPixelGloss ? 1 : 0, ShaderUniformDataType.Int);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
