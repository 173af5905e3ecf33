using Covershot.Engine.Hosting;
using Covershot.Engine.Tweening;

namespace Covershot.Engine.Animation;

/// <summary>Steps every enabled <see cref="StateAnimator"/> of one engine in the animation stage, after the tweens.</summary>
public sealed class AnimationSystem : IStageSystem
{
    private readonly List<StateAnimator> animators = [];
    private bool anyLeft;

    /// <summary>The animation system of <paramref name="runtime"/>, made on first use after the tween system, so that
    /// the animation stage runs tweens first.</summary>
    public static AnimationSystem Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Tweens are added first so that, within the stage, they run before animation.
        return runtime.GetOrAddSystem(EngineStage.Animation, static r =>
        {
            TweenSystem.Of(r);
            return new AnimationSystem();
        });
    }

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
        if (animator.InSystemList) return;
        animator.InSystemList = true;
        animators.Add(animator);
    }

    internal void Remove(StateAnimator animator)
    {
        animator.Registered = false;
        anyLeft = true;
    }

    public void Run(EngineRuntime runtime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            StateAnimator a = animators[i];
            if (a.Registered) a.Step();
        }
        if (!anyLeft) return;
        anyLeft = false;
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
