using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>Settings for a whole panel: its alpha multiplies every graphic under it; it can switch their interaction and pointer catching off.</summary>
public sealed class CanvasGroup : Behaviour, IFadable
{
    public float alpha = 1f;

    /// <summary>Off: buttons and sliders under it do not respond (their graphics still catch the pointer).</summary>
    public bool interactable = true;

    /// <summary>Off: the pointer passes through everything under it.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Starts afresh instead of combining with the groups above.</summary>
    public bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }
}
