using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;

namespace Covershot.Game.Enemies;

/// <summary>A bystander: plays one randomly chosen variant of its kind; a running or sneaking one flees to its
/// destination once and then idles. A smart one waits for the player's arrival at its stop.</summary>
/// <remarks>Bystanders take no hits and are no part of any enemy count: nothing of theirs is tagged as an enemy.</remarks>
public sealed class IdleNpcHandler : Behaviour
{
    public const float LookSeconds = 0.5f;
    public const float ArrivalDistance = 0.001f;

    public IdleBehaviour myBehaviour;
    public bool smartTrigger;

    /// <summary>Per kind, by its value: the integer animation parameter that selects the variant.</summary>
    public List<string> animNames = [];

    public Transform? destinationPoint;
    public float movingSpeed = 2f;
    public StateAnimator? myAnimator;
    public bool makingEscape;

    /// <summary>Per kind, by its value: how many variants it has, numbered from 1.</summary>
    public List<int> animCollection = [];

    protected override void Start()
    {
        myAnimator = GetComponent<StateAnimator>();
        startBehaviour();
    }

    public void startBehaviour()
    {
        if (smartTrigger) return;
        changeBehaviour();
    }

    /// <summary>Shows a variant of the bystander's kind; a running or sneaking one flees.</summary>
    public void changeBehaviour()
    {
        int kind = (int)myBehaviour;
        PickVariant(kind);
        if (myBehaviour >= IdleBehaviour.Running) runAway();
    }

    public void runAway()
    {
        if (makingEscape || destinationPoint is null) return;
        // The destination usually hangs under the bystander in the level file: handed to the bystander's parent, it
        // stays put while the bystander runs to it.
        destinationPoint.SetParent(Transform.Parent);
        Tween.LookAt(Transform, destinationPoint.Position, LookSeconds);
        makingEscape = true;
    }

    public void backToIdle() => PickVariant((int)IdleBehaviour.Idle);

    protected override void Update()
    {
        if (!makingEscape || destinationPoint is null) return;
        Vector3 target = destinationPoint.Position;
        Transform.Position = Mathf.MoveTowards(Transform.Position, target, movingSpeed * Time.DeltaTime);
        if (Vector3.Distance(Transform.Position, target) >= ArrivalDistance) return;
        makingEscape = false;
        backToIdle();
    }

    private void PickVariant(int kind)
    {
        if (kind < 0 || kind >= animCollection.Count || kind >= animNames.Count) return;
        int variant = Random.Range(1, Math.Max(1, animCollection[kind]) + 1);
        myAnimator?.SetInteger(animNames[kind], variant);
    }
}
