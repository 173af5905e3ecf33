namespace Covershot.Engine.Hosting;

/// <summary>The places in a frame where extensions (<see cref="EngineRuntime.AddSystem"/>) run, in frame order.</summary>
public enum EngineStage
{
    /// <summary>After input is read, pending Starts run and the interface has handled the pointer; before physics and Update.</summary>
    Interface,

    /// <summary>Each physics step, after FixedUpdate, the simulation and its contact callbacks.</summary>
    Physics,

    /// <summary>After Update, the routines, delayed calls, tweens and animation; before LateUpdate.</summary>
    Animation,

    /// <summary>After LateUpdate, the interface's draw list and the audio.</summary>
    Render,
}
