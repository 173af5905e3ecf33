namespace Covershot.Engine.Hosting;

public sealed partial class EngineRuntime
{
    /// <summary>More physics steps than this in one frame are dropped: the game slows down instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    private double accumulator;

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/>.</summary>
    public void Frame(double realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            RunPendingStarts();
            RecountStartedScene();
            Physics.PrepareScene();
            Ui.HandleInput();
            RunExtensions(EngineStage.Interface);

            // Frame times are floats: a step is taken when the backlog is within a hair of a whole step.
            double step = Time.FixedDeltaTime;
            accumulator = Math.Min(accumulator + Time.DeltaTime, step * MaxFixedStepsPerFrame);
            while (accumulator >= step - 1e-6)
            {
                Time.InFixedStep = true;
                RunSteps(fixedSteps, Callback.FixedUpdate);
                Physics.Step(Time.FixedDeltaTime);
                RunExtensions(EngineStage.Physics);
                Time.InFixedStep = false;
                accumulator -= step;
            }

            RunPendingStarts();
            RunSteps(updateSteps, Callback.Update);
            Routines.Tick();
            DelayedCalls.Tick();
            Tweens.Tick();
            Animation.Step();
            RunExtensions(EngineStage.Animation);
            RunSteps(lateSteps, Callback.LateUpdate);
            Ui.Render();
            Audio.Advance();
            RunExtensions(EngineStage.Render);
            FlushDestroyed();
            Scenes.ProcessQueue();
            Prefs.Flush();
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
        }
    }

    private void RunExtensions(EngineStage stage)
    {
        List<IStageSystem> list = extensions[(int)stage];
        for (int i = 0; i < list.Count; i++) list[i].Run(this);
    }
}
