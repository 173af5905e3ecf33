/*
 * Checks TweenPlayer, the component that holds a list of tween definitions and plays, pauses,
 * restarts or kills them by id. Each test builds objects in a headless host, sets the player's
 * tweens, and advances whole frames of 0.125 s, so expected values can be worked out by hand. Most
 * compare the animated property after a known number of frames; the last reads the log lines that
 * the host's log passes to the sink.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;

namespace Covershot.Engine.Tests.Tweening;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Animation")]
public sealed class TweenPlayerTests : IDisposable
{
    private readonly MemoryLogSink lines = new();
    private readonly HeadlessHost host;

    public TweenPlayerTests() => host = new HeadlessHost(frameSeconds: 0.125, log: new EngineLog().AddSink(lines));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The smallest component a fade can drive; its Alpha starts at 0.
    /// </summary>
    private sealed class Panel : Behaviour, IFadable
    {
        public float Alpha { get; set; }
    }

    /// <summary>
    /// The tween lasts 0.5 s, or four frames, and is linear, so each frame covers a quarter of the
    /// way. Without a from value, useFrom is false and the tween starts from the alpha it finds.
    /// </summary>
    private static TweenDefinition Fade(string id, float alpha, float? from = null) => new()
    {
        id = id,
        kind = TweenKind.Fade,
        value = alpha,
        useFrom = from.HasValue,
        fromValue = from ?? 0f,
        duration = 0.5f,
        ease = Ease.Linear,
        realTime = true,
    };

    [Fact]
    public void Tweens_restart_by_id_from_their_own_start_values()
    {
        GameObject go = host.Runtime.CreateObject("FadePanel");
        var panel = go.AddComponent<Panel>();
        var player = go.AddComponent<TweenPlayer>();
        player.tweens = [Fade("FadeIn", 1f), Fade("FadeOut", 0f, from: 1f)];

        player.Restart("FadeIn");
        host.Advance(4);
        Assert.Equal(1f, panel.Alpha, precision: 4);

        // FadeOut runs from 1 to 0: two frames give 0.5, and one frame after the second restart
        // gives 0.75. Going on from 0.5 would have given a lower value.
        player.Restart("FadeOut");
        host.Advance(2);
        Assert.Equal(0.5f, panel.Alpha, precision: 4);
        player.Restart("FadeOut");   // mid-way: back to its start, not on from where it stands
        host.Advance(1);
        Assert.Equal(0.75f, panel.Alpha, precision: 4);
        host.Advance(3);
        Assert.Equal(0f, panel.Alpha, precision: 4);
        Assert.False(player.IsPlaying("FadeOut"));

        player.Restart("FadeIn");   // finished long ago: starts again from the alpha it first found
        host.Advance(2);
        Assert.Equal(0.5f, panel.Alpha, precision: 4);
    }

    // The player makes its slots as it wakes; a tween still takes its start value when it is first played.
    [Fact]
    public void A_tween_known_when_the_player_wakes_starts_from_the_value_at_its_first_play()
    {
        GameObject go = host.Runtime.CreateObject("FadePanel");
        // The object is switched off before the player is added, so the player does not wake until
        // its list is filled.
        go.SetActive(false);
        var panel = go.AddComponent<Panel>();
        var player = go.AddComponent<TweenPlayer>();
        player.tweens = [Fade("FadeIn", 1f), Fade("FadeOut", 0f)];
        panel.Alpha = 0.2f;
        go.SetActive(true);   // wakes the player

        // The alpha changes between waking and the first play. Halfway from 0.6 to 1 is 0.8; a
        // start value taken at waking would give 0.2 to 1 and so 0.6.
        panel.Alpha = 0.6f;
        player.Restart("FadeIn");
        host.Advance(2);

        Assert.Equal(0.8f, panel.Alpha, precision: 4);
        Assert.False(player.IsPlaying("FadeOut"));
    }

    [Fact]
    public void A_hit_reaction_restarted_by_reference_over_and_over_never_drifts()
    {
        GameObject mesh = host.Runtime.CreateObject("myMesh");
        var player = mesh.AddComponent<TweenPlayer>();
        // Up and back take 0.25 s each, four frames in all. No target is named, so the player's
        // own object is scaled.
        player.tweens = [new TweenDefinition { id = "hit", kind = TweenKind.Scale, to = new Vector3(1.3f), duration = 0.25f, loops = 2, loopType = LoopType.Yoyo }];

        for (int i = 0; i < 5; i++)
        {
            // Each restart comes one frame in, while the mesh is already larger than 1. If the
            // start value were read anew each time, the scale would grow with every hit and the
            // yoyo would return to the wrong size.
            player.Restart();
            host.Advance(1);
        }
        host.Advance(8);

        Assert.True(Vector3.Distance(Vector3.One, mesh.Transform.LocalScale) < 1e-4f);
    }

    [Fact]
    public void Auto_play_tweens_restart_on_enable_and_play_resumes_a_paused_one()
    {
        GameObject mag = host.Runtime.CreateObject("mag");
        mag.SetActive(false);
        var player = mag.AddComponent<TweenPlayer>();
        // A full turn per second gives 45 degrees a frame, so two frames reach 90. An endless loop
        // keeps the tween alive for the pause, play and kill that follow.
        player.tweens = [new TweenDefinition { id = "spin", kind = TweenKind.RotateLocal, to = new Vector3(0f, 0f, 360f), relative = true, duration = 1f, ease = Ease.Linear, loops = -1, autoPlay = true }];
        mag.SetActive(true);
        host.Advance(2);
        Assert.Equal(90f, mag.Transform.LocalEulerAngles.Z, precision: 2);

        player.Pause("spin");
        host.Advance(2);
        Assert.Equal(90f, mag.Transform.LocalEulerAngles.Z, precision: 2);
        // Play goes on from the paused angle to 180; the two paused frames are not caught up.
        player.Play("spin");
        host.Advance(2);
        Assert.Equal(180f, mag.Transform.LocalEulerAngles.Z, precision: 2);

        player.Kill("spin");
        host.Advance(2);
        Assert.Equal(180f, mag.Transform.LocalEulerAngles.Z, precision: 2);
    }

    [Fact]
    public void A_copied_object_tweens_its_own_target()
    {
        // The template is made with new and not through the runtime, so it is not part of the
        // running scene. Its target is its own child, and the copy must point at the copied child
        // instead: the copy's coin rises to 2 while the template's stays at 0.
        var template = new GameObject("burst");
        var child = new GameObject("coin");
        child.Transform.SetParent(template.Transform);
        var player = template.AddComponent<TweenPlayer>();
        player.tweens = [new TweenDefinition { id = "rise", kind = TweenKind.MoveLocalY, target = child, value = 2f, duration = 0.25f, autoPlay = true }];

        GameObject copy = host.Runtime.Instantiate(template);
        host.Advance(2);

        Assert.Equal(2f, copy.Transform.Find("coin")!.LocalPosition.Y, precision: 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y);
    }

    [Fact]
    public void An_unknown_id_or_a_target_without_the_property_is_logged_once_with_the_path()
    {
        GameObject go = host.Runtime.CreateObject("Canvas");
        var player = go.AddComponent<TweenPlayer>();
        player.tweens = [Fade("FadeIn", 1f)];

        // Both calls name the same unknown id, and FadeIn is restarted twice on an object without
        // a fadable component. Each of the two problems may give one log line, and neither may
        // throw.
        player.Restart("Nope");
        player.Pause("Nope");
        player.Restart("FadeIn");
        player.Restart("FadeIn");
        host.Advance();

        Assert.Single(lines.Lines, l => l.Line.Contains("Canvas (TweenPlayer): no tween with id 'Nope'", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("tween 'FadeIn' (Fade) needs a fadable component on Canvas", StringComparison.Ordinal));
    }
}
