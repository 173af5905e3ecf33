/*
 * Checks which calls on the shared GAManager become analytics events and with what fields. Each
 * test gets its own GameTestHost, calls the manager through its static Instance and reads back the
 * JSON events the host gathered. The host must therefore exist before the first call and is
 * disposed after each test.
 */
using Covershot.Game.Services;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Tests.Services;

public sealed class GAManagerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("critical", "Critical")]
    [InlineData("debug", "Debug")]
    [InlineData("error", "Error")]
    [InlineData("info", "Info")]
    [InlineData("warning", "Warning")]
    [InlineData("Warning", null)]
    [InlineData("fatal", null)]
    [InlineData("", null)]
    public void An_error_text_picks_its_severity_by_exact_name_and_is_the_message(string text, string? severity)
    {
        // One text serves as both severity name and message. "warning" gives severity "Warning"
        // with message "warning"; "Warning" differs in case, matches no name and yields no error
        // event.
        GAManager.Instance.LogErrorEvent(text);

        var errors = game.Events().Where(e => e.GetProperty("type").GetString() == "error").ToList();
        if (severity is null) Assert.Empty(errors);
        else
        {
            var error = Assert.Single(errors);
            Assert.Equal((severity, text), (error.GetProperty("severity").GetString(), error.GetProperty("message").GetString()));
        }
    }

    [Fact]
    public void Design_progression_and_resource_events_reach_the_service()
    {
        GAManager.Instance.LogDesignEvent("MainMenu:Start");
        GAManager.Instance.LogProgressionEvent(ProgressionStatus.Complete, "Indoor", "Episode0", "Level3", 0);
        GAManager.Instance.LogResourceEvent(true, "Coins", 50f, "Upgrade", "Damage");
        // The business call adds nothing to the list: the comparison below admits exactly three
        // types, in call order.
        GAManager.Instance.LogBusinessEvent(1, "a", "b", "c", "d");

        var events = game.Events();
        Assert.Equal(["design", "progression", "resource"], events.Select(e => e.GetProperty("type").GetString()));
        Assert.Equal("Complete", events[1].GetProperty("status").GetString());
        Assert.Equal("Sink", events[2].GetProperty("flow").GetString());
    }
}
