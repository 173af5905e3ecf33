/*
 * Wraps one shader program and the material that draws with it. TryCompile builds the program, and
 * the constructor looks up the uniform locations and sends the first surface values. SetScene,
 * SetView and the point light methods send on every call, and the values stay in this program
 * until replaced, so they must come before the draws they should affect. Draw sends the per-object
 * values through SetSurface, which compares them with the last ones sent.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Covershot.Engine.Raylib;

/// <summary>One compiled variant of the <see cref="LitShader"/>: its uniforms' locations, the values last sent and a material to draw with.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>
    /// GetShaderLocation gives -1 for a uniform the compiled program does not use, and
    /// SetShaderValue skips that location. The variant without a pattern never reads surface, for
    /// example, yet the same code serves it.
    /// </summary>
    private readonly int locEmission, locUnlit, locSurface, locRim, locLightDir, locLightColor, locAmbient, locGroundAmbient, locViewPos, locFogColor, locFogRange, locPointCount;
    private readonly int[] locPointPos = new int[LitShader.MaxPointLights];
    private readonly int[] locPointColor = new int[LitShader.MaxPointLights];
    private readonly int[] locPointRange = new int[LitShader.MaxPointLights];
    private readonly Texture2D plain;
    /// <summary>
    /// The -1 starting values differ from the zeros the constructor passes to SetSurface, so that
    /// first call sends all four uniforms. From then on these fields must match what the program
    /// holds: a send that bypasses SetSurface could make a later, needed one be skipped.
    /// </summary>
    private Vector3 lastEmission = new(-1f);
    private float lastUnlit = -1f;
    private Vector4 lastSurface = new(-1f);
    private Vector3 lastRim = new(-1f);
    private RlMaterial material;

    private LitProgram(Shader shader)
    {
        Shader = shader;
        locEmission = GetShaderLocation(shader, "emission");
        locUnlit = GetShaderLocation(shader, "unlit");
        locSurface = GetShaderLocation(shader, "surface");
        locRim = GetShaderLocation(shader, "rim");
        locGroundAmbient = GetShaderLocation(shader, "groundAmbient");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogRange = GetShaderLocation(shader, "fogRange");
        locPointCount = GetShaderLocation(shader, "pointCount");
        for (int i = 0; i < LitShader.MaxPointLights; i++)
        {
            locPointPos[i] = GetShaderLocation(shader, $"pointPos[{i}]");
            locPointColor[i] = GetShaderLocation(shader, $"pointColor[{i}]");
            locPointRange[i] = GetShaderLocation(shader, $"pointRange[{i}]");
        }
        material = LoadMaterialDefault();
        material.Shader = shader;
        // Kept because Draw overwrites this slot: it serves draws without a pattern, and Dispose
        // puts it back.
        plain = material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        SetSurface(Vector3.Zero, unlit: false, Vector4.Zero, Vector3.Zero);
    }

    public Shader Shader { get; }

    /// <summary>The program of these sources, or null when they do not compile here.</summary>
    public static LitProgram? TryCompile(string vertex, string fragment)
    {
        Shader shader = LoadShaderFromMemory(vertex, fragment);
        return IsShaderValid(shader) ? new LitProgram(shader) : null;
    }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 groundAmbient, Vector3 fogColor, Vector2 fogRange)
    {
        SetShaderValue(Shader, locLightDir, lightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locAmbient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locGroundAmbient, groundAmbient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    public void SetView(Vector3 eye) => SetShaderValue(Shader, locViewPos, eye, ShaderUniformDataType.Vec3);

    public void SetPointLightCount(int count) => SetShaderValue(Shader, locPointCount, count, ShaderUniformDataType.Int);

    /// <summary>
    /// The index runs from 0 to MaxPointLights - 1; outside that the location arrays throw. Setting
    /// a light does not switch it on: the shader's loop stops at the count from SetPointLightCount,
    /// so with a count of 2 the light at index 2 is stored but adds nothing.
    /// </summary>
    public void SetPointLight(int index, Vector3 position, Vector3 color, float range)
    {
        SetShaderValue(Shader, locPointPos[index], position, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locPointColor[index], color, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, locPointRange[index], range, ShaderUniformDataType.Float);
    }

    public void Draw(RlMesh mesh, Matrix4x4 raylibTransform, RlColor color, Vector3 emission, bool unlit, Texture2D? pattern, Vector4 surface, Vector3 rim)
    {
        SetSurface(emission, unlit, surface, rim);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        // The material keeps its maps between draws, so a null pattern must put the plain texture
        // back, or the previous object's pattern would show on this one.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = pattern ?? plain;
        DrawMesh(mesh, material, raylibTransform);
    }

    // Uniforms stay set between draws: only changes are sent.
    private void SetSurface(Vector3 emission, bool unlit, Vector4 surface, Vector3 rim)
    {
        // The comparison is exact. After construction, a draw with emission (0, 0, 0) sends
        // nothing here and a following one with (1, 0, 0) sends once.
        if (emission != lastEmission)
        {
            SetShaderValue(Shader, locEmission, emission, ShaderUniformDataType.Vec3);
            lastEmission = emission;
        }
        // A float because the shader blends by it: 1 leaves the bare base colour, without light,
        // emission, rim or fog.
        float u = unlit ? 1f : 0f;
        if (u != lastUnlit)
        {
            SetShaderValue(Shader, locUnlit, u, ShaderUniformDataType.Float);
            lastUnlit = u;
        }
        if (surface != lastSurface)
        {
            SetShaderValue(Shader, locSurface, surface, ShaderUniformDataType.Vec4);
            lastSurface = surface;
        }
        if (rim != lastRim)
        {
            SetShaderValue(Shader, locRim, rim, ShaderUniformDataType.Vec3);
            lastRim = rim;
        }
    }

    public void Dispose()
    {
        // The material's shader is ours: unloading the material would unload it twice. The patterns belong to their
        // cache; the material frees only its own white texture.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = plain;
        UnloadMaterial(material);
        UnloadShader(Shader);
    }
}
