using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>A screen overlay that holds interface elements; canvases are drawn in <see cref="sortingOrder"/>, later ones on top.</summary>
/// <remarks>
/// A root canvas (one with no canvas above it) covers the screen: its rectangle is the screen in canvas units
/// and its Transform maps canvas units to screen pixels. A canvas inside another is laid out by its parent but
/// drawn, and hit, in its own sort order.
/// </remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    public int sortingOrder;

    /// <summary>When the interface last took this canvas in: the order among canvases of one sort order.</summary>
    internal long RegisteredAt;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = DefaultReference;

    /// <summary>0 matches the screen's width, 1 its height; between blends the two (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    public float constantScale = 1f;

    private RectTransform? rectTransform;
    private bool reportedBadReference;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return constantScale > 0f ? constantScale : 1f;
            Vector2 screen = ScreenSize;
            Vector2 reference = referenceResolution;
            if (!(reference.X > 0f && reference.Y > 0f))
            {
                if (!reportedBadReference && GameObject.Scene is not null)
                    Log.Error($"{GameObject.Path} (Canvas): referenceResolution {reference} must be above zero; using {DefaultReference}.");
                reportedBadReference = true;
                reference = DefaultReference;
            }
            float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            float logWidth = MathF.Log2(screen.X / reference.X);
            float logHeight = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
        }
    }

    /// <summary>The screen in pixels; a canvas outside a scene uses its reference resolution.</summary>
    public Vector2 ScreenSize
    {
        get
        {
            if (GameObject.Scene is null) return referenceResolution;
            var screen = Runtime.Screen;
            return new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        }
    }

    /// <summary>The root rectangle's size in canvas units.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    protected override void OnEnable() => Runtime.Ui.Register(this);

    protected override void OnDisable()
    {
        if (GameObject.Scene is not null) Runtime.Ui.Unregister(this);
    }

    /// <summary>Puts a root canvas's Transform at the screen's centre with the scale factor.</summary>
    internal void PlaceRoot()
    {
        if (!IsRoot) return;
        Vector2 screen = ScreenSize;
        float scale = ScaleFactor;
        Transform t = Transform;
        var centre = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        Vector3 parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));
        if (t.LocalScale != localScale) t.LocalScale = localScale;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        if (Vector3.DistanceSquared(t.Position, centre) > 1e-8f) t.Position = centre;
        RectTransform.pivot = new Vector2(0.5f, 0.5f);
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-9f ? 1f : v;
}
