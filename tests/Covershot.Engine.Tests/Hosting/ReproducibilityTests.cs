/*
 * Checks that a headless run can be repeated exactly from its seed and input. Run builds a new
 * host, lets a behaviour that turns, moves and multiplies at random act for 600 frames, and
 * flattens the final placements into one string, which the test compares between seeds.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Hosting;

public sealed class ReproducibilityTests
{
    private sealed class Wanderer : Behaviour
    {
        protected override void Start() => InvokeRepeating(Turn, 0.1f, 0.25f);

        private void Turn() => Transform.Rotate(new Vector3(0, Random.Range(-90f, 90f), 0));

        protected override void Update()
        {
            if (Random.Chance(0.1f)) Transform.Translate(Vector3.UnitZ * Time.DeltaTime * Random.Range(1, 5));
            // A spawned object gets the same behaviour, so one differing draw early on spreads
            // into the count and placement of later ones.
            if (Random.Chance(0.01f)) Runtime.CreateObject("spawn").AddComponent<Wanderer>();
        }
    }

    private static string Run(int seed)
    {
        using var host = new HeadlessHost(seed);
        host.Runtime.CreateObject("first").AddComponent<Wanderer>();
        host.Input.PointerDown(new Vector2(10, 10));
        host.Advance(600);
        return string.Join(";", host.Runtime.FindObjectsOfType<Wanderer>().Select(w => $"{w.Transform.Position}{w.Transform.EulerAngles}"));
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_run_and_another_seed_does_not()
    {
        string first = Run(42);
        Assert.Equal(first, Run(42));
        Assert.NotEqual(first, Run(43));
    }
}
