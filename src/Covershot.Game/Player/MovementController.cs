using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;
using Covershot.Game.Enemies;

namespace Covershot.Game.Player;

/// <summary>Moves the second rig's body from stop to stop on request (the period key, or a control bound to
/// <see cref="MoveToWaypoint"/>), and, where <see cref="GameStarted"/> is set, crouches and stands it from touches.</summary>
/// <remarks>
/// The mover keeps its rig's stop flag in step (<see cref="PlayerController.isStopped"/>): the rig takes its touches
/// only at a stop, never on the way. Leaving a stop ends the rig's aim and stands it up, so the arrival's crouch
/// lowers it and aims afresh from the new facing. A request while the body is on its way or turning is ignored: it
/// would count one stop twice.
/// </remarks>
public sealed class MovementController : Behaviour
{
    public const float ArrivalDistance = 0.001f;
    public const float TurnSeconds = 0.5f;

    public List<Transform> WayPoints = [];
    public GameObject? wayPointParent;

    /// <summary>Touches crouch and stand the rig only when set.</summary>
    public bool GameStarted;

    public int TotalWaypoints;
    public int currentWaypoint;
    public PlayerController? MainPlayer;
    public float speed = 10f;
    public bool isMoving;
    public bool isStopped;
    public Touch touch;

    private bool turning;
    private Action? beginMove;
    private Action? arrive;

    /// <summary>On the way to a stop or turning at either end of the way.</summary>
    public bool Travelling => isMoving || turning;

    private Transform? Body => MainPlayer?.Transform.Parent;

    protected override void Awake()
    {
        beginMove = BeginMove;
        arrive = Arrive;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Period)) MoveToWaypoint();
        if (isMoving)
        {
            if (Body is not { } body || currentWaypoint >= WayPoints.Count) return;
            Vector3 stop = WayPoints[currentWaypoint].Position;
            body.Position = Mathf.MoveTowards(body.Position, stop, speed * Time.DeltaTime);
            if (Vector3.Distance(body.Position, stop) < ArrivalDistance) MakeAStop();
            return;
        }
        if (!GameStarted || !isStopped || MainPlayer is null || MainPlayer.isReloading || Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                MainPlayer.startCrouch();
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                MainPlayer.StartStand();
                break;
        }
    }

    /// <summary>Turns the body to the next stop and sets off; past the last stop the rig stays where it is.</summary>
    public void MoveToWaypoint()
    {
        if (WayPoints.Count == 0 || Travelling || MainPlayer is null || Body is not { } body) return;
        if (currentWaypoint >= TotalWaypoints || currentWaypoint >= WayPoints.Count)
        {
            isStopped = true;
            return;
        }
        MainPlayer.stopShootCoroutine();
        MainPlayer.stopAiming();
        MainPlayer.stopCrouch();
        MainPlayer.StartStand();
        MainPlayer.isStopped = false;
        isStopped = false;
        turning = true;
        Tween.LookAt(body, WayPoints[currentWaypoint].Position, TurnSeconds).OnComplete(beginMove);
    }

    private void BeginMove()
    {
        turning = false;
        MainPlayer?.playerAnim?.SetBool("Idle", false);
        MainPlayer?.playerAnim?.SetBool("Run", true);
        isMoving = true;
    }

    /// <summary>Stops at the current waypoint: wakes its group, hides the previous one and turns to the stop's facing.</summary>
    public void MakeAStop()
    {
        if (currentWaypoint >= WayPoints.Count || Body is not { } body) return;
        Transform stop = WayPoints[currentWaypoint];
        stop.GetComponent<waypointHandler>()?.activateEnemies();
        MainPlayer?.playerAnim?.SetBool("Run", false);
        MainPlayer?.playerAnim?.SetBool("Idle", true);
        isMoving = false;
        if (currentWaypoint > 0) WayPoints[currentWaypoint - 1].GetComponent<waypointHandler>()?.deactivateEnemies();
        turning = true;
        Tween.Rotate(body, stop.EulerAngles, TurnSeconds).OnComplete(arrive);
    }

    private void Arrive()
    {
        turning = false;
        AimRotation? aim = MainPlayer?.aimObject;
        if (aim?.targetPoint is { } points) aim.lastSavedPosition = points.Position;
        isStopped = true;
        if (MainPlayer is not null) MainPlayer.isStopped = true;
        currentWaypoint++;
        if (aim is not null) aim.changedLocation = true;
        MainPlayer?.startCrouch();
        aim?.SetClampY();
    }

    /// <summary>The route: every child of <see cref="wayPointParent"/>, active or not, in order.</summary>
    public void PopoulateWaypoints()
    {
        if (wayPointParent is null) return;
        WayPoints = RouteStops.Of(wayPointParent);
        TotalWaypoints = WayPoints.Count;
    }
}
