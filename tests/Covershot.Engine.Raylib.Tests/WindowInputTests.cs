/*
 * Drives the real window with injected mouse and keyboard events and checks what the engine makes
 * of them: touches, named buttons, pauses, quitting and the full-screen switch. Fake pointer
 * positions are on the screen, so tests add the window's own position to aim inside it. Events
 * take effect only as frames run, which is why each step is followed by session.Run or
 * Window.Frame. The Recorder behaviour gathers what Input reports during those frames, and the
 * checks come at the end.
 */
using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Raylib.Tests;

public sealed class WindowInputTests
{
    /// <summary>Writes down what the engine saw each frame.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<TouchPhase> Phases = [];
        public readonly List<Vector2> Positions = [];
        public bool SawJump;
        public bool SawFire2;
        public float MouseX;

        protected override void Update()
        {
            if (Input.TouchCount > 0)
            {
                Touch touch = Input.GetTouch(0);
                // A phase is noted only when it differs from the last one, so the list does not
                // depend on how many frames a button is held. Positions grows in step with Phases
                // and keeps the place where each phase began.
                if (Phases.Count == 0 || Phases[^1] != touch.Phase)
                {
                    Phases.Add(touch.Phase);
                    Positions.Add(touch.Position);
                }
            }
            // The flags stay set once seen, so a button held for only some of the frames is still
            // known at the end.
            SawJump |= Input.GetButton("Jump");
            SawFire2 |= Input.GetButton("Fire2");
            MouseX += Input.GetAxisRaw("Mouse X");
        }
    }

    [WindowFact]
    public void The_left_button_is_touch_zero_in_picture_pixels_from_the_bottom_left()
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        Recorder recorder = session.Runtime.CreateObject("recorder").AddComponent<Recorder>();
        Vector2 origin = session.Window.Position;
        void At(int x, int y) => fake.MoveTo((int)origin.X + x, (int)origin.Y + y);
        void Frames(int n = 3) => session.Run(n);

        At(100, 200);
        Frames();
        fake.Button(1, down: true);
        Frames();
        At(140, 180);
        Frames();
        fake.Button(1, down: false);
        Frames();
        fake.Button(1, down: true);
        Frames();
        // Leaving the window with the button held ends the touch as Canceled. The release that
        // follows must add nothing, so the expected list stops there without an Ended.
        At(900, 100);   // off the window's right edge, still held
        Frames();
        fake.Button(1, down: false);
        Frames();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Stationary, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Canceled], recorder.Phases);
        // Touch positions count Y from the bottom: a pointer 200 below the top of the picture is
        // at 960 - 200 = 760.
        Assert.Equal(new Vector2(100, 960 - 200), recorder.Positions[0]);
        Assert.Equal(new Vector2(140, 960 - 180), recorder.Positions[2]);
        Assert.True(recorder.MouseX > 0f, "moving right is a positive Mouse X");
    }

    [WindowFact]
    public void Keys_and_the_right_button_reach_the_named_buttons_and_Esc_asks_for_a_pause()
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        Recorder recorder = session.Runtime.CreateObject("recorder").AddComponent<Recorder>();
        int pauses = 0;
        session.Runtime.PauseRequested += () => pauses++;
        Vector2 origin = session.Window.Position;
        fake.MoveTo((int)origin.X + 270, (int)origin.Y + 480);
        session.Run(2);

        fake.Space(down: true);
        fake.Button(3, down: true);
        session.Run(3);
        fake.Space(down: false);
        fake.Button(3, down: false);
        fake.Escape(down: true);
        // Esc stays down for several frames, yet the count below must be 1: a pause is asked for
        // per press, not per frame.
        session.Run(3);
        fake.Escape(down: false);
        session.Run(2);

        Assert.True(recorder.SawJump);
        Assert.True(recorder.SawFire2);
        Assert.Equal(1, pauses);
        Assert.False(session.Runtime.QuitRequested, "Esc pauses; it does not close the window");
        // The right button was pressed inside the window, so an empty list shows that it does not
        // count as a touch.
        Assert.Empty(recorder.Phases);
    }

    [WindowFact]
    public void Closing_the_window_ends_the_game_with_exit_code_0()
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        session.Run(2);
        fake.CloseWindows();
        // Frames are stepped one by one so that the loop ends as soon as quitting is requested;
        // the limit of 10 makes a close that is never noticed fail instead of hanging.
        for (int i = 0; i < 10 && !session.Runtime.QuitRequested; i++) session.Window.Frame(session.Host.Clock.FrameSeconds);

        Assert.True(session.Runtime.QuitRequested);
        Assert.Equal(0, session.Runtime.ExitCode);
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void F11_fills_the_screen_and_the_picture_stays_at_nine_to_sixteen(bool tappedWithinOneFrame)
    {
        using var session = new WindowSession();
        using var fake = new FakeX11Input();
        session.Run(2);
        fake.F11(down: true);
        // Held, the key is down over several frames and must still switch just once; tapped, press
        // and release arrive together and must not be lost.
        if (!tappedWithinOneFrame) session.Run(3);
        fake.F11(down: false);
        session.Run(3);

        var area = session.Window.PictureArea;
        // The screen may be larger or smaller than the window was, so either change of size will
        // do. The shape must stay 540 / 960 = 0.5625 in both cases.
        Assert.True(area.Height > 960f || area.Width < 540f, $"the window did not change size: the picture fills {area.Width}x{area.Height}");
        Assert.Equal(540f / 960f, area.Width / area.Height, precision: 3);
    }
}
