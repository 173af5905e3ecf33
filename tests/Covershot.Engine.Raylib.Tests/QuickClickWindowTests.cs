/*
 * Sends presses and releases to the window with no frame between them and checks that the engine
 * still sees each one. A FakeX11Input injects the events, session.Run plays the frames, and
 * recorder behaviours note in Update what the engine's Input reports. The recorders' lists are
 * then compared with the exact expected sequence, so a lost, merged or reordered event fails the
 * test.
 */
using Covershot.Engine.Input;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Raylib.Tests;

/// <summary>Clicks whose press and release reach the window between two frames, as a touchpad tap does.</summary>
public sealed class QuickClickWindowTests
{
    private sealed class PhaseRecorder : Behaviour
    {
        public readonly List<TouchPhase> Phases = [];

        protected override void Update()
        {
            // Frames without a touch add nothing, so the list holds one entry per touched frame
            // and says nothing of gaps between clicks.
            if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase);
        }
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_click_within_one_frame_reaches_the_engine_as_a_press_and_a_release(int clicks)
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        PhaseRecorder recorder = session.Runtime.CreateObject("recorder").AddComponent<PhaseRecorder>();
        fake.MoveTo((int)session.Window.Position.X + 200, (int)session.Window.Position.Y + 300);
        // The pointer is moved and a few frames run first, so that the move is over before the
        // click starts.
        session.Run(3);

        for (int i = 0; i < clicks; i++)
        {
            fake.Button(1, down: true);
            fake.Button(1, down: false);
        }
        // A click needs one frame for Began and another for Ended, and two frames are spare: two
        // clicks get 6 frames for their 4 phases. An extra phase in the spare frames would show up
        // too.
        session.Run(2 * clicks + 2);

        TouchPhase[] one = [TouchPhase.Began, TouchPhase.Ended];
        Assert.Equal(Enumerable.Repeat(one, clicks).SelectMany(p => p), recorder.Phases);
    }

    [WindowFact]
    public void An_Esc_pressed_and_released_within_one_frame_asks_for_one_pause()
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        int pauses = 0;
        session.Runtime.PauseRequested += () => pauses++;
        session.Run(2);

        fake.Escape(down: true);
        fake.Escape(down: false);
        session.Run(3);

        Assert.Equal(1, pauses);
    }

    private sealed class KeyRecorder : Behaviour
    {
        public readonly List<string> Frames = [];

        protected override void Update()
        {
            string seen = "";
            // Enum.GetValues goes by numeric value, so the order within one frame's text is that
            // of the key codes, not of the events. That is why "R+ Period-" names R first although
            // Period was pressed earlier.
            foreach (KeyCode key in Enum.GetValues<KeyCode>())
            {
                if (Input.GetKeyDown(key)) seen += key + "+ ";
                if (Input.GetKeyUp(key)) seen += key + "- ";
            }
            if (seen.Length > 0) Frames.Add(seen.TrimEnd());
        }
    }

    [WindowFact]
    public void Keys_and_a_right_click_tapped_within_one_frame_each_reach_the_engine_for_a_frame_in_order()
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        KeyRecorder recorder = session.Runtime.CreateObject("recorder").AddComponent<KeyRecorder>();
        fake.MoveTo((int)session.Window.Position.X + 270, (int)session.Window.Position.Y + 480);
        session.Run(2);

        foreach (char key in ".r1")
        {
            fake.Key(key, down: true);
            fake.Key(key, down: false);
        }
        // Each press gets its own frame and the release before it shares that frame, so three keys
        // fill four frames of these six.
        session.Run(6);
        fake.Button(3, down: true);
        fake.Button(3, down: false);
        session.Run(3);

        Assert.Equal(["Period+", "R+ Period-", "Alpha1+ R-", "Alpha1-", "Mouse1+", "Mouse1-"], recorder.Frames);
    }
}
