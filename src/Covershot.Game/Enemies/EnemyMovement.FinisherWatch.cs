using System.Collections;
using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

public sealed partial class EnemyMovement
{
    /// <summary>The body of <see cref="fakeBulletEffect"/>, made once per enemy and armed again for each run.</summary>
    /// <remarks>
    /// It steps as the routine method did: the first step at once; while the replay is awaited, one frame at a time,
    /// counting the real time waited after each frame; then the watch of the fall in real time, and the win.
    /// </remarks>
    private sealed class FinisherWatch(EnemyMovement enemy) : IEnumerator, IDisposable
    {
        private float timer;
        private Transform? camPosition;
        private float waited;
        private object? current;
        private Step step = Step.Over;
        private bool stopped;

        private enum Step
        {
            Ready,
            Following,
            Watching,
            Over,
        }

        /// <summary>Started, and neither over nor stopped.</summary>
        public bool IsPending => step is (Step.Following or Step.Watching) && !stopped;

        public object? Current => current;

        public FinisherWatch Arm(float seconds, Transform? camera)
        {
            if (IsPending) throw new InvalidOperationException("The finisher's watch cannot be armed again while it runs.");
            timer = seconds;
            camPosition = camera;
            waited = 0f;
            current = null;
            stopped = false;
            step = Step.Ready;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case Step.Ready:
                    step = Step.Following;
                    if (enemy.BeginFinisher(timer, camPosition) is { } wait) return Yield(Step.Watching, wait);
                    return Follow();
                case Step.Following:
                    waited += enemy.Time.UnscaledDeltaTime;
                    return Follow();
                case Step.Watching:
                    Yield(Step.Over, null);
                    enemy.EndFinisher();
                    return false;
                default:
                    return false;
            }
        }

        private bool Follow()
        {
            if (enemy.AwaitingReplay && waited < ReplayLongestWait) return Yield(Step.Following, null);
            return Yield(Step.Watching, enemy.WatchFall());
        }

        private bool Yield(Step next, object? wait)
        {
            step = next;
            current = wait;
            return true;
        }

        public void Reset() => throw new NotSupportedException("The finisher's watch is armed again with Arm.");

        // The runner disposes the body of a stopped routine.
        public void Dispose()
        {
            stopped = true;
            current = null;
        }
    }
}
