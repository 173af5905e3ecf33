using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>Widens or narrows the cameras' field of view so a 9:16 layout frames the same on any screen shape.</summary>
public sealed class CameraScalar : Behaviour
{
    public const float MinimumFov = 20f;
    public const float MaximumFov = 60f;

    public Camera[] cameras = [];
    public float _StartFov = 60f;

    /// <summary>Width over height of the 9:16 portrait screen the scenes are framed for.</summary>
    public float refScreen => ScreenRatio.Reference;

    public float curRatio => ScreenRatio.Current(Screen);

    public float deltaRatio => ScreenRatio.Delta(Screen);

    protected override void Start()
    {
        foreach (Camera camera in cameras)
        {
            if (camera is null) continue;
            _StartFov = camera.FieldOfView;
            camera.FieldOfView = Math.Clamp(_StartFov * deltaRatio, MinimumFov, MaximumFov);
        }
    }
}
