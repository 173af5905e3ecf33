namespace Covershot.Platform.Permissions;

/// <summary>The desktop stand-in: a desktop grants files to the user already, so a request is only recorded.</summary>
public sealed class RecordingPermissionService : IPermissionService
{
    private readonly List<string> requested = [];

    public IReadOnlyList<string> Requested => requested;

    public void RequestUserPermission(string permission) => requested.Add(permission);
}
