using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>A vertical list: <see cref="content"/> slides inside <see cref="viewport"/>, which clips it; dragged by the pointer, with optional inertia.</summary>
/// <remarks>
/// The content must be a child of the viewport (the viewport defaults to this object). Movement is clamped: the
/// content never leaves a gap at either end. <see cref="verticalNormalizedPosition"/> is 1 at the top, 0 at the
/// bottom; written before the content's size is laid out, it is applied again on the next layout.
/// </remarks>
public sealed class ScrollRect : Behaviour, IDragHandler
{
    public RectTransform? content;
    public RectTransform? viewport;
    public bool inertia = true;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    private float velocity;
    private bool dragging;
    private float pendingPosition = float.NaN;
    private bool reportedBadContent;

    public RectTransform Viewport => viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Canvas units per second the content glides at; 0 when still.</summary>
    public float Velocity => velocity;

    public float verticalNormalizedPosition
    {
        get
        {
            if (!float.IsNaN(pendingPosition)) return pendingPosition;
            if (!TryBounds(out UiRect view, out UiRect inner)) return 1f;
            float scrollable = inner.Height - view.Height;
            return scrollable <= 0.001f ? 1f : Math.Clamp((view.YMin - inner.YMin) / scrollable, 0f, 1f);
        }
        set
        {
            pendingPosition = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
            velocity = 0f;
            ApplyNormalized(pendingPosition);
        }
    }

    public void OnBeginDrag(PointerEventData pointer)
    {
        dragging = true;
        velocity = 0f;
        pendingPosition = float.NaN;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (content is null) return;
        float perUnit = Viewport.Transform.LossyScale.Y;
        if (MathF.Abs(perUnit) < 1e-6f) return;
        float moved = pointer.Delta.Y / perUnit;
        content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y + moved };
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0f) velocity += ((moved / dt) - velocity) * 0.5f;   // smoothed over the last frames of the drag
        Clamp();
    }

    public void OnEndDrag(PointerEventData pointer) => dragging = false;

    /// <summary>Applies a pending position, glides and clamps; run on every layout, after the content's size is fitted.</summary>
    internal void UpdateScroll(float deltaTime)
    {
        if (content is null) return;
        RectTransform view = Viewport;
        if (view.GameObject.GetComponent<RectMask>() is null) view.GameObject.AddComponent<RectMask>();
        if (!float.IsNaN(pendingPosition))
        {
            ApplyNormalized(pendingPosition);
            pendingPosition = float.NaN;
        }
        if (!inertia) velocity = 0f;
        if (!dragging && deltaTime > 0f && velocity != 0f)
        {
            content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y + (velocity * deltaTime) };
            velocity *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), deltaTime);
            if (MathF.Abs(velocity) < 1f) velocity = 0f;
        }
        Clamp();
    }

    private void Clamp()
    {
        if (!TryBounds(out UiRect view, out UiRect inner)) return;
        float scrollable = inner.Height - view.Height;
        float n = scrollable <= 0.001f ? 1f : (view.YMin - inner.YMin) / scrollable;
        if (n is >= 0f and <= 1f && scrollable > 0.001f) return;
        ApplyNormalized(Math.Clamp(n, 0f, 1f));
        if (!dragging) velocity = 0f;
    }

    private void ApplyNormalized(float n)
    {
        if (content is null || !TryBounds(out UiRect view, out UiRect inner)) return;
        float scrollable = inner.Height - view.Height;
        float shift = scrollable <= 0.001f ? view.YMax - inner.YMax : view.YMin - (n * scrollable) - inner.YMin;
        if (shift != 0f) content.anchoredPosition = content.anchoredPosition with { Y = content.anchoredPosition.Y + shift };
    }

    private bool TryBounds(out UiRect view, out UiRect inner)
    {
        view = default;
        inner = default;
        if (content is null) return false;
        RectTransform port = Viewport;
        Transform? contentParent = content.Transform.Parent;
        if (contentParent != port.Transform)
        {
            if (!reportedBadContent && GameObject.Scene is not null)
                Log.Error($"{GameObject.Path} (ScrollRect): content {content.GameObject.Path} must be a child of the viewport {port.GameObject.Path}.");
            reportedBadContent = true;
            return false;
        }
        view = port.rect;
        inner = content.RectInParent();
        return true;
    }
}
