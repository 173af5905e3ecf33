namespace Covershot.Platform.Permissions;

/// <summary>The operating system's run-time permission request.</summary>
public interface IPermissionService
{
    void RequestUserPermission(string permission);
}
