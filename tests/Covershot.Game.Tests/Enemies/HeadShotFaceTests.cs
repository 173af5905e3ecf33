using System.Numerics;
using Covershot.Game.Enemies;

namespace Covershot.Game.Tests.Enemies;

/// <summary>The face an idle enemy wears after a head hit it survives: the hurt face, then its own again once the
/// badge's time is over, whatever became of the shared badge meanwhile.</summary>
public sealed class HeadShotFaceTests
{
    private const int IdleFace = 0;
    private const int HurtFace = 2;

    // Pop and shrink of the badge, in scaled seconds.
    private const double BadgeSeconds = 0.85;

    public enum Badge
    {
        ShownForOneEnemy,
        MissingFromTheScene,
        TakenOverBySecondEnemy,
    }

    [Theory]
    [InlineData(Badge.ShownForOneEnemy)]
    [InlineData(Badge.MissingFromTheScene)]
    [InlineData(Badge.TakenOverBySecondEnemy)]
    public void A_survived_head_hit_shows_the_hurt_face_and_then_the_idle_face_again(Badge badge)
    {
        using var game = new GameTestHost(seed: 3);
        var fight = new EnemyFixtures(game, enemiesAtStop: 2);
        if (badge == Badge.MissingFromTheScene) fight.Manager.headShotImage = null;
        List<EnemyMovement> hit = badge == Badge.TakenOverBySecondEnemy ? fight.Enemies : [fight.First];
        foreach (EnemyMovement enemy in fight.Enemies)
        {
            enemy.myBehaviour = EnemyBehaviour.Idle;
            enemy.startEnemy();
        }
        game.Host.AdvanceSeconds(1);
        Assert.All(fight.Enemies, e => Assert.Equal(IdleFace, e.currentFace));

        foreach (EnemyMovement enemy in hit)
        {
            fight.Shoot(Head(enemy), 10f);
            Assert.True(game.Host.AdvanceUntil(() => enemy.currentFace == HurtFace, maxFrames: 30));
            game.Host.AdvanceSeconds(0.3);
        }
        Assert.All(hit, e => Assert.Equal((false, HurtFace), (e.isDead, e.currentFace)));
        game.Host.AdvanceSeconds(BadgeSeconds);

        Assert.All(hit, e => Assert.Equal([true, false, false, false], e.enemyFaces.Select(f => f.ActiveSelf)));
        Assert.False(fight.HeadShot.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, fight.HeadShot.Transform.LocalScale);
    }

    private static Vector3 Head(EnemyMovement enemy) => enemy.Transform.Find("Head")!.Position;
}
