using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The player's hit points for the level: enemy bullets lower them, the bar, labels and blood overlay show
/// the loss, and at zero the player falls and the level is lost.</summary>
/// <remarks>
/// The overlay and the fall tween in real time, so they play at full speed during a kill's slow motion and a pause.
/// The points always start from the stored "CurrentHealth": each level is a fresh scene load.
/// </remarks>
public sealed class PlayerHealth : Behaviour
{
    /// <summary>Below this fill the bar turns red, and stays red for the rest of the level.</summary>
    public const float LowFill = 0.25f;

    public const float SplatAlpha = 0.5f;
    public const float SplatInSeconds = 0.2f;
    public const float SplatOutSeconds = 0.3f;
    public const float KnockBack = 50f;
    public const float FallAngle = -75f;
    public const float FallDelay = 0.2f;
    public const float FallSeconds = 0.5f;

    // Labels are made once per value: a hit in a fight must not build a new string.
    private readonly NumberLabels labels = new();

    public float totalHealth;
    public float currentHealth;
    public Image? healthFillBar;
    public List<Text> healthText = [];
    public Image? BloodSplat;

    private readonly Action fadeSplatOut;
    private TweenHandle splatIn;
    private TweenHandle splatOut;

    public PlayerHealth() => fadeSplatOut = FadeSplatOut;

    protected override void OnEnable()
    {
        RefreshHealth();
        // Made with the scene: the label of every health on the way down from full.
        for (int h = Math.Min((int)MathF.Round(totalHealth, MidpointRounding.ToEven), 10_000); h > 0; h--) labels.Of(h);
    }

    /// <summary>Reloads the hit points from the store (the health upgrade calls this); the bar is left as it is.</summary>
    public void RefreshHealth()
    {
        totalHealth = currentHealth = SavedKeys.CurrentHealth.Read(Runtime);
        ShowHealth(Label(currentHealth));
    }

    /// <summary>The label of a number of hit points: the nearest integer, halves to even (9.5 shows "10", 8.5 shows "8").</summary>
    public string Label(float health) => labels.Of((int)MathF.Round(health, MidpointRounding.ToEven));

    public void ReduceHealth(float damage)
    {
        currentHealth -= damage;
        if (healthFillBar is not null) healthFillBar.FillAmount -= damage / totalHealth;
        FlashSplat();
        bool vibrate = GameManager.instance?.AudioManager is { hapticOption: true };
        if (currentHealth <= 0f)
        {
            ShowHealth("0");
            PlayerDeath();
            if (vibrate) HapptinManager.instance?.HighVibrate();
        }
        else
        {
            ShowHealth(Label(currentHealth));
            if (vibrate) HapptinManager.instance?.MediumVibrate();
        }
        if (healthFillBar is not null && healthFillBar.FillAmount < LowFill) healthFillBar.color = Color.Red;
    }

    /// <summary>The player's fall: body, weapon and rig stop, the body is knocked back and topples, and the level is lost.</summary>
    public void PlayerDeath()
    {
        PlayerBehaviour? rig = GetComponent<PlayerBehaviour>();
        if (rig is not null)
        {
            if (rig.myPlayer is not null) rig.myPlayer.enabled = false;
            if (rig.currentWeapon is { } weapon)
            {
                weapon.holsterWeapon();
                if (weapon.magRotate) weapon.weaponMag?.GetComponent<TweenPlayer>()?.Kill();
                weapon.enabled = false;
            }
            rig.enabled = false;
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
            if (GetComponent<CapsuleCollider>() is { } capsule) capsule.height *= 0.5f;
            body.AddForce(-KnockBack * Transform.Forward, ForceMode.Impulse);
        }
        System.Numerics.Vector3 euler = Transform.EulerAngles;
        Tween.Rotate(Transform, new System.Numerics.Vector3(euler.X, euler.Y, FallAngle), FallSeconds)
            .SetDelay(FallDelay).SetEase(Ease.OutBounce).SetUpdate(true);
        GameManager.instance?.LevelFail();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        GameObject other = collision.gameObject;
        // Shots still in the air when the last enemy falls cannot turn the won level into a loss during the finisher.
        if (!other.CompareTag(Tags.Bullet) || GameManager.instance is { GameOverCheck: true } or { LevelCleared: true }) return;
        if (other.GetComponent<Bullet>() is not { } bullet)
        {
            Log.Error($"{other.Path}: an object tagged \"{Tags.Bullet}\" hit the player without a Bullet component; no damage taken.");
            return;
        }
        ReduceHealth(bullet.bulletDamage);
        other.Tag = Tags.Player;
    }

    private void ShowHealth(string label)
    {
        for (int i = 0; i < healthText.Count; i++)
            if (healthText[i] is { } text) text.text = label;
    }

    // A new hit restarts the flash from wherever the overlay is, rather than racing the last hit's fade.
    private void FlashSplat()
    {
        if (BloodSplat is null) return;
        splatIn.Kill();
        splatOut.Kill();
        splatIn = Tween.Fade(BloodSplat, SplatAlpha, SplatInSeconds).SetEase(Ease.OutQuint).SetUpdate(true).OnComplete(fadeSplatOut);
    }

    private void FadeSplatOut()
    {
        if (BloodSplat is null) return;
        splatOut = Tween.Fade(BloodSplat, 0f, SplatOutSeconds).SetEase(Ease.Linear).SetUpdate(true);
    }
}
