using System.Numerics;
using Raylib_cs;

namespace Pellgrove.Desktop.Rendering;

/// <summary>What a surface needs from the board shader; each combination is its own compiled program.</summary>
[Flags]
internal enum ShaderFeatures
{
    None = 0,
    /// <summary>Many copies in one draw, each with its own model matrix.</summary>
    Instanced = 1,
    /// <summary>Lit per pixel, with highlight and rim (glossy surfaces).</summary>
    PerPixel = 2,
    /// <summary>Texture × colour + emission, no light.</summary>
    Unlit = 4,
    /// <summary>The texture repeats in world units along the face's main axis.</summary>
    Tiled = 8,
    /// <summary>Darkened by the walls' shadows baked for the floor.</summary>
    ShadowReceiver = 16,
    /// <summary>
    /// With <see cref="Tiled"/>, on a mesh of flat faces: the world mapping is worked out per
    /// corner, which is exact when a triangle's corners share one normal, and spares every pixel
    /// the choice of axis.
    /// </summary>
    Faceted = 32,
    /// <summary>No picture: the colour alone, with no texture coordinates to carry or texels to read.</summary>
    Untextured = 64,
}

/// <summary>
/// The board's surface shader: a directional light with a sky/ground ambient, Blinn-Phong
/// highlights scaled by gloss, a rim of light on glossy surfaces, emission, texture × colour and
/// alpha. Textures with world tiling are mapped from the world position along the face's main
/// axis, so floors and walls tile evenly whatever their size.
/// Every surface kind gets a program compiled for just what it uses: on software GL a fragment
/// pays for every instruction in the program, taken branch or not, and most of the screen is
/// matte wood that needs a texture read and little else.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Shared by the vertex stage (matte surfaces, lit once per corner) and the fragment stage
    // (glossy ones, lit per pixel so the highlight stays round). Flat matte faces under one
    // directional light come out the same either way, at a fraction of the cost on software GL.
    private const string Lighting =
        """
        // towards the light, normalised once per frame on the CPU rather than once per pixel
        uniform vec3 toLight;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float gloss;
        void shade(vec3 n, vec3 p, out vec3 lit, out vec3 added)
        {
            vec3 l = toLight;
            vec3 v = normalize(viewPosition - p);
            vec3 h = normalize(l + v);
            float diffuse = max(dot(n, l), 0.0);
            // sky from above, warm bounce from the board below
            vec3 ambient = ambientColor * mix(0.55, 1.0, n.y * 0.5 + 0.5);
            float shininess = mix(12.0, 140.0, gloss);
            float specular = pow(max(dot(n, h), 0.0), shininess) * gloss * 1.6 * step(0.0, dot(n, l));
            // a cube by hand: software GL makes pow() out of a logarithm and an exponential
            float facing = 1.0 - max(dot(n, v), 0.0);
            float rim = facing * facing * facing * gloss * 0.35;
            lit = ambient + lightColor * diffuse;
            added = lightColor * specular + vec3(rim) * ambientColor;
        }
        """;

    private const string VertexSource =
        """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        #if defined(PER_PIXEL) || (defined(TILED) && !defined(FACETED))
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        #if defined(TILED) && defined(FACETED)
        uniform float tiling;
        #endif
        #if !defined(PER_PIXEL) && !defined(UNLIT)
        out vec3 vertexLit;
        out vec3 vertexAdded;
        #endif
        #ifdef SHADOW_RECEIVER
        // x, z of the baked area's first corner and 1 / its size; then the floor's height
        uniform vec4 shadowArea;
        uniform float groundY;
        out vec2 shadowUv;
        #endif
        """ + "\n" + Lighting + "\n" +
        """
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // the cofactor matrix turns normals like the inverse transpose (up to a scale that
            // normalising removes), without an inverse per corner; mirrored copies are never instanced
            mat3 m = mat3(model);
            vec3 worldNormal = normalize(cross(m[1], m[2]) * vertexNormal.x + cross(m[2], m[0]) * vertexNormal.y
                + cross(m[0], m[1]) * vertexNormal.z);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        #if defined(UNTEXTURED)
        #elif defined(TILED) && defined(FACETED)
            vec3 an = abs(worldNormal);
            vec2 uv;
            if (an.y >= an.x && an.y >= an.z) uv = vec2(world.x, -world.z);
            else if (an.x >= an.z) uv = vec2(world.z, -world.y);
            else uv = vec2(world.x, -world.y);
            fragTexCoord = uv * tiling;
        #else
            fragTexCoord = vertexTexCoord;
        #endif
        #if defined(PER_PIXEL) || (defined(TILED) && !defined(FACETED))
            fragPosition = world.xyz;
            fragNormal = worldNormal;
        #endif
        #if !defined(PER_PIXEL) && !defined(UNLIT)
            shade(worldNormal, world.xyz, vertexLit, vertexAdded);
        #endif
        #ifdef SHADOW_RECEIVER
            // only faces lying on the floor take the shadows, as they did when drawn over it; the
            // others read the picture's clear rim
            shadowUv = worldNormal.y > 0.5 && abs(world.y - groundY) < 0.01 ? (world.xz - shadowArea.xy) * shadowArea.zw : vec2(-1.0);
        #endif
        }
        """;

    private const string FragmentSource =
        """
        #if defined(PER_PIXEL) || (defined(TILED) && !defined(FACETED))
        in vec3 fragPosition;
        in vec3 fragNormal;
        #endif
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        #endif
        #if !defined(PER_PIXEL) && !defined(UNLIT)
        in vec3 vertexLit;
        in vec3 vertexAdded;
        #endif
        #ifdef SHADOW_RECEIVER
        in vec2 shadowUv;
        uniform sampler2D texture1;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        #if defined(TILED) && !defined(FACETED)
        uniform float tiling;
        #endif
        out vec4 finalColor;
        """ + "\n" + Lighting + "\n" +
        """
        void main()
        {
        #if defined(UNTEXTURED)
            vec4 texel = colDiffuse;
        #else
        #if defined(TILED) && !defined(FACETED)
            vec2 uv;
            vec3 an = abs(fragNormal);
            if (an.y >= an.x && an.y >= an.z) uv = vec2(fragPosition.x, -fragPosition.z);
            else if (an.x >= an.z) uv = vec2(fragPosition.z, -fragPosition.y);
            else uv = vec2(fragPosition.x, -fragPosition.y);
            uv *= tiling;
        #else
            vec2 uv = fragTexCoord;
        #endif
            vec4 texel = texture(texture0, uv) * colDiffuse;
        #endif
        #ifdef UNLIT
            finalColor = vec4(texel.rgb + emission, texel.a);
        #else
        #ifdef PER_PIXEL
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 lit, added;
            shade(n, fragPosition, lit, added);
        #else
            vec3 lit = vertexLit;
            vec3 added = vertexAdded;
        #endif
            vec3 color = texel.rgb * lit + added + emission;
            // a soft shoulder instead of a hard clip: sunlit pale wood keeps its grain and hue
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over * 5.0));
        #ifdef SHADOW_RECEIVER
            color *= 1.0 - texture(texture1, shadowUv).a;
        #endif
            finalColor = vec4(color, texel.a);
        #endif
        }
        """;

    /// <summary>Surfaces at least this glossy are lit per pixel; below it per corner.</summary>
    public const float PerPixelGloss = 0.4f;

    private readonly int _lightDirection, _lightColor, _ambient, _viewPosition, _emission, _gloss, _tiling, _shadowArea, _groundY;
    private float _lastGloss = float.NaN, _lastTiling = float.NaN;
    private Vector3 _lastEmission = new(float.NaN);

    /// <summary>The scene values this program last got (see <see cref="SetScene"/>).</summary>
    private int _sceneStamp = -1;

    public LitShader(ShaderFeatures features)
    {
        Features = features;
        var defines = "#version 330\n";
        if (features.HasFlag(ShaderFeatures.Instanced)) defines += "#define INSTANCED\n";
        if (features.HasFlag(ShaderFeatures.Unlit)) defines += "#define UNLIT\n";
        else if (features.HasFlag(ShaderFeatures.PerPixel)) defines += "#define PER_PIXEL\n";
        if (features.HasFlag(ShaderFeatures.Tiled)) defines += "#define TILED\n";
        if (features.HasFlag(ShaderFeatures.ShadowReceiver)) defines += "#define SHADOW_RECEIVER\n";
        if (features.HasFlag(ShaderFeatures.Faceted)) defines += "#define FACETED\n";
        if (features.HasFlag(ShaderFeatures.Untextured)) defines += "#define UNTEXTURED\n";
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"the board shader ({features}) did not compile");
        // raylib feeds per-copy matrices to the attribute named at the model-matrix slot
        if (features.HasFlag(ShaderFeatures.Instanced))
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        _lightDirection = Raylib.GetShaderLocation(Shader, "toLight");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _gloss = Raylib.GetShaderLocation(Shader, "gloss");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _shadowArea = Raylib.GetShaderLocation(Shader, "shadowArea");
        _groundY = Raylib.GetShaderLocation(Shader, "groundY");
    }

    public ShaderFeatures Features { get; }

    public Shader Shader { get; }

    /// <summary>The features a surface needs.</summary>
    public static ShaderFeatures FeaturesOf(Engine.Material material, bool instanced, bool receivesShadow, bool faceted)
    {
        var f = instanced ? ShaderFeatures.Instanced : ShaderFeatures.None;
        if (material.Unlit) f |= ShaderFeatures.Unlit;
        else
        {
            if (Engine.MathX.Clamp01(material.Gloss) >= PerPixelGloss) f |= ShaderFeatures.PerPixel;
            if (receivesShadow) f |= ShaderFeatures.ShadowReceiver;
        }
        if (material.Texture is null) f |= ShaderFeatures.Untextured;
        else if (material.TextureTiling > 0) f |= faceted ? ShaderFeatures.Tiled | ShaderFeatures.Faceted : ShaderFeatures.Tiled;
        return f;
    }

    /// <summary>
    /// Hands this program the frame's light and eye, once per <paramref name="stamp"/>: a program
    /// no surface of the frame uses is never touched.
    /// </summary>
    public void SetScene(int stamp, Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 viewPosition)
    {
        if (_sceneStamp == stamp) return;
        _sceneStamp = stamp;
        Set(_lightDirection, -Vector3.Normalize(lightDirection));
        Set(_lightColor, lightColor);
        Set(_ambient, ambient);
        Set(_viewPosition, viewPosition);
    }

    public void SetSurface(float gloss, Vector3 emission, float tiling)
    {
        // a uniform keeps its value between draws; only changes need sending
        if (gloss != _lastGloss && _gloss >= 0) { Raylib.SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float); _lastGloss = gloss; }
        if (emission != _lastEmission && _emission >= 0) { Set(_emission, emission); _lastEmission = emission; }
        if (tiling != _lastTiling && _tiling >= 0) { Raylib.SetShaderValue(Shader, _tiling, tiling, ShaderUniformDataType.Float); _lastTiling = tiling; }
    }

    /// <summary>Where the baked wall shadows lie: x, z of their first corner and 1 / their size.</summary>
    public void SetShadowArea(Vector4 area, float groundY)
    {
        if (_shadowArea >= 0) Raylib.SetShaderValue(Shader, _shadowArea, area, ShaderUniformDataType.Vec4);
        if (_groundY >= 0) Raylib.SetShaderValue(Shader, _groundY, groundY, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}

/// <summary>The board shader's programs, each compiled the first time a surface needs it.</summary>
internal sealed class LitShaderSet : IDisposable
{
    private readonly LitShader?[] _programs = new LitShader?[128];

    public LitShader Get(ShaderFeatures features) => _programs[(int)features] ??= new LitShader(features);

    public void Dispose()
    {
        foreach (var p in _programs) p?.Dispose();
        Array.Clear(_programs);
    }
}
