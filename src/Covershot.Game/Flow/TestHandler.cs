/*
 * Sets a first-person controller's move and run inputs at the start, and a routine started with
 * them clears both once the walk time is over.
 */
using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Game.Player;

namespace Covershot.Game.Flow;

/// <summary>A test rig: walks the first-person body forward for 15 seconds.</summary>
public sealed class TestHandler : Behaviour
{
    public const float WalkSeconds = 15f;

    public FPS_Controller? testPlayer;

    protected override void Start() => move();

    public void move()
    {
        if (testPlayer is null) return;
        testPlayer.move = 1f;
        testPlayer.run = true;
        StartRoutine(stop());
    }

    public IEnumerator stop()
    {
        yield return new WaitForSeconds(WalkSeconds);
        // Checked again, since the field can be cleared during the wait.
        if (testPlayer is null) yield break;
        testPlayer.move = 0f;
        testPlayer.run = false;
    }
}
