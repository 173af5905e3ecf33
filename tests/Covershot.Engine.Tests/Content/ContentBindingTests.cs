using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Ui;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

/// <summary>Button, slider and animation-event bindings of content, and where a call that cannot be made is told.</summary>
[Collection(ContentCollection.Name)]
public sealed class ContentBindingTests
{
    [Fact]
    public void A_dead_call_is_logged_by_the_runtime_of_its_buttons_scene_not_by_the_engine_made_last()
    {
        ContentLibrary library = Scene("""
            [ { "name": "A", "components": [ { "type": "Button", "onClick": { "calls": [ { "target": { "ref": "B" }, "method": "Pong" } ] } } ] },
              { "name": "B", "components": [ { "type": "FixtureReceiver" } ] } ]
            """);
        using var owner = new HeadlessHost();
        owner.Runtime.Scenes.AddSource(new ContentSceneSource(library));
        owner.Runtime.Scenes.LoadScene("Test");
        Button button = owner.Runtime.FindObjectOfType<Button>()!;
        int before = owner.Log.ErrorCount;
        using var other = new HeadlessHost();   // the engine this thread made last

        button.Click();
        button.Click();

        Assert.Equal((before + 1, 0), (owner.Log.ErrorCount, other.Log.ErrorCount));
    }
}
