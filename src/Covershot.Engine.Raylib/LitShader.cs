using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Covershot.Engine.Raylib;

/// <summary>The game's look: one directional light, ambient, up to four point lights, linear distance fog and per-object colour.</summary>
/// <remarks>GLSL 330 where the context has OpenGL 3.3, else GLSL 100 (OpenGL ES 2 / 2.1).</remarks>
internal sealed unsafe class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // One vertex program for both versions; version 100 maps the in/out keywords onto its attribute/varying ones, so
    // the program takes no in/out function parameters.
    private const string VertexBody = """
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 worldPos; out vec3 worldNormal;
        void main() {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string Vs330 = """
        #version 330

        """ + VertexBody;

    // One fragment program for both versions; version 100 writes its colour through the name version 330 declares.
    private const string FragmentBody = """
        uniform vec4 colDiffuse; uniform vec3 emission; uniform float unlit;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 viewPos;
        uniform vec3 fogColor; uniform vec2 fogRange;
        uniform int pointCount; uniform vec3 pointPos[4]; uniform vec3 pointColor[4]; uniform float pointRange[4];
        void main() {
            vec3 n = normalize(worldNormal);
            vec3 light = ambient + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < 4; i++) {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - worldPos;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 rgb = mix(colDiffuse.rgb * light + emission, colDiffuse.rgb, unlit);
            float fog = clamp((length(viewPos - worldPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0) * (1.0 - unlit);
            finalColor = vec4(mix(rgb, fogColor, fog), colDiffuse.a);
        }
        """;

    internal const string Fs330 = """
        #version 330
        in vec3 worldPos; in vec3 worldNormal; out vec4 finalColor;

        """ + FragmentBody;

    internal const string Vs100 = """
        #version 100
        #define in attribute
        #define out varying

        """ + VertexBody;

    internal const string Fs100 = """
        #version 100
        precision mediump float;
        varying vec3 worldPos; varying vec3 worldNormal;
        #define finalColor gl_FragColor

        """ + FragmentBody;

    private readonly int locEmission, locUnlit, locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange, locPointCount;
    private readonly int[] locPointPos = new int[MaxPointLights];
    private readonly int[] locPointColor = new int[MaxPointLights];
    private readonly int[] locPointRange = new int[MaxPointLights];
    private Vector3 lastEmission = new(-1f);
    private float lastUnlit = -1f;
    private RlMaterial material;

    /// <param name="glsl100">Use the GLSL 100 version even where 330 would do (to test the fallback).</param>
    public LitShader(bool glsl100 = false)
    {
        bool modern = !glsl100 && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        Shader = modern ? LoadShaderFromMemory(Vs330, Fs330) : default;
        GlslVersion = 330;
        if (!IsShaderValid(Shader))
        {
            Shader = LoadShaderFromMemory(Vs100, Fs100);
            GlslVersion = 100;
        }
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (see the raylib warnings above).");
        locEmission = GetShaderLocation(Shader, "emission");
        locUnlit = GetShaderLocation(Shader, "unlit");
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locAmbient = GetShaderLocation(Shader, "ambient");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locFogColor = GetShaderLocation(Shader, "fogColor");
        locFogRange = GetShaderLocation(Shader, "fogRange");
        locPointCount = GetShaderLocation(Shader, "pointCount");
        for (int i = 0; i < MaxPointLights; i++)
        {
            locPointPos[i] = GetShaderLocation(Shader, $"pointPos[{i}]");
            locPointColor[i] = GetShaderLocation(Shader, $"pointColor[{i}]");
            locPointRange[i] = GetShaderLocation(Shader, $"pointRange[{i}]");
        }
        material = LoadMaterialDefault();
        material.Shader = Shader;
        SetSurface(Vector3.Zero, unlit: false);
    }

    public Shader Shader { get; }

    /// <summary>The GLSL version that compiled: 330 or 100.</summary>
    public int GlslVersion { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(Shader, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetView(Vector3 eye) => SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);

    public void SetPointLightCount(int count) => SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);

    public void SetPointLight(int index, Vector3 position, Vector3 color, float range)
    {
        SetShaderValue(Shader, locPointPos[index], position, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locPointColor[index], color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locPointRange[index], range, ShaderUniformDataType.Float);
    }

    /// <summary>Draws <paramref name="mesh"/> with a raylib-convention transform in a colour.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 raylibTransform, RlColor color, Vector3 emission, bool unlit)
    {
        SetSurface(emission, unlit);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        DrawMesh(mesh, material, raylibTransform);
    }

    // Uniforms stay set between draws: only changes are sent.
    private void SetSurface(Vector3 emission, bool unlit)
    {
        if (emission != lastEmission)
        {
            SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec3);
            lastEmission = emission;
        }
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            SetShaderValue(Shader, locUnlit, u, ShaderUniformDataType.Float);
            lastUnlit = u;
        }
    }

    public void Dispose()
    {
        // The material's shader is ours: unloading the material would unload it twice.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(material);
        UnloadShader(Shader);
    }
}
