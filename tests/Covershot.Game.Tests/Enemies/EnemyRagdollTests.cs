/*
 * Kills an enemy made from the content prefab and follows its joints frame by frame while the
 * zones drop. The test reads the joint count before the kill, records one frame afterwards where
 * the anchors sit, then tracks the worst gap and the head-to-torso range during the fall. The
 * assertions come last and judge those collected numbers, so a brief opening mid-fall fails the
 * test even if the zones end up together.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Enemies;
using Covershot.Game.Tests.Content;

namespace Covershot.Game.Tests.Enemies;

/// <summary>The content enemy killed over a floor: its zones fall together, held by the prefab's joints.</summary>
public sealed class EnemyRagdollTests : IDisposable
{
    private readonly GameTestHost game = new(seed: 3);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_killed_content_enemy_falls_to_the_floor_with_its_zones_held_together()
    {
        var fight = new EnemyFixtures(game, enemiesAtStop: 0);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        // A box one unit high centred at y = -0.5 has its top at y = 0, which is what the head's
        // resting height is measured against.
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        game.Runtime.Scenes.ActiveScene.Add(floor);
        GameObject enemyObject = game.Runtime.Instantiate(RepositoryContent.Prefab("Enemy"));
        enemyObject.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        EnemyMovement enemy = enemyObject.GetComponent<EnemyMovement>()!;
        game.Host.AdvanceSeconds(0.5);
        PhysicsWorld physics = game.Runtime.Physics;
        // Stored now because the assertions run after the kill, when the same property must read 6
        // instead of 0.
        int whileAlive = physics.ActiveJointCount;
        Joint[] joints = enemyObject.GetComponentsInChildren<Joint>();
        Transform head = enemy.Transform.Find("Model/Head")!;
        Transform torso = enemy.Transform.Find("Model/Torso")!;

        enemy.KillMe(torso.GetComponent<Rigidbody>());
        game.Host.Advance(1);
        // Where each joint's anchor sits on the connected body once the joint holds.
        Vector3[] held = [.. joints.Select(j => j.connectedBody!.Transform.InverseTransformPoint(j.Transform.TransformPoint(j.anchor)))];
        // The reference length is taken after the first frame of the fall. It also seeds the
        // nearest and farthest values, so the range includes it from the start.
        float neck = Vector3.Distance(head.Position, torso.Position);
        float worstGap = 0f, nearest = neck, farthest = neck, headStart = head.Position.Y;
        // Until just before the death puff turns the zones into triggers.
        for (int frame = 0; frame < (EnemyMovement.PuffDelay - 0.25f) * 60f; frame++)
        {
            game.Host.Advance(1);
            for (int i = 0; i < joints.Length; i++)
            {
                Vector3 here = joints[i].Transform.TransformPoint(joints[i].anchor);
                // Both points are one anchor seen from the two bodies in world space. Bodies that
                // keep their relation give a distance of 0, and only the largest value is kept.
                worstGap = MathF.Max(worstGap, Vector3.Distance(here, joints[i].connectedBody!.Transform.TransformPoint(held[i])));
            }
            float apart = Vector3.Distance(head.Position, torso.Position);
            (nearest, farthest) = (MathF.Min(nearest, apart), MathF.Max(farthest, apart));
        }

        Assert.Equal(0, whileAlive);
        Assert.Equal(6, joints.Length);
        Assert.Equal(6, physics.ActiveJointCount);
        Assert.True(head.Position.Y < headStart - 0.8f, $"the head falls from {headStart} to {head.Position.Y}");
        Assert.True(head.Position.Y > -0.1f, $"the head lies on the floor, at {head.Position.Y}");
        Assert.True(worstGap < 0.05f, $"a joint opens by {worstGap}");
        // Straight, the neck is as long as it gets; the head's cone lets it bend it a little shorter.
        Assert.True(farthest < neck + 0.03f && nearest > neck - 0.1f, $"the head is {nearest} to {farthest} from the torso, {neck} at death");
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Line.Contains("Joint"));
    }
}
