using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Covershot.Engine.Raylib;

/// <summary>The game's look: one directional light, ambient from the sky and the ground, up to four point lights, linear distance fog,
/// per-object colour, a generated surface pattern and a rim glow.</summary>
/// <remarks>GLSL 330 where the context has OpenGL 3.3, else GLSL 100 (OpenGL ES 2 / 2.1).</remarks>
internal sealed class LitShader : IDisposable
{
    public const int MaxPointLights = 4;

    // One vertex program for both versions; version 100 maps the in/out keywords onto its attribute/varying ones, so
    // the program takes no in/out function parameters.
    private const string VertexBody = """
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 worldPos; out vec3 worldNormal; out vec2 meshUv;
        void main() {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = mat3(matNormal) * vertexNormal;
            meshUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One fragment program for both versions; version 100 writes its colour through the name version 330 declares.
    // PATTERN compiles the pattern in, CUTOUT its holes as well: a software renderer pays for a texture read in every
    // pixel even where a branch skips it, and for a discard in early depth tests, so plain surfaces go without both.
    // surface: x the mapping (1 world, 2 the mesh's own), y metres per repeat, z the pattern's strength. The pattern is
    // painted around a half, so doubling it lightens as well as darkens.
    private const string FragmentBody = """
        uniform sampler2D texture0;
        uniform vec4 colDiffuse; uniform vec3 emission; uniform float unlit; uniform vec4 surface; uniform vec3 rim;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambient; uniform vec3 groundAmbient; uniform vec3 viewPos;
        uniform vec3 fogColor; uniform vec2 fogRange;
        uniform int pointCount; uniform vec3 pointPos[4]; uniform vec3 pointColor[4]; uniform float pointRange[4];
        void main() {
            vec3 n = normalize(worldNormal);
            vec3 base = colDiffuse.rgb;
        #ifdef PATTERN
            vec2 uv = meshUv;
            if (surface.x < 1.5) {
                // Projected along the surface's main axis, V downwards so the pattern's top is up.
                vec3 a = abs(n);
                uv = (a.y > a.x && a.y > a.z ? worldPos.xz : (a.x > a.z ? vec2(worldPos.z, -worldPos.y) : vec2(worldPos.x, -worldPos.y))) / surface.y;
            }
            vec4 t = texture(texture0, uv);
        #ifdef CUTOUT
            if (t.a < 0.5) discard;
        #endif
            base *= mix(vec3(1.0), t.rgb * 2.0, surface.z);
        #endif
            vec3 toEye = viewPos - worldPos;
            float eyeDistance = length(toEye);
            vec3 light = mix(groundAmbient, ambient, n.y * 0.5 + 0.5) + lightColor * max(dot(n, -lightDir), 0.0);
            for (int i = 0; i < 4; i++) {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - worldPos;
                float dist = length(d);
                float fade = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            float edge = 1.0 - max(dot(n, toEye / max(eyeDistance, 0.0001)), 0.0);
            vec3 rgb = mix(base * light + emission + rim * (edge * edge * edge), base, unlit);
            float fog = clamp((eyeDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0) * (1.0 - unlit);
            finalColor = vec4(mix(rgb, fogColor, fog), colDiffuse.a);
        }
        """;

    private const string Version330 = "#version 330\n";

    private const string Fragment330 = """
        in vec3 worldPos; in vec3 worldNormal; in vec2 meshUv; out vec4 finalColor;

        """ + FragmentBody;

    private const string Version100 = "#version 100\n";

    private const string Vertex100 = """
        #define in attribute
        #define out varying

        """ + VertexBody;

    private const string Fragment100 = """
        precision mediump float;
        varying vec3 worldPos; varying vec3 worldNormal; varying vec2 meshUv;
        #define finalColor gl_FragColor
        #define texture texture2D

        """ + FragmentBody;

    // The plain program's sources, for the bare raylib side of the render benchmark.
    internal const string Vs330 = Version330 + VertexBody;
    internal const string Fs330 = Version330 + Fragment330;
    internal const string Vs100 = Version100 + Vertex100;
    internal const string Fs100 = Version100 + Fragment100;

    private const string Pattern = "#define PATTERN\n";
    private const string Cutout = "#define PATTERN\n#define CUTOUT\n";

    private readonly LitProgram plain;
    private readonly LitProgram patterned;
    private readonly LitProgram cutout;

    /// <param name="glsl100">Use the GLSL 100 version even where 330 would do (to test the fallback).</param>
    public LitShader(bool glsl100 = false)
    {
        bool modern = !glsl100 && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        LitProgram?[] variants = modern ? Compile(Version330, VertexBody, Fragment330) : [null, null, null];
        GlslVersion = 330;
        if (Array.IndexOf(variants, null) >= 0)
        {
            Release(variants);
            variants = Compile(Version100, Vertex100, Fragment100);
            GlslVersion = 100;
        }
        if (Array.IndexOf(variants, null) >= 0)
        {
            Release(variants);
            throw new InvalidOperationException("The lit shader did not compile (see the raylib warnings above).");
        }
        plain = variants[0]!;
        patterned = variants[1]!;
        cutout = variants[2]!;
    }

    /// <summary>The GLSL version that compiled: 330 or 100.</summary>
    public int GlslVersion { get; }

    private static LitProgram?[] Compile(string version, string vertex, string fragment) =>
    [
        LitProgram.TryCompile(version + vertex, version + fragment),
        LitProgram.TryCompile(version + vertex, version + Pattern + fragment),
        LitProgram.TryCompile(version + vertex, version + Cutout + fragment),
    ];

    private static void Release(LitProgram?[] variants)
    {
        foreach (LitProgram? program in variants) program?.Dispose();
    }

    /// <remarks><paramref name="groundAmbient"/> lights surfaces facing down, sideways ones get its mean with <paramref name="ambient"/>; null: <paramref name="ambient"/> all round.</remarks>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3? groundAmbient = null)
    {
        Vector3 ground = groundAmbient ?? ambient;
        plain.SetScene(lightDirection, lightColor, ambient, ground, fogColor, fogRange);
        patterned.SetScene(lightDirection, lightColor, ambient, ground, fogColor, fogRange);
        cutout.SetScene(lightDirection, lightColor, ambient, ground, fogColor, fogRange);
    }

    public void SetView(Vector3 eye)
    {
        plain.SetView(eye);
        patterned.SetView(eye);
        cutout.SetView(eye);
    }

    public void SetPointLightCount(int count)
    {
        plain.SetPointLightCount(count);
        patterned.SetPointLightCount(count);
        cutout.SetPointLightCount(count);
    }

    public void SetPointLight(int index, Vector3 position, Vector3 color, float range)
    {
        plain.SetPointLight(index, position, color, range);
        patterned.SetPointLight(index, position, color, range);
        cutout.SetPointLight(index, position, color, range);
    }

    /// <summary>Draws <paramref name="mesh"/> with a raylib-convention transform in a colour.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 raylibTransform, RlColor color, Vector3 emission, bool unlit) =>
        plain.Draw(mesh, raylibTransform, color, emission, unlit, null, Vector4.Zero, Vector3.Zero);

    /// <summary>Draws <paramref name="mesh"/> in a colour with a rim glow and, where <paramref name="pattern"/> is given, a pattern.</summary>
    /// <remarks>
    /// <paramref name="surface"/>: the pattern's mapping (1 world, 2 the mesh's coordinates), metres per repeat, strength,
    /// unused. <paramref name="holes"/>: the pattern's clear pixels are cut out.
    /// </remarks>
    public void Draw(RlMesh mesh, Matrix4x4 raylibTransform, RlColor color, Vector3 emission, bool unlit, Vector3 rim, Texture2D? pattern, Vector4 surface, bool holes)
    {
        LitProgram program = pattern is null ? plain : holes ? cutout : patterned;
        program.Draw(mesh, raylibTransform, color, emission, unlit, pattern, surface, rim);
    }

    public void Dispose()
    {
        plain.Dispose();
        patterned.Dispose();
        cutout.Dispose();
    }
}
