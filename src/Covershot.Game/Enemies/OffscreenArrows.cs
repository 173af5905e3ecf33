using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Game.Enemies;

/// <summary>Draws an arrow at the screen edge toward every marked enemy the main camera does not see.</summary>
/// <remarks>
/// Arrows are copies of <see cref="arrowTemplate"/> (an interface image pointing right), made once and reused: one for
/// each marker as the scene is built (see <see cref="AddArrow"/>), and one more whenever that is not enough.
/// </remarks>
public sealed class OffscreenArrows : Behaviour
{
    public GameObject? arrowTemplate;

    /// <summary>Distance of an arrow's centre from the screen edge, in pixels.</summary>
    public float edgeMargin = 70f;

    private readonly List<GameObject> arrows = [];

    protected override void LateUpdate()
    {
        int shown = 0;
        Camera? camera = Runtime.RenderWorld.MainCamera;
        if (camera is not null && arrowTemplate is not null)
        {
            foreach (OffscreenIndicator marker in OffscreenIndicator.Enabled)
            {
                if (marker.Runtime != Runtime || !marker.IsActiveAndEnabled) continue;
                if (EdgePoint(camera, marker.Transform.Position) is not { } place) continue;
                GameObject arrow = Arrow(shown++);
                arrow.Transform.Position = new Vector3(place.Position, 0f);
                arrow.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, place.Angle);
            }
        }
        for (int i = shown; i < arrows.Count; i++)
            if (arrows[i].ActiveSelf) arrows[i].SetActive(false);
    }

    /// <summary>Where on the edge an arrow toward <paramref name="world"/> goes, or null when the point is on screen.</summary>
    private (Vector2 Position, float Angle)? EdgePoint(Camera camera, Vector3 world)
    {
        Vector2 size = new(Screen.Width, Screen.Height);
        Vector2 centre = size * 0.5f;
        Vector3 seen = camera.WorldToScreenPoint(world);
        var point = new Vector2(seen.X, seen.Y);
        bool behind = seen.Z <= 0f;
        if (!behind && point.X >= 0f && point.X <= size.X && point.Y >= 0f && point.Y <= size.Y) return null;
        Vector2 direction = behind ? centre - point : point - centre;
        if (direction.LengthSquared() < 1e-6f) direction = -Vector2.UnitY;
        direction = Vector2.Normalize(direction);
        float reachX = MathF.Abs(direction.X) > 1e-6f ? (centre.X - edgeMargin) / MathF.Abs(direction.X) : float.MaxValue;
        float reachY = MathF.Abs(direction.Y) > 1e-6f ? (centre.Y - edgeMargin) / MathF.Abs(direction.Y) : float.MaxValue;
        return (centre + (direction * MathF.Max(0f, MathF.Min(reachX, reachY))), MathF.Atan2(direction.Y, direction.X));
    }

    private GameObject Arrow(int index)
    {
        while (arrows.Count <= index) arrows.Add(NewArrow());
        GameObject arrow = arrows[index];
        if (!arrow.ActiveSelf) arrow.SetActive(true);
        return arrow;
    }

    /// <summary>Makes an arrow ahead of need, hidden until it is; works while this component's object is inactive.</summary>
    public void AddArrow()
    {
        if (arrowTemplate is null) return;
        GameObject arrow = NewArrow();
        if (arrow.ActiveSelf) arrow.SetActive(false);
        arrows.Add(arrow);
    }

    private GameObject NewArrow() => Instantiate(arrowTemplate!, arrowTemplate!.Transform.Parent);
}
