namespace Covershot.Engine.Hosting;

/// <summary>The places in a frame where engine systems run; their order is fixed by <see cref="EngineRuntime.Frame"/>.</summary>
public enum EngineStage
{
    /// <summary>Each physics step, after the behaviours' FixedUpdate: simulate, then deliver contacts.</summary>
    Physics,

    /// <summary>After the routines and delayed calls, before LateUpdate: tweens, then animation.</summary>
    Animation,

    /// <summary>After LateUpdate: drawing.</summary>
    Render,

    /// <summary>Right after input is read and pending Starts run, before physics and Update: interface layout and pointer events.</summary>
    Interface,
}
