/*
 * Checks the arrows that point at markers outside the camera's view. The constructor builds a
 * camera at the origin and a canvas holding a hidden arrow template, and Marker puts an indicator
 * into that scene. A frame has to run after a marker is placed, moved or disabled before the
 * visible arrows reflect it. Shown and the local Copies function then find the arrows among the
 * canvas's children.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;

namespace Covershot.Game.Tests.Enemies;

public sealed class OffscreenArrowsTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly GameObject canvas;

    public OffscreenArrowsTests()
    {
        var camera = new GameObject("Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>();
        canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var arrow = new GameObject("Arrow");
        arrow.AddComponent<RectTransform>();
        arrow.AddComponent<Image>();
        // The template stays switched off and keeps the name "Arrow", which is how the helpers
        // tell it from its copies.
        arrow.SetActive(false);
        arrow.Transform.SetParent(canvas.Transform);
        canvas.AddComponent<OffscreenArrows>().arrowTemplate = arrow;
        game.Runtime.Scenes.ActiveScene.Add(camera);
        game.Runtime.Scenes.ActiveScene.Add(canvas);
    }

    public void Dispose() => game.Dispose();

    private OffscreenIndicator Marker(Vector3 position)
    {
        var enemy = new GameObject("Enemy");
        enemy.Transform.Position = position;
        game.Runtime.Scenes.ActiveScene.Add(enemy);
        // The object is already in the scene when the indicator is added, so its arrow can exist
        // before another frame runs. The hidden-canvas test relies on this.
        return enemy.AddComponent<OffscreenIndicator>();
    }

    private List<GameObject> Shown() =>
        [.. canvas.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf && g.Name != "Arrow")];

    [Theory]
    [InlineData(0f, 0f, 20f, 0)]     // in view: no arrow
    [InlineData(30f, 0f, 5f, 1)]     // far to the right
    [InlineData(0f, 0f, -10f, 1)]    // behind the camera
    public void Only_markers_out_of_view_get_an_arrow_at_the_edge(float x, float y, float z, int arrows)
    {
        Marker(new Vector3(x, y, z));

        game.Host.Advance();

        List<GameObject> shown = Shown();
        Assert.Equal(arrows, shown.Count);
        foreach (GameObject arrow in shown)
        {
            Vector3 at = arrow.Transform.Position;
            float margin = canvas.GetComponent<OffscreenArrows>()!.edgeMargin;
            // An arrow may sit anywhere along a side, so one coordinate within a pixel of the
            // margin is enough. Requiring both would accept only the corners.
            bool onEdge = MathF.Abs(at.X - margin) < 1f || MathF.Abs(at.X - (game.Runtime.Screen.Width - margin)) < 1f
                || MathF.Abs(at.Y - margin) < 1f || MathF.Abs(at.Y - (game.Runtime.Screen.Height - margin)) < 1f;
            Assert.True(onEdge, at.ToString());
        }
    }

    [Fact]
    public void A_marker_built_while_the_arrows_are_hidden_brings_its_arrow_which_stays_hidden_until_needed()
    {
        canvas.SetActive(false);
        Marker(new Vector3(30f, 0f, 5f));
        OffscreenIndicator ahead = Marker(new Vector3(0f, 0f, 20f));
        List<GameObject> Copies() => [.. canvas.Transform.Children.Select(c => c.GameObject).Where(g => g.Name != "Arrow")];
        // No frame has run since the markers were added, so these two copies were made by adding
        // the indicators, even with the canvas switched off.
        List<GameObject> made = Copies();
        Assert.Equal(2, made.Count);
        Assert.All(made, a => Assert.False(a.ActiveSelf));

        canvas.SetActive(true);
        game.Host.Advance();
        // The same objects in the same order mean that showing the canvas reuses the copies. Only
        // the marker at x = 30 is out of view, hence one visible arrow.
        Assert.Equal(made, Copies());
        Assert.Single(Shown());

        ahead.Transform.Position = new Vector3(-30f, 0f, 5f);
        game.Host.Advance();
        Assert.Equal(made, Copies());
        Assert.Equal(2, Shown().Count);
    }

    [Fact]
    public void An_arrow_to_the_right_points_right_and_goes_when_its_marker_is_switched_off()
    {
        OffscreenIndicator marker = Marker(new Vector3(30f, 0f, 5f));
        game.Host.Advance();
        GameObject arrow = Assert.Single(Shown());
        // The arrow's local right axis is its pointing direction, so an X part near 1 means that
        // it is aimed at the right side.
        Assert.True(arrow.Transform.Right.X > 0.9f);
        Assert.True(arrow.Transform.Position.X > game.Runtime.Screen.Width / 2f);

        marker.enabled = false;
        game.Host.Advance();

        Assert.Empty(Shown());
    }
}
