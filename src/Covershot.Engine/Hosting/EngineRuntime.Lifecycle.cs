using System.Runtime.ExceptionServices;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Hosting;

// Lifecycle plumbing, called by GameObject, Behaviour and SceneManager, and the frame's lists of steps.
public sealed partial class EngineRuntime
{
    private readonly StepList fixedSteps = new();
    private readonly StepList updateSteps = new();
    private readonly StepList lateSteps = new();
    private readonly List<Behaviour> pendingStarts = [];
    private bool stepsDirty;

    // Both must hold for a behaviour to take a step; tested in one go on the per-frame path.
    private const LifecycleState SteppingAndStarted = LifecycleState.Stepping | LifecycleState.Started;

    internal void CallAwake(Behaviour b) => Call(b, Callback.Awake);

    /// <summary>Makes room in the lists of live objects and components for everything the loaded scenes hold.</summary>
    /// <remarks>
    /// Called once a new scene is brought to life, and again after its objects' Start. A list grows when more of its kind
    /// are live at once than ever before: a pool built with the scene and switched on bit by bit would grow them in the
    /// middle of play instead.
    /// </remarks>
    internal void ReserveForScenes()
    {
        recountPending = true;
        Reserve();
    }

    // Set when a scene is brought to life; the count is taken again once its objects have started, with the objects
    // its pools made in Start.
    private bool recountPending;

    private void RecountStartedScene()
    {
        if (!recountPending) return;
        recountPending = false;
        Reserve();
        PrepareAhead(Scenes.ActiveScene.RootList);
        PrepareAhead(Scenes.PersistentScene.RootList);
    }

    // What is still asleep (inactive) prepares what its first activation would make.
    private static void PrepareAhead(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) PrepareAhead(roots[i]);
    }

    private static void PrepareAhead(GameObject go)
    {
        if (go.IsDestroyed) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is not Behaviour { Awoken: true } && !components[i].IsDestroyed) components[i].PrepareAhead();
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) PrepareAhead(children[i].GameObject);
    }

    private void Reserve()
    {
        var census = new ComponentCensus();
        census.CountTrees(Scenes.ActiveScene.RootList);
        // Any object of the scene may be moved to its top.
        Scenes.ActiveScene.RootList.EnsureCapacity(census.Objects);
        census.CountTrees(Scenes.PersistentScene.RootList);
        fixedSteps.Items.EnsureCapacity(census.FixedSteps);
        updateSteps.Items.EnsureCapacity(census.UpdateSteps);
        lateSteps.Items.EnsureCapacity(census.LateSteps);
        pendingStarts.EnsureCapacity(census.Behaviours);
        // A routine a behaviour at once: a panel opening with its animations does not grow the running list.
        Routines.ReserveRunning(census.Behaviours);
        RenderWorld.Reserve(census);
    }

    internal void EnableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = true;
        Call(b, Callback.OnEnable);
        // OnEnable may have switched it off again.
        if (!b.IsActiveAndEnabled) return;
        if (b.StepKinds != StepMask.None)
        {
            b.InStepLists = true;
            if (!b.InStepListStorage)
            {
                b.InStepListStorage = true;
                if ((b.StepKinds & StepMask.Fixed) != 0) fixedSteps.Items.Add(b);
                if ((b.StepKinds & StepMask.Update) != 0) updateSteps.Items.Add(b);
                if ((b.StepKinds & StepMask.Late) != 0) lateSteps.Items.Add(b);
            }
        }
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            pendingStarts.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = false;
        if (b.InStepLists)
        {
            b.InStepLists = false;
            stepsDirty = true;
        }
        Call(b, Callback.OnDisable);
    }

    internal void CallOnDestroy(Behaviour b) => Call(b, Callback.OnDestroy);

    // A callback that throws is reported (or rethrown, in tests) and the lifecycle goes on.
    private void Call(Behaviour b, Callback which)
    {
        try
        {
            switch (which)
            {
                case Callback.Awake: b.InvokeAwake(); break;
                case Callback.OnEnable: b.InvokeOnEnable(); break;
                case Callback.Start: b.InvokeStart(); break;
                case Callback.FixedUpdate: b.InvokeFixedUpdate(); break;
                case Callback.Update: b.InvokeUpdate(); break;
                case Callback.LateUpdate: b.InvokeLateUpdate(); break;
                case Callback.OnDisable: b.InvokeOnDisable(); break;
                default: b.InvokeOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            ReportException(b, which.ToString(), e);
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }

    internal void StopTimedWork(Behaviour b)
    {
        Routines.StopAll(b);
        DelayedCalls.Cancel(b, null);
    }

    internal void ReportException(object source, string where, Exception e)
    {
        Log.Error($"{source}: exception in {where}: {e}");
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            b.StartPending = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, Callback.Start);
        }
        pendingStarts.Clear();
    }

    private void RunSteps(StepList list, Callback step)
    {
        if (stepsDirty) CompactSteps();
        // Removals only mark the list until the next pass compacts it, and additions go at its end: the entries there
        // when the pass began are the pass, without a copy.
        List<Behaviour> items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            Behaviour b = items[i];
            if ((b.State & SteppingAndStarted) == SteppingAndStarted) Call(b, step);
        }
    }

    private void CompactSteps()
    {
        fixedSteps.Items.RemoveAll(StepList.IsRemoved);
        updateSteps.Items.RemoveAll(StepList.IsRemoved);
        lateSteps.Items.RemoveAll(StepList.IsRemoved);
        stepsDirty = false;
    }

    private void FlushDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = delayedDestroys[i];
                if (Time.ScaledSeconds < due && !target.IsDestroyed) continue;
                delayedDestroys.RemoveAt(i);
                if (!target.IsDestroyed && !target.IsPendingDestroy)
                {
                    target.IsPendingDestroy = true;
                    destroyQueue.Add(target);
                }
            }
        }
        // Callbacks of destroyed objects may destroy more; those go in the same pass.
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.Scene is not null && go.ActiveInHierarchy)
        {
            go.IsPendingDestroy = true;
            GameObject.DeactivateTree(go);
        }
        DestroyTree(go);
        Transform? parent = go.Transform.Parent;
        if (parent is not null) go.Transform.DetachFromParent();
        else go.Scene?.RemoveRoot(go);
    }

    private static void DestroyTree(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroyTree(children[i].GameObject);
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count) continue;
            Component c = components[i];
            if (c.IsDestroyed) continue;
            if (go.Scene is not null) c.EngineDestroy();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        GameObject go = c.GameObject;
        if (go.Scene is not null) c.EngineDestroy();
        c.IsDestroyed = true;
        go.RemoveComponent(c);
    }

    private sealed class StepList
    {
        public static readonly Predicate<Behaviour> IsRemoved = static b =>
        {
            if (b.InStepLists) return false;
            b.InStepListStorage = false;
            return true;
        };

        public readonly List<Behaviour> Items = [];
    }
}
