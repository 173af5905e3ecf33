/*
 * Checks that StartPermissions requests the two storage permissions only when its flag is set, and
 * keeps the screen awake and itself alive either way, with a recording service in place of the
 * platform's prompt.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Scenes;
using Covershot.Game.Flow;
using Covershot.Platform.Permissions;

namespace Covershot.Game.Tests.Flow;

public sealed class StartPermissionsTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Storage_is_asked_for_only_when_set_and_the_screen_always_stays_awake(bool ask)
    {
        var permissions = new RecordingPermissionService();
        game.Runtime.Services.Set<IPermissionService>(permissions);
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Next", _ => []));

        StartPermissions start = game.Add<StartPermissions>(p => p.startPermissions = ask);
        // Loading another scene replaces the one the component was added to, so it must outlive
        // that scene to pass the last check.
        game.Runtime.Scenes.LoadScene("Next");

        Assert.Equal(ask ? [StartPermissions.ReadStorage, StartPermissions.WriteStorage] : [], permissions.Requested);
        Assert.Equal(ScreenInfo.NeverSleep, game.Runtime.Screen.SleepTimeout);
        Assert.False(start.IsDestroyed);
    }
}
