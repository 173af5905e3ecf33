/*
 * Runs an engine, ends it by disposing its GameTestHost, then asks GameStatics which static fields
 * of the game still hold something. One test plays a whole level through a rewarded ad; another
 * takes each component in Slots through a scene load. Both first check that slots are filled while
 * the engine runs, so the empty result afterwards proves a clean-up and not a run that touched
 * nothing. A last test keeps the list of exempted fields in step with the game's code.
 */
using System.Reflection;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Tests.Content;
using Covershot.Platform.Ads;

namespace Covershot.Game.Tests.Shared;

/// <summary>The game keeps its single instances in static fields: an ended engine must leave every static field of
/// the game empty, so the next engine starts as a fresh process would.</summary>
public sealed class EngineEndTests
{
    private static readonly Assembly Tests = typeof(EngineEndTests).Assembly;

    /// <summary>
    /// Listed apart from Slots because it names a static event's handlers, not a component
    /// instance.
    /// </summary>
    private const string AdsHandlers = "Covershot.Game.Services.AdsManager.rewardUser";

    /// <summary>Each component kept in a static field, and the field.</summary>
    public static TheoryData<Type, string> Slots => new()
    {
        { typeof(GameManager), "Covershot.Game.Flow.GameManager.instance" },
        { typeof(RewardHandler), "Covershot.Game.Flow.RewardHandler.instance" },
        { typeof(AdsManager), "Covershot.Game.Services.AdsManager.Instance" },
        { typeof(AnalyticsAdsManager), "Covershot.Game.Services.AnalyticsAdsManager.instance" },
        { typeof(HapptinManager), "Covershot.Game.Services.HapptinManager.instance" },
        { typeof(DailyRewards), "Covershot.Game.Progression.DailyRewards.instance" },
        { typeof(DailyMission), "Covershot.Game.Progression.DailyMission.instance" },
        { typeof(DailyTimeTracker), "Covershot.Game.Progression.DailyTimeTracker.instance" },
        { typeof(NotificationsManager), "Covershot.Game.Progression.NotificationsManager.instance" },
        { typeof(GAManager), "Covershot.Game.Shared.SingletonBase<GAManager>.stored" },
        { typeof(FBAnalyticsManager), "Covershot.Game.Shared.SingletonBase<FBAnalyticsManager>.stored" },
    };

    /// <summary>
    /// Cuts each "name = value" entry at its first " = ", leaving names that can be compared with
    /// Slots. Passing the test assembly lets GameStatics also find generic bases closed by test
    /// types.
    /// </summary>
    private static IEnumerable<string> HeldNames() => GameStatics.Held(Tests).Select(h => h[..h.IndexOf(" = ", StringComparison.Ordinal)]);

    [Fact]
    public void An_engine_that_played_the_first_level_through_a_rewarded_ad_to_the_next_leaves_every_static_field_of_the_game_empty()
    {
        using (var game = new GameTestHost())
        {
            // Declared inside the host's block, so the ads service is disposed before the host,
            // and both are gone when the final check runs.
            using var ads = new DesktopAdsSdk(game.DataFolder, new AdsSettings().WithoutWaits(), AdsTiming.EngineClock);
            game.Runtime.Services.Set<IAdsSdk>(ads);
            game.Runtime.AddSystem(EngineStage.Interface, ads);
            RepositoryContent.OpenOnSplash(game.Runtime);
            var player = new Covershot.Game.Autoplay.AutoPlayer(game.Runtime);
            // At most 5400 frames are given for the complete panel to show.
            Assert.True(Play(game, player, () => GameManager.instance?.CompletePanel is { ActiveInHierarchy: true }, maxFrames: 60 * 90));
            // The win screen's 2x pays through the ads manager's static event and flag.
            GameManager won = GameManager.instance!;
            Tap(game, won.CompletePanel!.Transform.Find("Collect2x")!.GameObject);
            Assert.True(game.Host.AdvanceUntil(() => won.currentCoins == 300, maxFrames: 60 * 10));
            // A ready player alone would not do, since the won level's manager can still be in the
            // slot; the manager must also be a different one.
            Assert.True(Play(game, player, () => GameManager.instance is { playerReady: true } next && next != won, maxFrames: 60 * 30));

            // Every slot was in use but the reward calendar's, which the content does not have.
            HashSet<string> used = [.. Slots.Select(s => (string)s[1]).Where(s => !s.Contains(nameof(DailyRewards), StringComparison.Ordinal)), AdsHandlers];
            // The first argument is the superset: every name in use must be among those held,
            // while further held fields are allowed.
            Assert.Subset(HeldNames().ToHashSet(), used);
        }

        Assert.Empty(GameStatics.Held(Tests));
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_single_instance_and_its_second_copy_leave_the_slot_empty_when_the_engine_ends_after_a_scene_load(Type component, string slot)
    {
        using (var game = new GameTestHost())
        {
            // "Next" is an empty scene, so after the load the only candidates for a slot are the
            // two copies made here.
            game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Next", _ => []));
            game.Runtime.CreateObject("First").AddComponent(component);
            game.Runtime.CreateObject("Second").AddComponent(component);
            // Gives both copies a frame before the scene changes, so the slot is settled by then.
            game.Host.Advance();
            game.Runtime.Scenes.LoadScene("Next");
            game.Host.Advance();
            if (component == typeof(AdsManager))
            {
                // Puts a handler on the static event, giving the engine's end something to clear
                // besides the instance slot.
                AdsManager.rewardUser += _ => { };
                AdsManager.RewardedCallback();
            }
            // A component that lives as long as its scene lost its slot with it; one that survives still holds it.
            bool survives = game.Runtime.Scenes.PersistentScene.RootObjects.Any(r => r.GetComponents<Component>().Any(component.IsInstanceOfType));
            // The persistent scene's root objects decide the expectation, so the same test covers
            // components of both lifetimes.
            Assert.Equal(survives, HeldNames().Contains(slot));
        }

        Assert.DoesNotContain(slot, HeldNames());
        // Wider than the line before: a leftover in any other checked field fails here too.
        Assert.Empty(GameStatics.Held(Tests));
    }

    [Fact]
    public void Every_field_left_out_of_the_check_is_a_readonly_field_of_the_game()
    {
        // ToDictionary throws on a repeated key, so two fields with the same printed name would
        // stop the test.
        Dictionary<string, FieldInfo> fields = GameStatics.Fields(Tests).ToDictionary(GameStatics.Name);

        // A renamed or removed field no longer matches its key, and one that lost readonly fails
        // IsInitOnly; either way the name is the failure message.
        Assert.All(GameStatics.FixedTables.Keys, name => Assert.True(fields.TryGetValue(name, out FieldInfo? field) && field.IsInitOnly, name));
    }

    /// <summary>Runs frames with the automatic player's touches until <paramref name="done"/> holds.</summary>
    private static bool Play(GameTestHost game, Covershot.Game.Autoplay.AutoPlayer player, Func<bool> done, int maxFrames)
    {
        // The condition is tested before each frame, so a state already reached costs no frame.
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
        }
        // Asked once more because the loop may end on the frame count just as the last frame
        // fulfils the condition.
        return done();
    }

    private static void Tap(GameTestHost game, GameObject button) => game.Host.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
}
