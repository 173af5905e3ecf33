/*
 * Gives a test its own running engine and short ways to fill it. Floor and DynamicBox build on
 * Box, which builds on Object, so what they make belongs to the runtime from the start. Nothing
 * moves until Steps advances the host, and Dispose ends the host and the world with it.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>A headless engine at one physics step per frame, with builders for the small worlds the tests need.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Log = new MemoryLogSink();
        // Frames of 0.02 seconds make 50 steps one simulated second. The sink lets tests count
        // warnings.
        Host = new HeadlessHost(frameSeconds: 0.02, log: new EngineLog().AddSink(Log));
    }

    public HeadlessHost Host { get; }

    public MemoryLogSink Log { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public PhysicsWorld World => Runtime.Physics;

    public void Dispose() => Host.Dispose();

    public void Steps(int count) => Host.Advance(count);

    public GameObject Object(string name, Vector3 position, int layer = Layers.Default, Transform? parent = null)
    {
        GameObject go = Runtime.CreateObject(name, parent);
        go.Layer = layer;
        // The position is in world space without a parent and relative to the parent with one.
        if (parent is null) go.Transform.Position = position;
        else go.Transform.LocalPosition = position;
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, Transform? parent = null)
    {
        var box = Object(name, position, layer, parent).AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A 20 x 1 x 20 floor whose top is at height 0.</summary>
    public BoxCollider Floor(int layer = Layers.Default) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer);

    public Rigidbody DynamicBox(string name, Vector3 position, float size = 1f, int layer = Layers.Default)
    {
        BoxCollider box = Box(name, position, new Vector3(size), layer);
        var body = box.GameObject.AddComponent<Rigidbody>();
        // With mass 1, an impulse equals the change in velocity it causes.
        body.mass = 1f;
        return body;
    }

    public ContactRecorder Listen(Component on, List<string> log)
    {
        var recorder = on.GameObject.AddComponent<ContactRecorder>();
        recorder.Events = log;
        recorder.Scene = this;
        return recorder;
    }

    /// <summary>
    /// Stands for the step number as long as one frame runs one step.
    /// </summary>
    public int StepNumber => Runtime.Time.FrameCount;
}
