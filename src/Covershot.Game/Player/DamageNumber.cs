using System.Globalization;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The floating damage number of a player bullet: it pops, rises and fades, and is gone after
/// <see cref="lifeSeconds"/>; the hits that land on the same enemy soon after add up in one number.</summary>
/// <remarks>
/// It runs in real time: a kill's slow motion would otherwise hold a number in the air for several seconds, and the
/// rise reads at the same pace in and out of slow motion. Once the level is decided every number fades out within
/// <see cref="OutcomeFadeSeconds"/>, well before the outcome screen comes up. The number sits on the bullet's
/// "HitCount" node; its first child carries the text.
/// </remarks>
public sealed class DamageNumber : Behaviour
{
    /// <summary>Longest a number stays once the level is won or lost.</summary>
    public const float OutcomeFadeSeconds = 0.25f;

    /// <summary>Longest an older number on an enemy stays once a newer one starts below it.</summary>
    public const float MakeRoomSeconds = 0.3f;

    /// <summary>Share of the life at the end over which the number fades.</summary>
    private const float FadeShare = 0.4f;

    /// <summary>Seconds of the pop at each hit.</summary>
    private const float PopSeconds = 0.15f;

    /// <summary>Real seconds from the last hit until the number is gone.</summary>
    public float lifeSeconds = 1f;

    /// <summary>A hit on the same enemy within this many seconds of the last one adds to its number.</summary>
    public float mergeSeconds = 0.6f;

    /// <summary>Metres the number rises over its life.</summary>
    public float riseHeight = 0.6f;

    /// <summary>Size at a hit, easing back to 1.</summary>
    public float popScale = 1.4f;

    // Made once per total for every number of every level.
    private const int LabelLimit = 1000;
    private static readonly NumberedTexts Labels = new(n => "-" + n.ToString(CultureInfo.InvariantCulture), LabelLimit);
    private TextMesh? text;
    private GameObject? target;
    private Vector3 anchor;
    private float startedAt;
    private float hitAt;
    private float endsAt;

    /// <summary>The number is on screen.</summary>
    public bool Showing => text is not null && text.GameObject.ActiveSelf;

    /// <summary>The damage the number adds up, without its sign.</summary>
    public int Total { get; private set; }

    /// <summary>The damage a hit of <paramref name="bulletDamage"/> shows: the nearest integer, halves to even.</summary>
    public static int Shown(float bulletDamage) => (int)MathF.Round(bulletDamage, MidpointRounding.ToEven);

    /// <summary>Makes the labels of the totals that hits of <paramref name="damage"/> add up to, ahead of the fight.</summary>
    public static void PrepareTotals(int damage)
    {
        if (damage <= 0) return;
        for (int total = damage; total < LabelLimit; total += damage) Labels.Of(total);
    }

    /// <summary>The number on <paramref name="hitCount"/>, added there if the content left it out.</summary>
    public static DamageNumber On(GameObject hitCount) => hitCount.GetComponent<DamageNumber>() ?? hitCount.AddComponent<DamageNumber>();

    /// <summary>The number is showing for <paramref name="enemy"/>.</summary>
    public bool IsOn(GameObject enemy) => Showing && target == enemy;

    /// <summary>The number is showing for <paramref name="enemy"/> and a new hit on it now joins it: the last hit was
    /// recent, and the number has not been up for its whole life yet (a long burst starts a new one below it, so that
    /// the total stays readable and bounded by what one burst does).</summary>
    public bool Takes(GameObject enemy)
    {
        float now = Now;
        return IsOn(enemy) && now - hitAt <= mergeSeconds && now - startedAt < lifeSeconds;
    }

    /// <summary>A newer number starts on the same enemy: this one fades out before the newer one rises into it.</summary>
    public void MakeRoom() => endsAt = MathF.Min(endsAt, Now + MakeRoomSeconds);

    /// <summary>Shows <paramref name="damage"/> for <paramref name="enemy"/> at <paramref name="at"/>, added to what
    /// <paramref name="previous"/> showed there; <paramref name="previous"/> goes and this number carries on from where it was.</summary>
    public void Show(GameObject enemy, Vector3 at, Quaternion rotation, int damage, DamageNumber? previous = null)
    {
        if (!FindText()) return;
        int total = damage;
        hitAt = Now;
        startedAt = hitAt;
        if (previous is not null && previous != this && previous.Showing)
        {
            // The rise goes on from the first hit, so a burst tops out instead of climbing away.
            total += previous.Total;
            at = previous.anchor;
            startedAt = previous.startedAt;
            previous.Hide();
        }
        target = enemy;
        Total = total;
        anchor = at;
        endsAt = hitAt + lifeSeconds;
        Transform.SetPositionAndRotation(at, rotation);
        text!.Text = Labels.Of(total);
        text.Alpha = 1f;
        text.GameObject.SetActive(true);
        Place();
    }

    public void Hide()
    {
        target = null;
        Total = 0;
        if (FindText()) text!.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!Showing) return;
        float now = Now;
        if (GameManager.instance is { GameOverCheck: true } && endsAt > now + OutcomeFadeSeconds) endsAt = now + OutcomeFadeSeconds;
        if (now >= endsAt)
        {
            Hide();
            return;
        }
        Place();
    }

    private float Now => Time.RealtimeSinceStartup;

    private void Place()
    {
        float now = Now;
        float life = MathF.Max(1e-3f, lifeSeconds);
        float t = Math.Clamp((now - startedAt) / life, 0f, 1f);
        // Eases out: quick off the target, slowing as it fades.
        float rise = riseHeight * (1f - ((1f - t) * (1f - t)));
        Transform.Position = anchor + new Vector3(0f, rise, 0f);
        float pop = 1f + ((popScale - 1f) * MathF.Max(0f, 1f - ((now - hitAt) / PopSeconds)));
        Transform.LocalScale = new Vector3(pop);
        text!.Alpha = Math.Clamp((endsAt - now) / (FadeShare * life), 0f, 1f);
    }

    private bool FindText()
    {
        if (text is not null) return true;
        if (Transform.ChildCount == 0)
        {
            Log.Error($"{GameObject.Path}: the damage number has no child to carry its text.");
            return false;
        }
        GameObject child = Transform.GetChild(0).GameObject;
        text = child.GetComponent<TextMesh>();
        if (text is null) Log.Error($"{child.Path}: the damage number's first child has no TextMesh.");
        return text is not null;
    }
}
