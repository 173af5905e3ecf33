/*
 * Checks that validating content and playing it agree on which bindings can be called. A theory
 * builds a one-scene library for each row, compares the whole validation report with the expected
 * line, then loads the same scene, clicks, slides and advances time, and compares what the
 * receiver recorded. Small helpers write the scene JSON for buttons, sliders and animation events.
 * Two further tests cover where a dead call is reported when its prefab is placed twice, and which
 * runtime logs it when it is clicked.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Hosting;
using Covershot.Engine.Tests.Content.Fixtures;
using Covershot.Engine.Ui;
using static Covershot.Engine.Tests.Content.ContentTestFiles;

namespace Covershot.Engine.Tests.Content;

/// <summary>Button, slider and animation-event bindings are checked when content is built, by the rule the calls are made with;
/// a call that cannot be made is told by its own scene's runtime.</summary>
[Collection(ContentCollection.Name)]
public sealed class ContentBindingTests
{
    /// <summary>
    /// The second root of the button and slider scenes. Its name must stay B, because Call writes
    /// that name as the target.
    /// </summary>
    private const string Receiver = """{ "name": "B", "components": [ { "type": "FixtureReceiver" } ] }""";

    // Each machine has one state that calls its event halfway through its first tenth of a second.
    private const string Machines = """
        {
          "Pings": { "type": "StateMachineAsset", "states": [ { "name": "S", "length": 0.1, "events": [ { "time": 0.5, "function": "Ping" } ] } ] },
          "Says": { "type": "StateMachineAsset", "states": [ { "name": "S", "length": 0.1, "events": [ { "time": 0.5, "function": "Say", "stringArgument": "hi" } ] } ] },
          "Misspelt": { "type": "StateMachineAsset", "states": [ { "name": "S", "length": 0.1, "events": [ { "time": 0.5, "function": "Pnig" } ] } ] },
          "Toggles": { "type": "StateMachineAsset", "states": [ { "name": "S", "length": 0.1, "events": [ { "time": 0.5, "function": "Toggle" } ] } ] }
        }
        """;

    /// <summary>
    /// The button is object A with a single call, which is why reported paths begin with
    /// A.Button.onClick.calls[0].
    /// </summary>
    private static string Click(string call) =>
        $$"""[ { "name": "A", "components": [ { "type": "Button", "onClick": { "calls": [ {{call}} ] } } ] }, {{Receiver}} ]""";

    // In full: the physics tests have a Slider of their own.
    private static string Slide(string call) =>
        $$"""[ { "name": "A", "components": [ { "type": "Covershot.Engine.Ui.Slider", "onValueChanged": { "calls": [ {{call}} ] } } ] }, {{Receiver}} ]""";

    /// <summary>
    /// The receiver sits on the same object as the animator, since an animation event names a
    /// function but no target.
    /// </summary>
    private static string Animate(string machine) =>
        $$"""[ { "name": "C", "components": [ { "type": "FixtureReceiver" }, { "type": "StateAnimator", "controller": { "asset": "{{machine}}" } } ] } ]""";

    /// <summary>
    /// Writes the argument as quoted text whatever its type, so converting it is left to the
    /// binding: "3" must reach Add as a number, and "three" must be reported. With null the key is
    /// left out, which on a button means a call without argument and on a slider lets the event's
    /// own number through. An empty component name is written as it is, and the receiver's method
    /// is still found.
    /// </summary>
    private static string Call(string component, string method, string? argument = null) =>
        $$"""{ "target": { "ref": "B" }, "component": "{{component}}", "method": "{{method}}"{{(argument is null ? "" : $", \"argument\": \"{argument}\"")}} }""";

    // objects of scenes/Test.json, the one line the check reports (empty: none), and what playing it calls on the receiver
    public static TheoryData<string, string, string> Bindings => new()
    {
        { Click(Call("FixtureReceiver", "Add", "3")), "", "Add(3)" },
        { Click(Call("", "Ping")), "", "Ping()" },
        { Click(Call("GameObject", "SetActive", "false")), "", "OnDisable" },
        { Click(Call("FixtureReceiver", "Ad", "3")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureReceiver has no public method 'Ad'", "" },
        { Click(Call("", "Pong")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureReceiver has no public method 'Pong'", "" },
        { Click(Call("FixtureReciever", "Add", "3")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureReciever has no public method 'Add'", "" },
        { Click(Call("FixtureMarker", "Add", "3")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureMarker has no public method 'Add'", "" },
        { Click(Call("FixtureReceiver", "Add", "three")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureReceiver has no public method 'Add' that takes 'three'", "" },
        { Click(Call("FixtureReceiver", "Add")),
            "scenes/Test.json: A.Button.onClick.calls[0]: FixtureReceiver has no public method 'Add' that takes no argument", "" },
        { Click(Call("GameObject", "SetActiv", "false")),
            "scenes/Test.json: A.Button.onClick.calls[0]: GameObject has no public method 'SetActiv'", "" },
        { Click("""{ "target": { "ref": "B" }, "component": "FixtureReceiver" }"""),
            "scenes/Test.json: A.Button.onClick.calls[0]: the call names no method", "" },
        // A broken target is one line, of the reference: the call is not checked as well.
        { Click("""{ "target": { "ref": "Nobody" }, "method": "Ping" }"""),
            "scenes/Test.json: A.Button.onClick.calls[0].target: unresolved reference: no object at 'Nobody'", "" },
        { Slide(Call("FixtureReceiver", "Scale")), "", "Scale(0.75)" },
        { Slide(Call("FixtureReceiver", "Add")), "", "Add(1)" },
        { Slide(Call("FixtureReceiver", "Say", "hi")), "", "Say(hi)" },
        { Slide(Call("FixtureReceiver", "Say")),
            "scenes/Test.json: A.Covershot.Engine.Ui.Slider.onValueChanged.calls[0]: FixtureReceiver has no public method 'Say' that takes the event's number", "" },
        { Animate("Pings"), "", "Ping()" },
        { Animate("Says"), "", "Say(hi)" },
        { Animate("Misspelt"),
            "scenes/Test.json: C.StateAnimator.controller.states[0].events[0]: FixtureReceiver has no public method 'Pnig'", "" },
        { Animate("Toggles"),
            "scenes/Test.json: C.StateAnimator.controller.states[0].events[0]: FixtureReceiver has no public method 'Toggle'", "" },
    };

    /// <summary>
    /// A row gives the scene's objects, the expected report and the expected calls. Rows with a
    /// problem expect no calls, yet their scene must still load and play without throwing. The
    /// slider rows show the conversions: 0.75 reaches Scale as it is, reaches Add as 1 rather than
    /// cut down to 0, and is replaced by "hi" where the binding has its own argument.
    /// </summary>
    [Theory, MemberData(nameof(Bindings))]
    public void A_binding_the_check_passes_is_called_in_play_and_one_it_reports_is_not(string objects, string problem, string called)
    {
        ContentLibrary library = Scene(objects, ("assets/machines.json", Machines));

        // Comparing the full text, without its last line break, also fails on a second line about
        // the same binding; a clean report comes out as the empty string.
        Assert.Equal(problem, library.Validate().ToString().TrimEnd('\n'));

        using var host = new HeadlessHost();
        host.Runtime.Scenes.AddSource(new ContentSceneSource(library));
        host.Runtime.Scenes.LoadScene("Test");
        // Found before the clicks, so the lookup does not depend on B still being active: one
        // row's click switches it off.
        FixtureReceiver receiver = host.Runtime.FindObjectOfType<FixtureReceiver>()!;
        // A scene has a button, a slider or an animator, so the two loops and the time step below
        // can run for all rows; those that do not apply do nothing.
        foreach (Button button in host.Runtime.FindObjectsOfType<Button>()) button.Click();
        foreach (Slider slider in host.Runtime.FindObjectsOfType<Slider>()) slider.SetValue(0.75f);
        // The event is due at 0.5 of a 0.1 second state, so at 0.05 seconds; 0.2 seconds leaves
        // ample room, and the expected text still allows one call only.
        host.AdvanceSeconds(0.2);

        Assert.Equal(called, string.Join(" ", receiver.Calls));
    }

    [Fact]
    public void A_dead_call_in_a_prefab_placed_many_times_is_one_line_of_the_prefab_file()
    {
        ContentLibrary library = Scene("""[ { "prefab": "Panel", "name": "P1" }, { "prefab": "Panel", "name": "P2" } ]""",
            ("prefabs/Panel.json", """
                { "name": "Panel", "components": [ { "type": "FixtureReceiver" },
                    { "type": "Button", "onClick": { "calls": [ { "target": { "ref": "." }, "method": "Pong" } ] } } ] }
                """));

        // The path starts at the prefab's own root name, not at P1 or P2, and the fault is not
        // repeated for the second instance.
        Assert.Equal("prefabs/Panel.json: Panel.Button.onClick.calls[0]: FixtureReceiver has no public method 'Pong'", library.Validate().ToString().TrimEnd('\n'));
    }

    [Fact]
    public void A_dead_call_is_logged_by_the_runtime_of_its_buttons_scene_not_by_the_engine_made_last()
    {
        ContentLibrary library = Scene(Click(Call("", "Pong")));
        using var owner = new HeadlessHost();
        owner.Runtime.Scenes.AddSource(new ContentSceneSource(library));
        owner.Runtime.Scenes.LoadScene("Test");
        Button button = owner.Runtime.FindObjectOfType<Button>()!;
        // Loading has already logged the dead call, so the clicks are measured from this count and
        // not from zero.
        int before = owner.Log.ErrorCount;   // the build's own line of the dead call
        using var other = new HeadlessHost();   // the engine this thread made last

        // Clicked twice on purpose: the expected count rises by one, so a repeated click must not
        // log the same dead call again.
        button.Click();
        button.Click();

        Assert.Equal((before + 1, 0), (owner.Log.ErrorCount, other.Log.ErrorCount));
    }
}
