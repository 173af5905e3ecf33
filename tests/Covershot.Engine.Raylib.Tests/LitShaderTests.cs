/*
 * Builds the lit shader as GLSL 330 and as GLSL 100 in one open window and checks the version each
 * reports.
 */
namespace Covershot.Engine.Raylib.Tests;

public sealed class LitShaderTests
{
    [WindowFact]
    public void Both_shader_versions_compile_on_the_test_display()
    {
        using var session = new WindowSession();
        using var modern = new LitShader();
        using var fallback = new LitShader(glsl100: true);

        Assert.Equal(330, modern.GlslVersion);
        Assert.Equal(100, fallback.GlslVersion);
    }
}
