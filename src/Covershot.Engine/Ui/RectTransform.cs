using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>The rectangle of an interface element, placed by anchors on its parent's rectangle.</summary>
/// <remarks>
/// Interface space is +Y up in canvas units; a root canvas maps it to screen pixels with a bottom-left origin
/// (the touches' space), so an element's world position is its pivot in screen pixels. The anchors are
/// fractions of the parent's rectangle; <see cref="anchoredPosition"/> places the pivot relative to the
/// anchors' reference point and <see cref="sizeDelta"/> is the size beyond the anchors' span. Local scale and
/// rotation (about Z) are the object's <see cref="Objects.Transform"/>'s. The toolkit writes the pivot's place
/// into the Transform's local position on every layout; when something else (a tween) moved the Transform
/// since, the anchored position is taken from the Transform instead.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    private Vector2 writtenLocal;
    private Vector2 syncedAnchored;
    private bool synced;
    private bool adoptTransform;

    /// <summary>The lower-left corner relative to the anchors' lower-left point.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - (sizeDelta * pivot);
        set
        {
            Vector2 change = value - offsetMin;
            sizeDelta -= change;
            anchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the anchors' upper-right point.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            Vector2 change = value - offsetMax;
            sizeDelta += change;
            anchoredPosition += change * pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin.</summary>
    public UiRect rect
    {
        get => RootCanvasHere() is { } root ? CanvasRect(root) : SizedIn(parent?.rect ?? default);
    }

    /// <summary>The rectangle for a parent whose own rectangle is already known, as the layout walking down has it.</summary>
    internal UiRect RectWithin(in UiRect parentRect) => RootCanvasHere() is { } root ? CanvasRect(root) : SizedIn(parentRect);

    private static UiRect CanvasRect(Canvas root)
    {
        Vector2 screen = root.CanvasSize;
        return new UiRect(-screen.X * 0.5f, -screen.Y * 0.5f, screen.X, screen.Y);
    }

    private UiRect SizedIn(in UiRect parentRect)
    {
        Vector2 size = ((anchorMax - anchorMin) * parentRect.Size) + sizeDelta;
        return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    public RectTransform? parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in the parent's space, from the fields alone (no layout needed).</summary>
    public UiRect RectInParent()
    {
        UiRect own = rect;
        RectTransform? up = parent;
        if (up is null || RootCanvasHere() is not null) return own;
        Vector2 at = AnchorReference(up.rect) + anchoredPosition;
        return new UiRect(at.X + own.X, at.Y + own.Y, own.Width, own.Height);
    }

    /// <summary>The screen-pixel box around the element's corners (bottom-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            EnsureSynced();
            return CornerBox();
        }
    }

    /// <summary>The screen box from the Transform as it stands; the toolkit calls it right after a layout.</summary>
    internal UiRect CornerBox()
    {
        UiRect r = rect;
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m), b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        Vector3 c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m), d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
        var max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Whether a screen point (bottom-left origin) lies inside the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Matrix4x4 toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return false;
        Vector3 local = Vector3.Transform(new Vector3(screenPoint, toWorld.Translation.Z), toLocal);
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Converts a screen point (bottom-left origin) to this element's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        EnsureSynced();
        Matrix4x4 toWorld = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return Vector2.Zero;
        Vector3 local = Vector3.Transform(new Vector3(screenPoint, toWorld.Translation.Z), toLocal);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Brings this element's and its parents' Transforms up to date with their fields.</summary>
    public void EnsureSynced()
    {
        Canvas? root = RootCanvasHere();
        if (root is not null)
        {
            root.PlaceRoot();
            return;
        }
        RectTransform? up = parent;
        if (up is null) return;
        up.EnsureSynced();
        Sync(up.rect);
    }

    internal Vector2 AnchorReference(in UiRect parentRect) =>
        parentRect.Min + (parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot));

    /// <summary>Places the Transform's local position from the fields, or the fields from a Transform moved by someone else.</summary>
    internal void Sync(in UiRect parentRect)
    {
        Vector2 reference = AnchorReference(parentRect);
        Vector3 local = Transform.LocalPosition;
        var localXy = new Vector2(local.X, local.Y);
        if ((synced && localXy != writtenLocal && anchoredPosition == syncedAnchored) || adoptTransform) anchoredPosition = localXy - reference;
        adoptTransform = false;
        Vector2 wanted = reference + anchoredPosition;
        if (wanted != localXy) Transform.LocalPosition = new Vector3(wanted, local.Z);
        writtenLocal = wanted;
        syncedAnchored = anchoredPosition;
        synced = true;
    }

    // Placed as soon as it comes to life, so that Awake and Start already read the element's screen position.
    internal override void EngineActivate()
    {
        if (GameObject.Scene is not null) EnsureSynced();
    }

    /// <summary>For a rect transform the toolkit adds to a plain object under a canvas: the object stays where it was placed.</summary>
    internal void AdoptTransformOnFirstSync() => adoptTransform = true;

    internal Canvas? RootCanvasHere()
    {
        Canvas? canvas = GameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.IsRoot ? canvas : null;
    }
}
