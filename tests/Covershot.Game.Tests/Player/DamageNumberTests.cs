/*
 * Follows damage numbers over several hits in a running level: when hits add up in one number,
 * when a new one starts, and how they stack, fade and vanish. AtStop builds the level, gives its
 * enemies hit zones and runs until the player stands at the first stop. Hit then flies one pooled
 * bullet into a zone, and Showing reads the visible numbers back through the pool's bullets.
 * AtStop has to come first, since Hit looks up the zones it adds. The time between hits is the
 * bullet's flight plus whatever the test advances.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Player;
using Covershot.Game.Tests.Flow;

namespace Covershot.Game.Tests.Player;

public sealed class DamageNumberTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A level of one stop with the enemies named in <paramref name="layout"/>, each with a body and a head
    /// hit zone, the player waiting at the stop.</summary>
    private LevelFlowFixture AtStop(string layout)
    {
        var level = new LevelFlowFixture(game, layout);
        foreach (EnemyMovement enemy in level.Enemies.Values)
        {
            Zone(enemy, "Body", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.2f, 0.4f));
            Zone(enemy, "Head", new Vector3(0f, 1.8f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        }
        level.Start();
        // Gives the level up to 2000 frames to reach the stop, and reports its state if it does
        // not.
        Assert.True(game.Host.AdvanceUntil(() => level.FreeAt(1), 2000), level.Describe());
        // The line height of the content's bullets.
        foreach (GameObject bullet in level.Pool.playerBullets) bullet.GetComponent<Bullet>()!.HitCount!.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!.CharacterSize = 0.25f;
        return level;
    }

    private static void Zone(EnemyMovement enemy, string name, Vector3 at, Vector3 size)
    {
        // The enemy tag goes on the zone itself, since the zone carries the collider that the
        // bullet meets.
        var zone = new GameObject(name) { Tag = Tags.Enemy };
        zone.Transform.SetParent(enemy.Transform, worldPositionStays: false);
        // Set after parenting, so the offset counts from the enemy wherever it stands.
        zone.Transform.LocalPosition = at;
        zone.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Fires the pool's next player bullet at <paramref name="zone"/> of <paramref name="enemy"/> from 2 m in
    /// front and runs until it lands.</summary>
    private void Hit(LevelFlowFixture level, string enemy, float damage, string zone = "Body")
    {
        // Find works by name, so the zone must be one that AtStop created, "Body" or "Head".
        Vector3 target = level.Enemies[enemy].Transform.Find(zone)!.Position;
        Vector3 from = target + new Vector3(0f, 0f, -2f);
        GameObject go = level.Pool.avalaibleBulletforPlayer(from, Quaternion.Identity)!;
        Bullet bullet = go.GetComponent<Bullet>()!;
        go.Transform.SetPositionAndRotation(from, Quaternion.Identity);
        (bullet.startPoint, bullet.shootPoint, bullet.bulletDamage) = (from, target, damage);
        // The launch reads the points and the damage, so they must be assigned before this call.
        bullet.bulletPoint(false);
        Assert.True(game.Host.AdvanceUntil(() => bullet.collided, 120), $"the bullet at {enemy}'s {zone} did not land");
    }

    /// <summary>
    /// A number detached from its bullet is still reachable through HitCount. Bullets whose
    /// HitCount has no DamageNumber component yield null, which OfType drops.
    /// </summary>
    private static List<DamageNumber> Showing(LevelFlowFixture level) =>
        [.. level.Pool.playerBullets.Select(b => b.GetComponent<Bullet>()!.HitCount!.GetComponent<DamageNumber>()).OfType<DamageNumber>().Where(n => n.Showing)];

    private static TextMesh Text(DamageNumber number) => number.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!;

    // The numbers run in real time: slow motion neither freezes them nor keeps them longer.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    public void Hits_on_one_enemy_in_quick_succession_add_up_in_one_number_that_rises_fades_and_goes(float timeScale)
    {
        LevelFlowFixture level = AtStop("a");
        game.Runtime.Time.TimeScale = timeScale;

        // The damages are 1, 2 and 3, so the running totals are 1, 3 and 6.
        string[] totals = ["-1", "-3", "-6"];
        for (int i = 0; i < totals.Length; i++)
        {
            // The middle hit lands on the head, which shows that hits are gathered per enemy and
            // not per hit zone.
            Hit(level, "a", i + 1, i == 1 ? "Head" : "Body");
            DamageNumber only = Assert.Single(Showing(level));
            Assert.Equal(totals[i], Text(only).Text);
            game.Host.AdvanceSeconds(0.1);
        }

        DamageNumber number = Assert.Single(Showing(level));
        // The loop ended with an advance of 0.1 s after the last hit, so that much is taken off to
        // get back to the moment of the hit.
        float lastHit = game.Runtime.Time.RealtimeSinceStartup - 0.1f;
        float height = number.Transform.Position.Y;
        float alpha = 1f;
        // Each frame is compared with the one before, with 1e-4 of slack for rounding. Height and
        // alpha are stored before the advance, so they end up holding the last visible frame.
        while (number.Showing)
        {
            Assert.True(number.Transform.Position.Y >= height - 1e-4f, "the number sank");
            Assert.True(Text(number).Alpha <= alpha + 1e-4f, "the number grew brighter");
            (height, alpha) = (number.Transform.Position.Y, Text(number).Alpha);
            game.Host.Advance();
        }
        float gone = game.Runtime.Time.RealtimeSinceStartup - lastHit;
        // The life is counted from the last hit, not the first, and in real time, so the
        // slow-motion row must meet the same bounds.
        Assert.InRange(gone, number.lifeSeconds - 0.02f, number.lifeSeconds + 0.05f);
        Assert.True(alpha < 0.1f, $"the number was at {alpha} of its colour the frame before it went");
        Assert.Empty(Showing(level));
    }

    [Fact]
    public void Hits_on_other_enemies_or_after_a_pause_get_numbers_of_their_own_that_do_not_overlap()
    {
        LevelFlowFixture level = AtStop("a b");
        Hit(level, "a", 1);
        Hit(level, "b", 2);
        // Sorted, because the list follows the order of the pool and not the order of the hits.
        Assert.Equal(["-1", "-2"], Showing(level).Select(n => Text(n).Text).Order());

        // Long enough that the next hit starts a new number, yet short enough that the first one
        // is still showing, as the count of two requires.
        game.Host.AdvanceSeconds(0.7);
        Hit(level, "a", 4);

        // Picks the numbers within 1 m of the enemy sideways, which leaves out the one on b.
        List<DamageNumber> onA = [.. Showing(level).Where(n => MathF.Abs(n.Transform.Position.X - level.Enemies["a"].Transform.Position.X) < 1f)];
        Assert.Equal(2, onA.Count);
        Assert.Equal(["-1", "-4"], onA.Select(n => Text(n).Text).Order());
        float apart = MathF.Abs(onA[0].Transform.Position.Y - onA[1].Transform.Position.Y);
        // CharacterSize is the line height of 0.25 set in AtStop, so a larger gap means that the
        // two lines of text do not touch.
        Assert.True(apart > Text(onA[0]).CharacterSize, $"the numbers on one enemy are {apart} m apart");
    }

    [Fact]
    public void A_long_burst_on_one_enemy_stacks_numbers_that_never_overlap()
    {
        LevelFlowFixture level = AtStop("a");
        var totals = new List<string>();
        for (int i = 0; i < 25; i++)
        {
            Hit(level, "a", 1);
            // Checks each of the six frames between hits, since two numbers could overlap for a
            // moment while both are rising.
            for (int f = 0; f < 6; f++)
            {
                List<DamageNumber> shown = Showing(level);
                Assert.InRange(shown.Count, 1, 2);
                if (shown.Count == 2)
                {
                    float apart = MathF.Abs(shown[0].Transform.Position.Y - shown[1].Transform.Position.Y);
                    Assert.True(apart > Text(shown[0]).CharacterSize, $"two numbers {apart} m apart after hit {i}");
                }
                game.Host.Advance();
            }
            // Numbers rise as they age, so the lowest one is taken as the one now gathering hits.
            totals.Add(Text(Showing(level).OrderBy(n => n.Transform.Position.Y).First()).Text);
        }

        // A number stops taking hits once it has been up for its life; the next one starts again from the first hit.
        Assert.Contains("-1", totals.Skip(1));
        // Each hit deals 1, so the figure after the minus sign is the number of hits gathered: no
        // number may take more than 12 of the 25.
        Assert.All(totals, t => Assert.True(int.Parse(t[1..], System.Globalization.CultureInfo.InvariantCulture) <= 12, t));
    }

    [Fact]
    public void No_number_is_left_when_the_outcome_screen_shows()
    {
        LevelFlowFixture level = AtStop("a");
        Hit(level, "a", 1);
        level.Kill("a");
        Assert.True(game.Host.AdvanceUntil(() => level.Manager.GameOverCheck, 5000), level.Describe());
        // A hit that lands once the level is decided, as a finishing replay's does, goes just as fast.
        Hit(level, "a", 3);
        // Makes sure there is a number to remove, or the final check would pass on an empty
        // screen.
        Assert.NotEmpty(Showing(level));

        // The extra 0.02 s lets the fade finish even if its end falls between two frames.
        game.Host.AdvanceSeconds(DamageNumber.OutcomeFadeSeconds + 0.02);

        Assert.Empty(Showing(level));
    }
}
