using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tweening;

/// <summary>Plays the designer-made tweens of an object by id (for example "FadeIn" and "FadeOut" on a fade panel).</summary>
/// <remarks>
/// Each tween starts from the value its property had when that tween was first played (or from its
/// <see cref="TweenDefinition.from"/>), so restarting it over and over never drifts. A definition that cannot
/// play (an unknown id, a target without the property) is reported once in the log and skipped.
/// </remarks>
public sealed class TweenPlayer : Behaviour
{
    public List<TweenDefinition> tweens = [];

    private readonly List<Slot> slots = [];
    private HashSet<string>? reported;

    // A slot for each designer-made tween up front: the first play of one would otherwise make it mid-level. A player
    // asleep as its scene starts makes them then, not when its panel first shows.
    protected override void Awake() => MakeSlots();

    internal override void PrepareAhead() => MakeSlots();

    private void MakeSlots()
    {
        slots.EnsureCapacity(tweens.Count);
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } definition) SlotOf(definition);
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { autoPlay: true } definition) Restart(definition);
    }

    /// <summary>The definition with <paramref name="id"/>, or null.</summary>
    public TweenDefinition? Find(string id)
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } definition && definition.id == id) return definition;
        return null;
    }

    /// <summary>Plays the tween from its start value again, whether it was running, paused, finished or never played.</summary>
    public void Restart(string id)
    {
        if (Lookup(id) is { } definition) Restart(definition);
    }

    /// <summary>Restarts every tween of this player: how other components replay an object's designer-made reaction.</summary>
    public void Restart()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } definition) Restart(definition);
    }

    public void Restart(TweenDefinition definition)
    {
        Slot slot = SlotOf(definition);
        if (slot.Handle.IsActive) slot.Handle.Restart();
        else Begin(definition, slot);
    }

    /// <summary>Resumes a paused tween, starts one that is not running, and leaves a running one alone.</summary>
    public void Play(string id)
    {
        if (Lookup(id) is { } definition) Play(definition);
    }

    public void Play(TweenDefinition definition)
    {
        Slot slot = SlotOf(definition);
        if (slot.Handle.IsActive) slot.Handle.Resume();
        else Begin(definition, slot);
    }

    /// <summary>Plays every tween of this player as <see cref="Play(string)"/> does.</summary>
    public void Play()
    {
        for (int i = 0; i < tweens.Count; i++)
            if (tweens[i] is { } definition) Play(definition);
    }

    public void Pause(string id)
    {
        if (Lookup(id) is { } definition) SlotOf(definition).Handle.Pause();
    }

    /// <summary>Pauses every tween of this player.</summary>
    public void Pause()
    {
        for (int i = 0; i < slots.Count; i++) slots[i].Handle.Pause();
    }

    /// <summary>Stops the tween where it is.</summary>
    public void Kill(string id)
    {
        if (Lookup(id) is { } definition) SlotOf(definition).Handle.Kill();
    }

    /// <summary>Stops every tween of this player where it is.</summary>
    public void Kill()
    {
        for (int i = 0; i < slots.Count; i++) slots[i].Handle.Kill();
    }

    public bool IsPlaying(string id) => Find(id) is { } definition && SlotOf(definition).Handle.IsPlaying;

    private TweenDefinition? Lookup(string id)
    {
        TweenDefinition? found = Find(id);
        if (found is null && FirstReport(id)) Log.Warning($"{GameObject.Path} (TweenPlayer): no tween with id '{id}'.");
        return found;
    }

    private Slot SlotOf(TweenDefinition definition)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Definition == definition) return slots[i];
        var slot = new Slot(definition);
        slots.Add(slot);
        return slot;
    }

    private void Begin(TweenDefinition d, Slot slot)
    {
        GameObject go = d.target ?? GameObject;
        if (go.IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        Transform t = go.Transform;
        IZoomable? zoomable = null;
        IFillable? fillable = null;
        IFadable? fadable = null;
        switch (d.kind)
        {
            case TweenKind.Zoom:
                zoomable = go.GetComponent<IZoomable>();
                if (zoomable is null) { ReportMissing(d, go, "a camera"); return; }
                break;
            case TweenKind.Fill:
                fillable = go.GetComponent<IFillable>();
                if (fillable is null) { ReportMissing(d, go, "a fillable image"); return; }
                break;
            case TweenKind.Fade:
                fadable = go.GetComponent<IFadable>();
                if (fadable is null) { ReportMissing(d, go, "a fadable component"); return; }
                break;
            case TweenKind.Value:
                if (FirstReport(d.id)) Log.Warning($"{GameObject.Path} (TweenPlayer): tween '{d.id}' has kind Value, which needs code; it is skipped.");
                return;
        }

        if (!slot.Captured)
        {
            slot.Captured = true;
            slot.FromVector = d.useFrom ? d.from : TweenRecord.ReadVector(d.kind, t);
            slot.FromValue = d.useFrom ? d.fromValue : TweenRecord.ReadScalar(d.kind, t, zoomable, fillable, fadable);
        }

        TweenHandle h = d.kind switch
        {
            TweenKind.Move => Tween.Move(t, d.to, d.duration),
            TweenKind.MoveX => Tween.MoveX(t, d.value, d.duration),
            TweenKind.MoveY => Tween.MoveY(t, d.value, d.duration),
            TweenKind.MoveZ => Tween.MoveZ(t, d.value, d.duration),
            TweenKind.MoveLocal => Tween.MoveLocal(t, d.to, d.duration),
            TweenKind.MoveLocalX => Tween.MoveLocalX(t, d.value, d.duration),
            TweenKind.MoveLocalY => Tween.MoveLocalY(t, d.value, d.duration),
            TweenKind.MoveLocalZ => Tween.MoveLocalZ(t, d.value, d.duration),
            TweenKind.Rotate => Tween.Rotate(t, d.to, d.duration),
            TweenKind.RotateLocal => Tween.RotateLocal(t, d.to, d.duration),
            TweenKind.LookAt => Tween.LookAt(t, d.to, d.duration),
            TweenKind.Scale => Tween.Scale(t, d.to, d.duration),
            TweenKind.ScaleX => Tween.ScaleX(t, d.value, d.duration),
            TweenKind.ScaleY => Tween.ScaleY(t, d.value, d.duration),
            TweenKind.ScaleZ => Tween.ScaleZ(t, d.value, d.duration),
            TweenKind.Zoom => Tween.Zoom(zoomable!, d.value, d.duration),
            TweenKind.Fill => Tween.Fill(fillable!, d.value, d.duration),
            _ => Tween.Fade(fadable!, d.value, d.duration),
        };
        slot.Handle = h.SetFrom(slot.FromVector, slot.FromValue)
            .SetRelative(d.relative)
            .SetDelay(d.delay)
            .SetEase(d.ease)
            .SetLoops(d.loops, d.loopType)
            .SetUpdate(d.realTime);
    }

    private void ReportMissing(TweenDefinition d, GameObject go, string what)
    {
        if (FirstReport(d.id)) Log.Warning($"{GameObject.Path} (TweenPlayer): tween '{d.id}' ({d.kind}) needs {what} on {go.Path}; it is skipped.");
    }

    // Game code may ask every frame: each problem is logged once, and its message is built only then.
    private bool FirstReport(string key) => (reported ??= []).Add(key ?? "");

    private sealed class Slot(TweenDefinition definition)
    {
        public readonly TweenDefinition Definition = definition;
        public TweenHandle Handle;
        public bool Captured;
        public Vector3 FromVector;
        public float FromValue;
    }
}
