using System.Numerics;

namespace Covershot.Engine.Ui;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill and a handle, dragged left to right.</summary>
/// <remarks>
/// The fill's right anchor and the handle's anchors follow the value on every layout. A drag reports
/// <see cref="onValueChanged"/> at once; a value written into <see cref="value"/> by code is clamped and reported
/// at the next layout (use <see cref="SetValue"/> to report at once, <see cref="SetValueWithoutNotify"/> not at all).
/// </remarks>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public float value;

    /// <summary>Stretched from the left of its parent up to the value.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value along its parent.</summary>
    public RectTransform? handleRect;

    public UiFloatEvent onValueChanged = new();

    private float reported = float.NaN;

    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => SetValue(minValue + ((maxValue - minValue) * Math.Clamp(value, 0f, 1f)));
    }

    /// <summary>Sets the value (clamped, rounded for whole numbers) and reports it when it changed.</summary>
    public void SetValue(float newValue)
    {
        value = Constrain(newValue);
        ReportIfChanged();
    }

    public void SetValueWithoutNotify(float newValue)
    {
        value = Constrain(newValue);
        reported = value;
    }

    bool IDragHandler.DragsAtOnce => true;

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable()) FollowPointer(pointer.Position);
    }

    public void OnBeginDrag(PointerEventData pointer) { }

    public void OnDrag(PointerEventData pointer)
    {
        if (IsInteractable()) FollowPointer(pointer.Position);
    }

    public void OnEndDrag(PointerEventData pointer) { }

    /// <summary>Clamps the value, reports a change made by code, and moves the fill and handle; run on every layout.</summary>
    internal void Refresh()
    {
        value = Constrain(value);
        if (float.IsNaN(reported)) reported = value;   // the starting value is not a change
        else ReportIfChanged();
        float n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = fillRect.anchorMin with { X = 0f };
            fillRect.anchorMax = fillRect.anchorMax with { X = n };
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = n };
            handleRect.anchorMax = handleRect.anchorMax with { X = n };
        }
    }

    private void FollowPointer(Vector2 screenPosition)
    {
        RectTransform track = handleRect?.parent ?? fillRect?.parent ?? GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        UiRect r = track.rect;
        if (r.Width <= 0f) return;
        Vector2 local = track.ScreenToLocal(screenPosition);
        normalizedValue = (local.X - r.XMin) / r.Width;
    }

    private float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void ReportIfChanged()
    {
        if (value == reported) return;
        reported = value;
        onValueChanged.Invoke(value, this);
    }
}
