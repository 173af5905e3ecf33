/*
 * Loads a scene with a steady amount of animation work, so that its cost can be measured. Build
 * starts 240 tweens that loop without end, 60 Hopper objects that chain one short tween after
 * another, and ten rigs driven by one shared state machine asset. On a rig, Trigger sets the Shoot
 * parameter at a fixed frame interval, and the machine's events call back into Trigger, which
 * keeps the Shots count the transitions test. Node paths, parameter names and event functions are
 * matched as strings, so a rename has to be made on both sides.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;

namespace Covershot.Bench.Sim;

/// <summary>The tweens and state machines of a combat-sized scene: 300 running tweens (a fifth of them one-shots that
/// start their successor on completion) and 10 state machines on five-node rigs that fire and reload.</summary>
public static class CombatAnimation
{
    public const int Tweens = 300;
    public const int OneShots = 60;
    public const int Rigs = 10;

    /// <summary>Adds the tweened objects and the rigs to <paramref name="runtime"/>'s active scene.</summary>
    public static void Build(EngineRuntime runtime)
    {
        for (int i = 0; i < Tweens - OneShots; i++)
        {
            GameObject go = runtime.CreateObject("Decor" + i);
            // Kind, length and ease repeat with periods 4, 7 and 31, so no two of the 240 tweens
            // share all three. For i = 9 that is a rotation of 1 s with ease 9.
            float length = 0.5f + (i % 7 * 0.25f);
            TweenHandle h = (i % 4) switch
            {
                0 => Tween.Move(go.Transform, new Vector3(i, 2f, 0f), length),
                1 => Tween.Rotate(go.Transform, new Vector3(0f, 170f, 0f), length),
                2 => Tween.Scale(go.Transform, 1.5f, length),
                _ => Tween.Fade(go.AddComponent<Fader>(), 0f, length).SetUpdate(realTime: true),
            };
            // Endless back-and-forth loops keep these tweens running, so their number does not
            // fall during a measurement.
            h.SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < OneShots; i++) runtime.CreateObject("Coin" + i).AddComponent<Hopper>().Index = i;

        StateMachineAsset machine = RigMachine();
        for (int i = 0; i < Rigs; i++)
        {
            GameObject rig = Rig(runtime, "Rig" + i);
            // The animator goes on before Trigger, whose Awake looks it up on the same object.
            rig.AddComponent<StateAnimator>().controller = machine;
            // Intervals of 20 to 29 frames keep the rigs from firing in step. Every must be set
            // before the first Update, which divides by it.
            rig.AddComponent<Trigger>().Every = 20 + i;
        }
    }

    /// <summary>
    /// The names and nesting here form the paths the tracks use, such as "Body/Gun/Slide".
    /// </summary>
    private static GameObject Rig(EngineRuntime runtime, string name)
    {
        GameObject rig = runtime.CreateObject(name);
        GameObject body = runtime.CreateObject("Body", rig.Transform);
        runtime.CreateObject("Head", body.Transform).Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        GameObject gun = runtime.CreateObject("Gun", body.Transform);
        runtime.CreateObject("Slide", gun.Transform);
        runtime.CreateObject("Mag", gun.Transform);
        return rig;
    }

    /// <summary>
    /// The first and last keys leave position and rotation at their defaults, so the motion ends
    /// where it began and the looping Idle state has no jump.
    /// </summary>
    private static PoseTrack Track(string node, float z, float pitch) => new()
    {
        node = node,
        keys =
        [
            new PoseKey { time = 0f },
            new PoseKey { time = 0.3f, position = new Vector3(0f, 0f, z), rotation = new Vector3(pitch, 0f, 0f) },
            new PoseKey { time = 1f },
        ],
    };

    /// <summary>
    /// Shoot enters Fire from any state, and the Shot event at its start raises Shots. When Fire
    /// ends, a count above 5, so from the sixth shot on, meets the condition for Reload; the
    /// transition to Idle has no condition and stands after it.
    /// </summary>
    private static StateMachineAsset RigMachine() => new()
    {
        name = "bench rig",
        parameters =
        [
            new MachineParameter { name = "Shoot", kind = ParameterKind.Trigger },
            new MachineParameter { name = "Shots", kind = ParameterKind.Int },
            new MachineParameter { name = "ReloadSpeed", kind = ParameterKind.Float, defaultFloat = 1.5f },
        ],
        states =
        [
            new MachineState { name = "Idle", length = 2f, loop = true, tracks = [Track("Body", 0.02f, 2f), Track("Body/Head", 0f, 4f)] },
            new MachineState
            {
                name = "Fire", length = 0.2f,
                tracks = [Track("Body/Gun", -0.1f, -8f), Track("Body/Gun/Slide", -0.05f, 0f)],
                events = [new StateEvent { time = 0f, function = "Shot" }],
            },
            new MachineState
            {
                name = "Reload", length = 1.2f, speedParameter = "ReloadSpeed",
                tracks = [Track("Body/Gun", 0f, 30f), Track("Body/Gun/Mag", -0.2f, 0f)],
                events = [new StateEvent { time = 1f, function = "Reloaded" }],
            },
        ],
        transitions =
        [
            new StateTransition { fromAnyState = true, to = "Fire", conditions = [new TransitionCondition { parameter = "Shoot" }] },
            new StateTransition { from = "Fire", to = "Reload", hasExitTime = true, conditions = [new TransitionCondition { parameter = "Shots", mode = ConditionMode.Greater, threshold = 5f }] },
            new StateTransition { from = "Fire", to = "Idle", hasExitTime = true, blendDuration = 0.1f },
            new StateTransition { from = "Reload", to = "Idle", hasExitTime = true, blendDuration = 0.2f },
        ],
    };

    private sealed class Fader : Behaviour, IFadable
    {
        public float Alpha { get; set; } = 1f;
    }

    // A one-shot tween that starts the next one when it completes: the pool's steady traffic.
    private sealed class Hopper : Behaviour
    {
        public int Index;
        /// <summary>
        /// Holds one delegate for the object's life; passing the method itself to OnComplete would
        /// allocate a new one on each hop.
        /// </summary>
        private Action? hop;
        private bool up;

        /// <summary>
        /// The first hop waits for Start because Build sets Index after AddComponent has returned.
        /// </summary>
        protected override void Start()
        {
            hop = Hop;
            Hop();
        }

        /// <summary>
        /// Flips the target between 1 and 0, and runs again when its own tween completes, so each
        /// Hopper keeps one tween going. Index 7 hops in 0.5 s.
        /// </summary>
        private void Hop()
        {
            up = !up;
            Tween.MoveLocalY(Transform, up ? 1f : 0f, 0.3f + (Index % 5 * 0.1f)).SetEase(Ease.OutBounce).OnComplete(hop);
        }
    }

    private sealed class Trigger : Behaviour
    {
        public int Every;
        private StateAnimator anim = null!;
        private int frame;
        private int shots;

        protected override void Awake() => anim = GetComponent<StateAnimator>()!;

        protected override void Update()
        {
            // Counts before testing, so with Every = 20 the shots fall on updates 20, 40 and 60.
            if (++frame % Every != 0) return;
            anim.SetTrigger("Shoot");
        }

        public void Shot() => anim.SetInteger("Shots", ++shots);

        public void Reloaded()
        {
            shots = 0;
            anim.SetInteger("Shots", 0);
        }
    }
}
