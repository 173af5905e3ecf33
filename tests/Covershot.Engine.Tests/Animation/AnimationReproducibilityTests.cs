/*
 * Checks that animation is reproducible: two separate runs of one busy scene must end in exactly
 * the same poses. Run builds its own seeded headless host, sets looping tweens and a
 * trigger-driven state machine going, and steps 600 fixed frames. It then reads every watched
 * transform, and the test compares the two resulting lists.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;

namespace Covershot.Engine.Tests.Animation;

[Collection("Animation")]
public sealed class AnimationReproducibilityTests
{
    // A rig that fires on a schedule while tweens with every curve loop around it.
    private static List<Vector3> Run()
    {
        using var host = new HeadlessHost(seed: 7, frameSeconds: 1.0 / 60.0);
        EngineRuntime runtime = host.Runtime;
        var watched = new List<Transform>();
        // The cast turns 0 to 30 into 31 different Ease values. Durations grow from 0.3 s to 1.8
        // s, so the endless yoyos drift apart and stop at different points of their curves.
        for (int i = 0; i < 31; i++)
        {
            Transform t = runtime.CreateObject("prop" + i).Transform;
            Tween.Move(t, new Vector3(i, 1f, -i), 0.3f + (i * 0.05f)).SetEase((Ease)i).SetLoops(-1, LoopType.Yoyo);
            watched.Add(t);
        }
        GameObject rig = runtime.CreateObject("rig");
        Transform gun = runtime.CreateObject("Gun", rig.Transform).Transform;
        watched.Add(gun);
        var anim = rig.AddComponent<StateAnimator>();
        anim.controller = new StateMachineAsset
        {
            parameters = [new MachineParameter { name = "Shoot", kind = ParameterKind.Trigger }],
            states =
            [
                new MachineState { name = "Idle", length = 1.3f, loop = true, tracks = [new PoseTrack { node = "Gun", keys = [new PoseKey(), new PoseKey { time = 0.5f, position = Vector3.UnitY }, new PoseKey { time = 1f }] }] },
                new MachineState { name = "Fire", length = 0.2f, tracks = [new PoseTrack { node = "Gun", keys = [new PoseKey { rotation = new Vector3(-12f, 0f, 0f) }, new PoseKey { time = 1f }] }] },
            ],
            transitions =
            [
                new StateTransition { fromAnyState = true, to = "Fire", conditions = [new TransitionCondition { parameter = "Shoot" }] },
                new StateTransition { from = "Fire", to = "Idle", hasExitTime = true, blendDuration = 0.1f },
            ],
        };
        for (int frame = 0; frame < 600; frame++)
        {
            // The roll comes from the runtime's own generator, seeded through the host, so the
            // shots fall on the same frames in both runs.
            if (runtime.Random.Range(0, 20) == 0) anim.SetTrigger("Shoot");
            host.Advance();
        }
        // Positions and angles are copied out as plain values before the host is disposed on
        // return.
        var state = new List<Vector3>();
        foreach (Transform t in watched)
        {
            state.Add(t.Position);
            state.Add(t.EulerAngles);
        }
        return state;
    }

    [Fact]
    public void The_same_run_twice_ends_in_the_same_poses() => Assert.Equal(Run(), Run());
}
