/*
 * Checks that SingletonBase keeps its first instance across scene loads, removes later copies and
 * makes an instance on demand. Keeper is a minimal subclass that counts its awakenings; the tests
 * reach it through the static Instance and run on a fresh GameTestHost each.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Shared;

public sealed class SingletonBaseTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    public sealed class Keeper : SingletonBase<Keeper>
    {
        /// <summary>
        /// An instance field, so it counts the awakenings of one Keeper and not of all copies.
        /// </summary>
        public int Created;
        protected override void OnSingletonAwake() => Created++;
    }

    [Fact]
    public void The_first_instance_survives_scene_loads_and_a_later_copy_destroys_itself()
    {
        var registry = new SceneRegistry().Register("Level", _ =>
        {
            // Built anew on each load, which is how the second load brings a rival copy.
            var carrier = new GameObject("carrier");
            carrier.AddComponent<Keeper>();
            return [carrier];
        });
        game.Runtime.Scenes.AddSource(registry);

        game.Runtime.Scenes.LoadScene("Level");
        Keeper first = Keeper.Instance;
        Assert.Equal("carrier", first.Name);

        game.Runtime.Scenes.LoadScene("Level");   // brings a second carrier
        // The copy's destruction is looked for only after a frame has passed.
        game.Host.Advance();

        Assert.Same(first, Keeper.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(game.Runtime.FindObjectsOfType<Keeper>());
        Assert.Equal(1, first.Created);
    }

    [Fact]
    public void Without_one_in_the_scenes_the_accessor_makes_one()
    {
        // No scene holds a Keeper here, so this read must create one; the next read has to return
        // the same object.
        Keeper made = Keeper.Instance;

        Assert.Same(made, Keeper.Instance);
        Assert.Equal(Covershot.Engine.Scenes.SceneManager.PersistentSceneName, made.GameObject.Scene!.Name);
    }
}
