namespace Covershot.Engine.Hosting;

/// <summary>An engine system that runs in one stage of every frame (physics, tweens, animation, drawing).</summary>
public interface IStageSystem
{
    void Run(EngineRuntime runtime);
}
