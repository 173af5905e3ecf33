using System.Globalization;
using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Game.Player;

/// <summary>The player's first-person body: aim rotation from drags, forward travel, ground and wall probes.</summary>
/// <remarks>
/// Travel runs in physics steps; the aim, the arms placement, jump and footsteps in frames. The aim is read once per
/// frame from the frame's drag, so a pixel turns the view by the same angle whatever the frame rate, the time scale
/// or the number of physics steps a frame happens to hold; its smoothing runs in real time, so slow motion does not
/// drag the view behind the finger. The ground flag is raised
/// by the contacts of a step and lowered at the end of the next step's own work, so between steps it tells whether
/// the body touched ground in the last one.
/// </remarks>
public sealed class FPS_Controller : Behaviour
{
    private const float RestrictionLimit = 90f;
    private const int ProbeHits = 8;

    /// <summary>The arms node: placed on the body at start and every frame, turned by the aim.</summary>
    public Transform? arms;

    /// <summary>The arms' offset in the body's local space.</summary>
    public Vector3 armPosition;

    public AudioClip? walkingSound;
    public AudioClip? runningSound;
    public float walkingSpeed = 5f;
    public float runningSpeed = 9f;

    /// <summary>Seconds to smooth the horizontal velocity over.</summary>
    public float movementSmoothness = 0.125f;

    public float jumpForce = 35f;

    /// <summary>Scale of the raw pointer axes the aim smoothers start from.</summary>
    public float mouseSensitivity = 7f;

    /// <summary>Seconds to smooth the aim rotation over.</summary>
    public float rotationSmoothness = 0.05f;

    public float minVerticalAngle = -90f;
    public float maxVerticalAngle = 90f;
    public FpsInput input = new();

    /// <summary>Forward drive: 1 while travelling, 0 otherwise.</summary>
    public float move;

    /// <summary>Running speed; the weapon reads it as "running".</summary>
    public bool run;

    /// <summary>Touch drags turn the body.</summary>
    public bool canAim;

    /// <summary>The weapon may fire.</summary>
    public bool canShoot;

    /// <summary>The current weapon's camera node, where the aim ray starts.</summary>
    public Transform? gunCamera;

    /// <summary>Degrees of turn per pixel of drag.</summary>
    public float mobileSensitivity;

    /// <summary>Extra factor for horizontal drags.</summary>
    public float horizontalSensitivityMultiplier;

    /// <summary>The first touch, as of the last frame that had one.</summary>
    public Touch touch;

    private Rigidbody? _rigidbody;
    private CapsuleCollider? _collider;
    private AudioSource? _audioSource;
    private SmoothRotation _rotationX = new(0f);
    private SmoothRotation _rotationY = new(0f);
    private SmoothVelocity _velocityX = new();
    private SmoothVelocity _velocityZ = new();
    private bool _isGrounded;

    // Where the drags so far ask the smoothers to go, in the smoothers' own angles.
    private float _aimYaw;
    private float _aimPitch;
    private readonly RaycastHit[] _groundCastResults = new RaycastHit[ProbeHits];
    private readonly RaycastHit[] _wallCastResults = new RaycastHit[ProbeHits];

    /// <summary>The body touched ground during the last physics step.</summary>
    public bool IsGrounded => _isGrounded;

    /// <summary>The raw "Mouse X" axis times <see cref="mouseSensitivity"/>.</summary>
    public float RotationXRaw => input.RotateX * mouseSensitivity;

    /// <summary>The raw "Mouse Y" axis times <see cref="mouseSensitivity"/>.</summary>
    public float RotationYRaw => input.RotateY * mouseSensitivity;

    public void moveStraight()
    {
        move = 1f;
        run = true;
    }

    public void stopMovement()
    {
        move = 0f;
        run = false;
    }

    protected override void Start()
    {
        input ??= new FpsInput();
        input.Bind(Input, Log, GameObject.Path);
        _rigidbody = GetComponent<Rigidbody>();
        // The aim turns the body; physics must never do it.
        if (_rigidbody is not null) _rigidbody.constraints |= RigidbodyConstraints.FreezeRotation;
        _collider = GetComponent<CapsuleCollider>();
        _audioSource = GetComponent<AudioSource>();
        arms = AssignCharactersCamera();
        if (_audioSource is not null)
        {
            _audioSource.clip = walkingSound;
            _audioSource.loop = true;
        }
        _rotationX = new SmoothRotation(RotationXRaw, Time);
        _rotationY = new SmoothRotation(RotationYRaw, Time);
        _aimYaw = _rotationX.Current;
        _aimPitch = _rotationY.Current;
        _velocityX = new SmoothVelocity(Time);
        _velocityZ = new SmoothVelocity(Time);
        ValidateRotationRestriction();
        ReportMissingParts();
    }

    protected override void FixedUpdate()
    {
        Travel();
        _isGrounded = false;
    }

    protected override void OnCollisionStay(Collision collision) => ProbeGround();

    protected override void Update()
    {
        RotateFromTouch();
        PlaceArms();
        Jump();
        Footsteps();
    }

    /// <summary>Puts the arms node on the body and returns it.</summary>
    public Transform? AssignCharactersCamera()
    {
        if (arms is null) return null;
        arms.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        return arms;
    }

    /// <summary>Brings both vertical bounds into [-90, 90] and puts them in order, warning about each fix.</summary>
    public void ValidateRotationRestriction()
    {
        minVerticalAngle = ClampRotationRestriction(minVerticalAngle, -RestrictionLimit, RestrictionLimit);
        maxVerticalAngle = ClampRotationRestriction(maxVerticalAngle, -RestrictionLimit, RestrictionLimit);
        if (maxVerticalAngle < minVerticalAngle)
        {
            Log.Warning("maxVerticalAngle should be greater than minVerticalAngle.");
            (minVerticalAngle, maxVerticalAngle) = (maxVerticalAngle, minVerticalAngle);
        }
    }

    public float ClampRotationRestriction(float rotationRestriction, float min, float max)
    {
        if (rotationRestriction >= min && rotationRestriction <= max) return rotationRestriction;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Rotation restrictions should be between {0} and {1} degrees.", min, max));
        return Math.Clamp(float.IsNaN(rotationRestriction) ? 0f : rotationRestriction, min, max);
    }

    /// <summary>Clamps a pitch step so that the arms stay inside the vertical window around their current pitch.</summary>
    public float RestrictVerticalRotation(float mouseY)
    {
        float current = arms is null ? 0f : NormalizeAngle(arms.EulerAngles.X);
        float low = current + minVerticalAngle + 0.01f;
        float high = current + maxVerticalAngle - 0.01f;
        return MathF.Min(MathF.Max(mouseY, low), high);
    }

    /// <summary>The angle wrapped into (-180, 180].</summary>
    public float NormalizeAngle(float angleDegrees)
    {
        if (!float.IsFinite(angleDegrees)) return 0f;
        // A far-off angle is brought near first, so the loops below run at most once.
        if (MathF.Abs(angleDegrees) > 720f) angleDegrees %= 360f;
        while (angleDegrees > 180f) angleDegrees -= 360f;
        while (angleDegrees <= -180f) angleDegrees += 360f;
        return angleDegrees;
    }

    /// <summary>True when the body is in the air and something other than itself lies just ahead along <paramref name="velocity"/>.</summary>
    public bool CheckCollisionsWithWalls(Vector3 velocity)
    {
        if (_isGrounded || _collider is null) return false;
        float r = _collider.radius;
        float h = (_collider.height * 0.5f) - r;
        Vector3 c = _collider.bounds.center;
        var half = new Vector3(0f, h, 0f);
        int count = Physics.CapsuleCastNonAlloc(c + half, c - half, r, Normalised(velocity), _wallCastResults, r * 0.04f,
            PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        if (!HitsOther(_wallCastResults, count)) return false;
        Array.Clear(_wallCastResults);
        return true;
    }

    private void RotateFromTouch()
    {
        if (Input.TouchCount > 0)
        {
            touch = Input.GetTouch(0);
            if (canAim && touch.Phase == TouchPhase.Moved)
            {
                Vector2 moved = touch.DeltaPosition;
                _aimYaw += horizontalSensitivityMultiplier * moved.X * mobileSensitivity;
                _aimPitch += moved.Y * mobileSensitivity;
            }
        }
        if (!canAim || arms is null)
        {
            // A drag while the view may not turn is dropped, not kept for later.
            _rotationX.Settle(_rotationX.Current);
            _rotationY.Settle(_rotationY.Current);
            _aimYaw = _rotationX.Current;
            _aimPitch = _rotationY.Current;
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        float fromX = _rotationX.Current;
        float fromY = _rotationY.Current;
        float x = _rotationX.Update(_aimYaw, rotationSmoothness, dt) - fromX;
        float asked = _rotationY.Update(_aimPitch, rotationSmoothness, dt) - fromY;
        float y = RestrictVerticalRotation(asked);
        if (y != asked)
        {
            // At the edge of the window the finger's further travel is spent: dragging back turns back at once.
            _rotationY.Settle(fromY + y);
            _aimPitch = _rotationY.Current;
        }
        if (x == 0f && y == 0f) return;

        Quaternion armsRotation = arms.Rotation;
        Vector3 localUp = arms.InverseTransformDirection(Vector3.UnitY);
        Quaternion q = armsRotation
            * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localUp), x * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, y * Mathf.Deg2Rad);
        Transform.EulerAngles = new Vector3(0f, Rotations.ToEuler(q).Y, 0f);
        arms.Rotation = q;
    }

    private void Travel()
    {
        if (_rigidbody is null) return;
        Vector3 direction = Transform.TransformDirection(Normalised(new Vector3(input.Strafe, 0f, move)));
        Vector3 wanted = direction * (run ? runningSpeed : walkingSpeed);
        if (CheckCollisionsWithWalls(wanted))
        {
            _velocityX.Current = 0f;
            _velocityZ.Current = 0f;
            return;
        }
        float vx = _velocityX.Update(wanted.X, movementSmoothness);
        float vz = _velocityZ.Update(wanted.Z, movementSmoothness);
        Vector3 now = _rigidbody.velocity;
        _rigidbody.AddForce(new Vector3(vx - now.X, 0f, vz - now.Z), ForceMode.VelocityChange);
    }

    private void ProbeGround()
    {
        if (_collider is null) return;
        Bounds bounds = _collider.bounds;
        Vector3 e = bounds.extents;
        float r = e.X - 0.01f;
        int count = Physics.SphereCastNonAlloc(bounds.center, r, -Vector3.UnitY, _groundCastResults, e.Y - (r * 0.5f),
            PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);
        if (!HitsOther(_groundCastResults, count)) return;
        Array.Clear(_groundCastResults);
        _isGrounded = true;
    }

    private void PlaceArms()
    {
        if (arms is null) return;
        arms.Position = Transform.TransformPoint(armPosition);
    }

    private void Jump()
    {
        if (!_isGrounded || _rigidbody is null || !input.Jump) return;
        _isGrounded = false;
        _rigidbody.AddForce(Vector3.UnitY * jumpForce, ForceMode.Impulse);
    }

    private void Footsteps()
    {
        // The rig switches the source off at a stop; the body may still be sliding for a frame.
        if (_audioSource is null || !_audioSource.enabled) return;
        if (_isGrounded && _rigidbody is not null && _rigidbody.velocity.LengthSquared() > 0.1f)
        {
            AudioClip? wanted = input.Run ? runningSound : walkingSound;
            if (wanted is null) return;
            if (_audioSource.clip != wanted)
            {
                // The engine's source keeps playing the clip it started with; a new loop starts afresh.
                _audioSource.clip = wanted;
                _audioSource.Stop();
            }
            if (!_audioSource.isPlaying) _audioSource.Play();
        }
        else if (_audioSource.isPlaying) _audioSource.Pause();
    }

    private bool HitsOther(RaycastHit[] hits, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Collider? other = hits[i].collider;
            if (other is not null && other != _collider) return true;
        }
        return false;
    }

    private static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    private void ReportMissingParts()
    {
        string path = GameObject.Path;
        if (_rigidbody is null) Log.Warning($"{path}: FPS_Controller finds no Rigidbody on its object; the body will not travel or jump.");
        if (_collider is null) Log.Warning($"{path}: FPS_Controller finds no CapsuleCollider on its object; the ground and wall probes are off.");
        if (arms is null) Log.Warning($"{path}: FPS_Controller.arms is not set; drags will not turn the view.");
        if (_audioSource is null) Log.Warning($"{path}: FPS_Controller finds no AudioSource on its object; footsteps are silent.");
    }
}
