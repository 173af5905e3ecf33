/*
 * Marks its object to outlive scene loads as it wakes, then requests the two storage permissions
 * if the switch is on and keeps the screen from sleeping.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Platform.Permissions;

namespace Covershot.Game.Flow;

/// <summary>Asks for the storage permissions at start-up and keeps the screen awake; lives for the whole run.</summary>
public sealed class StartPermissions : Behaviour
{
    public const string ReadStorage = "android.permission.READ_EXTERNAL_STORAGE";
    public const string WriteStorage = "android.permission.WRITE_EXTERNAL_STORAGE";

    public bool startPermissions;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        StartPermission();
    }

    public void StartPermission()
    {
        // Needs both the flag and a registered service; if one is missing nothing is requested,
        // yet the sleep setting below still applies.
        if (startPermissions && Runtime.Services.Get<IPermissionService>() is { } permissions)
        {
            permissions.RequestUserPermission(ReadStorage);
            permissions.RequestUserPermission(WriteStorage);
        }
        Screen.SleepTimeout = ScreenInfo.NeverSleep;
    }
}
