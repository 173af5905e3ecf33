/*
 * Drives the pointer through simulated input and checks which button gets the click, what the game
 * sees of the touch, how a button's state is drawn, and how calls stored as data run. Buttons made
 * by scene.AddButton write their name into the shared clicks list, which most tests compare with
 * the expected names. Host.Tap runs the frames it needs, whereas events sent straight to
 * scene.Input take effect only when Host.Advance is called. Overlapping buttons are placed at the
 * same Centre, so that only order or state can decide between them.
 */
using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class PointerTests : IDisposable
{
    private static readonly Vector2 Centre = new(540f, 960f);
    private static readonly Vector2 Size = new(300f, 200f);

    private readonly UiScene scene = new();
    /// <summary>
    /// Handed to the buttons and read by the assertions. The order of the names is the order of the
    /// clicks, and a fresh list exists for each test because xUnit builds a new instance.
    /// </summary>
    private readonly List<string> clicks = [];

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_later_sibling_gets_the_click()
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("under", canvas, Centre, Size, clicks);
        scene.AddButton("over", canvas, Centre, Size, clicks);
        scene.Host.Tap(Centre);

        Assert.Equal(["over"], clicks);
    }

    [Fact]
    public void A_canvas_of_a_higher_sort_order_lies_on_top_whatever_the_creation_order()
    {
        Canvas top = scene.AddCanvas("top", sortingOrder: 5);
        Canvas bottom = scene.AddCanvas("bottom", sortingOrder: 0);
        scene.AddButton("on-top", top, Centre, Size, clicks);
        scene.AddButton("below", bottom, Centre, Size, clicks);
        scene.Host.Tap(Centre);

        Assert.Equal(["on-top"], clicks);
    }

    /// <summary>
    /// Ways to change the upper button or the panel around it, one for each theory row; the switch
    /// in the test below applies them.
    /// </summary>
    public enum Cover
    {
        Inactive,
        RaycastTargetOff,
        GroupBlocksRaycastsOff,
        ButtonNotInteractable,
        GroupNotInteractable,
    }

    // What reaches the button below when the upper one is changed: a hidden or see-through element lets the click
    // through; a greyed-out one still covers what lies below and takes no click itself.
    [Theory]
    [InlineData(Cover.Inactive, "below")]
    [InlineData(Cover.RaycastTargetOff, "below")]
    [InlineData(Cover.GroupBlocksRaycastsOff, "below")]
    [InlineData(Cover.ButtonNotInteractable, "")]
    [InlineData(Cover.GroupNotInteractable, "")]
    public void Skipped_elements_let_the_pointer_through_and_disabled_ones_take_nothing(Cover cover, string expected)
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("below", canvas, Centre, Size, clicks);
        RectTransform panel = scene.Add("panel", canvas);
        // Anchors at opposite corners with no extra size stretch the panel over the whole canvas,
        // so Centre means the same point for the button inside it as for the one beneath. The
        // group cases change this panel, which leaves the lower button outside the group.
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        Button upper = scene.AddButton("upper", panel, Centre, Size, clicks);
        switch (cover)
        {
            case Cover.Inactive: upper.GameObject.SetActive(false); break;
            case Cover.RaycastTargetOff: upper.GetComponent<Image>()!.raycastTarget = false; break;
            case Cover.GroupBlocksRaycastsOff: panel.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Cover.ButtonNotInteractable: upper.interactable = false; break;
            case Cover.GroupNotInteractable: panel.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
        }
        scene.Host.Tap(Centre);

        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_element()
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("left", canvas, new Vector2(300f, 960f), Size, clicks);
        scene.AddButton("right", canvas, new Vector2(800f, 960f), Size, clicks);

        // Drag leaves the pointer pressed, which is why the release is sent separately. The left
        // button covers x 150 to 450 and the right one 650 to 950, so press and release fall on
        // different buttons and neither may click.
        scene.Host.Drag(new Vector2(300f, 960f), new Vector2(800f, 960f), frames: 4);
        scene.Input.PointerUp(new Vector2(800f, 960f));
        scene.Host.Advance(2);
        Assert.Empty(clicks);

        // Wandering off and coming back before the release still clicks: the release is on the pressed button.
        scene.Host.Drag(new Vector2(300f, 960f), new Vector2(310f, 1200f), frames: 2);
        // The drag ended at y 1200, above the button's top edge at 1060; this move brings the
        // pointer back inside before the release.
        scene.Input.PointerMove(new Vector2(305f, 965f));
        scene.Input.PointerUp(new Vector2(305f, 965f));
        scene.Host.Advance(2);
        Assert.Equal(["left"], clicks);
    }

    [Fact]
    public void A_click_arrives_before_update_and_the_game_still_sees_the_touch()
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("fire", canvas, Centre, Size, clicks);
        var watcher = scene.Runtime.CreateObject("watcher").AddComponent<TouchWatcher>();
        // The watcher gets the very list the button writes to, so its Update can see whether the
        // click has already been recorded.
        watcher.Clicks = clicks;

        scene.Host.Tap(Centre);

        Assert.Equal(["Began", "Ended"], watcher.Phases);
        Assert.Equal(1, watcher.ClicksSeenWithEnded);   // the click came in the same frame, before this Update
    }

    [Fact]
    public void A_canvas_inside_another_is_laid_out_by_its_parent_but_hit_in_its_own_sort_order()
    {
        Canvas outer = scene.AddCanvas("outer");
        RectTransform holder = scene.Add("holder", outer, new Vector2(540f, 960f), new Vector2(400f, 400f));
        holder.GameObject.AddComponent<Canvas>().sortingOrder = 10;
        // Positions inside the holder count from its lower-left corner, (340, 760), so (200, 200)
        // lands on Centre and the two buttons overlap exactly.
        scene.AddButton("inner", holder, new Vector2(200f, 200f), Size, clicks);
        scene.AddButton("outer-later", outer, Centre, Size, clicks);   // later sibling, but on a lower canvas
        scene.Host.Tap(Centre);

        Assert.Equal(["inner"], clicks);
    }

    [Fact]
    public void The_game_can_ask_whether_the_pointer_is_over_the_interface()
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("button", canvas, Centre, Size, clicks);
        scene.AddImage("decoration", canvas, new Vector2(100f, 100f), Size).raycastTarget = false;
        scene.Add("label", canvas, new Vector2(900f, 1700f), Size).GameObject.AddComponent<Text>().text = "SCORE";   // labels let the pointer through
        // The query is answered from a laid-out frame, so one has to run first. Each of the three
        // points is the middle of an element, and only the button may count as interface.
        scene.Host.Advance();

        Assert.True(scene.Ui.IsPointerOverUi(Centre));
        Assert.False(scene.Ui.IsPointerOverUi(new Vector2(100f, 100f)));
        Assert.False(scene.Ui.IsPointerOverUi(new Vector2(900f, 1700f)));
    }

    [Fact]
    public void A_held_button_is_drawn_tinted_and_smaller()
    {
        Canvas canvas = scene.AddCanvas();
        Button button = scene.AddButton("button", canvas, Centre, Size, clicks);
        scene.Host.Advance();
        var idle = scene.Ui.DrawList.Commands[0];

        scene.Input.PointerDown(Centre);
        scene.Host.Advance();
        var held = scene.Ui.DrawList.Commands[0];

        // The image keeps its default colour here, so the tint shows unmixed; the next test covers
        // the product of both colours.
        Assert.Equal(button.colors.pressedColor, held.Color);
        Assert.Equal(Size.X * button.pressedScale, held.Width, 2);
        // A smaller box about the same centre moves its left edge right by half the lost width. At
        // a scale of 0.9, for example, 300 becomes 270 and X grows by 15.
        Assert.Equal(idle.X + (idle.Width * 0.5f), held.X + (held.Width * 0.5f), 2);   // shrunk about its centre
    }

    /// <summary>
    /// The last row hovers over a button that is not interactable: being disabled wins over being
    /// highlighted.
    /// </summary>
    [Theory]
    [InlineData(false, true, SelectionState.Normal)]
    [InlineData(true, true, SelectionState.Highlighted)]
    [InlineData(true, false, SelectionState.Disabled)]
    public void The_state_tints_the_target_graphic(bool hover, bool interactable, SelectionState state)
    {
        Canvas canvas = scene.AddCanvas();
        Button button = scene.AddButton("button", canvas, Centre, Size, clicks);
        button.interactable = interactable;
        button.GetComponent<Image>()!.color = new Color(1f, 0.5f, 0.5f);
        scene.Input.PointerMove(hover ? Centre : new Vector2(10f, 10f));   // the mouse, no button held
        scene.Host.Advance(2);

        Assert.Equal(state, button.CurrentState);
        Assert.Equal(new Color(1f, 0.5f, 0.5f) * button.colors.For(state), scene.Ui.DrawList.Commands[0].Color);
    }

    [Fact]
    public void Scene_data_calls_reach_a_component_operation_with_its_argument_and_bad_ones_are_logged()
    {
        Canvas canvas = scene.AddCanvas();
        Button button = scene.AddButton("button", canvas, Centre, Size, clicks);
        GameObject panel = scene.Runtime.CreateObject("Panel");
        var counter = panel.AddComponent<Counter>();
        // The argument is stored as text and has to be converted to the parameter's type, here "3"
        // to an int. The next call names "GameObject" as its component to reach the object itself.
        // The faulty call comes last and must end in a log entry without stopping the click.
        button.onClick.calls.Add(new UiCall { target = panel, component = nameof(Counter), method = nameof(Counter.Add), argument = "3" });
        button.onClick.calls.Add(new UiCall { target = panel, component = "GameObject", method = "SetActive", argument = "false" });
        button.onClick.calls.Add(new UiCall { target = panel, method = "NoSuchOperation" });

        scene.Host.Tap(Centre);

        Assert.Equal(3, counter.total);
        Assert.False(panel.ActiveSelf);
        Assert.True(scene.Logged.Contains(LogLevel.Error, "Panel has no public method 'NoSuchOperation'"));
        Assert.Equal(["button"], clicks);   // the code listener still ran
    }

    // The content check binds each call; the first click takes that binding only while what it rests on is unchanged.
    [Theory, InlineData("target"), InlineData("argument"), InlineData("components"), InlineData("nothing")]
    public void A_call_bound_by_the_content_check_follows_changes_made_before_its_first_click(string changed)
    {
        Canvas canvas = scene.AddCanvas();
        Button button = scene.AddButton("button", canvas, Centre, Size, clicks);
        GameObject first = scene.Runtime.CreateObject("First");
        GameObject second = scene.Runtime.CreateObject("Second");
        Counter firstCounter = first.AddComponent<Counter>();
        Counter secondCounter = second.AddComponent<Counter>();
        var call = new UiCall { target = first, method = nameof(Counter.Add), argument = "3" };
        // The call is edited after being added, so the test relies on the button reading this same
        // object when it is clicked.
        button.onClick.calls.Add(call);
        ((IBindingCheck)button.onClick).CheckBindings(new ContentReport(), "scenes/Test.json", "button");

        Counter? added = null;
        switch (changed)
        {
            case "target": call.target = second; break;
            case "argument": call.argument = "5"; break;
            case "components":
                // The call still names the same object, but the Counter found during the check is
                // gone. Both taps must reach the replacement, and the destroyed one must stay at
                // 0.
                scene.Runtime.Destroy(firstCounter);
                added = first.AddComponent<Counter>();
                break;
        }
        scene.Host.Tap(Centre);
        scene.Host.Tap(Centre);

        // Totals of the first, second and replacement counters after two taps: an argument of 3
        // gives 6, and the changed argument of 5 gives 10.
        var expected = changed switch
        {
            "target" => (0, 6, 0),
            "argument" => (10, 0, 0),
            "components" => (0, 0, 6),
            _ => (6, 0, 0),
        };
        Assert.Equal(expected, (firstCounter.total, secondCounter.total, added?.total ?? 0));
    }

    private sealed class TouchWatcher : Behaviour
    {
        public List<string> Phases { get; } = [];
        public List<string> Clicks { get; set; } = [];
        public int ClicksSeenWithEnded { get; private set; }

        protected override void Update()
        {
            // Frames without a touch are skipped, so Phases holds only the frames in which a touch
            // was reported.
            if (Input.TouchCount == 0) return;
            TouchPhase phase = Input.GetTouch(0).Phase;
            Phases.Add(phase.ToString());
            // Taken during the frame that reports the release. If clicks were delivered after
            // Update, this would stay 0.
            if (phase == TouchPhase.Ended) ClicksSeenWithEnded = Clicks.Count;
        }
    }

    private sealed class Counter : Behaviour
    {
        public int total;

        /// <summary>
        /// Public because the calls look it up by name; adding rather than assigning makes a missed
        /// or repeated call visible in the total.
        /// </summary>
        public void Add(int amount) => total += amount;
    }
}
