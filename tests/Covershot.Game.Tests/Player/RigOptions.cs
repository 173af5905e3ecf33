using System.Numerics;

namespace Covershot.Game.Tests.Player;

/// <summary>What a <see cref="RigFixture"/> carries beside its player object, <see cref="Covershot.Game.Player.PlayerBehaviour"/> and eye.</summary>
internal sealed record RigOptions
{
    /// <summary>An FPS_Controller body, the rig's myPlayer, aiming from the eye.</summary>
    public bool Body { get; init; } = true;

    public RigPhysics Physics { get; init; }

    public float Mass { get; init; } = 1f;

    /// <summary>The player object tagged "Player", as enemies look for it.</summary>
    public bool Tagged { get; init; }

    /// <summary>A camera on the eye.</summary>
    public bool EyeCamera { get; init; }

    /// <summary>The cameras enemies aim at: the eye's and a gun camera below it, both tagged "MainCamera".</summary>
    public bool SceneCameras { get; init; }

    /// <summary>The name of a bare weapon object under the player, the rig's one weapon; null: none.</summary>
    public string? Weapon { get; init; }

    /// <summary>The weapon is also the rig's current weapon.</summary>
    public bool HoldsWeapon { get; init; }

    /// <summary>A PlayerHealth on the player object.</summary>
    public bool Health { get; init; }

    /// <summary>The local positions of the aim points under an "Aim" node, the rig's target point; none: no node.</summary>
    public Vector3[] AimPoints { get; init; } = [];

    /// <summary>A crosshair of its own, a hidden image at the scene's root.</summary>
    public bool Crosshair { get; init; }
}
