/*
 * Keeps animators in a list and steps the registered ones in the order they joined. Add and Remove
 * only flip flags and append. Step drops removed entries after its loop, so an animator may add or
 * remove others while it is being stepped.
 */
namespace Covershot.Engine.Animation;

/// <summary>Steps every enabled <see cref="StateAnimator"/> of one engine in the animation stage, after the tweens.</summary>
public sealed class AnimationSystem
{
    private readonly List<StateAnimator> animators = [];
    private bool anyLeft;

    /// <summary>Animators taking steps.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            for (int i = 0; i < animators.Count; i++)
                if (animators[i].Registered) count++;
            return count;
        }
    }

    internal void Add(StateAnimator animator)
    {
        animator.Registered = true;
        // Removed and added again before the sweep, it is still listed; a second entry would step
        // it twice.
        if (animator.InSystemList) return;
        animator.InSystemList = true;
        animators.Add(animator);
    }

    internal void Remove(StateAnimator animator)
    {
        animator.Registered = false;
        anyLeft = true;
    }

    // The animation stage, right after the tweens.
    internal void Step()
    {
        for (int i = 0; i < animators.Count; i++)
        {
            StateAnimator a = animators[i];
            if (a.Registered) a.Step();
        }
        if (!anyLeft) return;
        anyLeft = false;
        // Survivors slide forward in order: with B gone from A, B, C, C moves to index 1.
        int kept = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            StateAnimator a = animators[i];
            if (a.Registered) animators[kept++] = a;
            else a.InSystemList = false;
        }
        animators.RemoveRange(kept, animators.Count - kept);
    }
}
