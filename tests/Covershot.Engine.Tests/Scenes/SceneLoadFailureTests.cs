/*
 * Loads scenes that throw at different stages and checks the exit code and the log. The
 * constructor registers two sources: a registry whose functions throw, apart from Fine, and a
 * source whose Prepare throws. The log has its memory sink before the host is made, so the sink
 * can see what the host logs from its start.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;

namespace Covershot.Engine.Tests.Scenes;

/// <summary>A scene that cannot be made ends the run with one line and exit code 1; the run never waits on it.</summary>
public sealed class SceneLoadFailureTests : IDisposable
{
    private readonly MemoryLogSink lines = new();
    private readonly HeadlessHost host;

    public SceneLoadFailureTests()
    {
        var log = new EngineLog();
        log.AddSink(lines);
        host = new HeadlessHost(log: log);
        host.Runtime.Scenes.AddSource(new SceneRegistry()
            .Register("Broken", _ => throw new InvalidOperationException("no such prefab"))
            .Register("TooBig", _ => throw new OutOfMemoryException("heap limit"))
            .Register("Fine", _ => [new GameObject("fine")]));
        host.Runtime.Scenes.AddSource(new UnpreparableSource());
    }

    public void Dispose() => host.Dispose();

    private sealed class UnpreparableSource : ISceneSource
    {
        /// <summary>
        /// Claims the name, so the load gets as far as Prepare and is not refused as an unknown
        /// scene.
        /// </summary>
        public bool Contains(string name) => name == "Unreadable";

        public PreparedScene Prepare(string name, IProgress<float>? progress) => throw new IOException("scene file is unreadable");
    }

    [Theory]
    [InlineData("Broken", "InvalidOperationException: no such prefab")]
    [InlineData("TooBig", "OutOfMemoryException: heap limit")]
    [InlineData("Unreadable", "IOException: scene file is unreadable")]
    public void A_scene_that_cannot_be_prepared_or_built_ends_the_run_with_one_line_and_exit_code_1(string scene, string fault)
    {
        host.Runtime.Scenes.LoadScene("Fine");

        // The exception must not reach the caller; it shows as the quit request, the exit code and
        // the log line below.
        host.Runtime.Scenes.LoadScene(scene);

        Assert.True(host.Runtime.QuitRequested);
        Assert.Equal(SceneManager.LoadFailureExitCode, host.Runtime.ExitCode);
        (LogLevel level, string line) = Assert.Single(lines.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Error, level);
        Assert.EndsWith($" error: Scene '{scene}' could not be loaded: {fault}", line);
        Assert.DoesNotContain('\n', line);
    }
}
