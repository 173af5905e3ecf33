using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Enemies;

/// <summary>The boss's health on screen: shown from the moment its group wakes until it falls or the level ends.</summary>
/// <remarks>Looks for the boss when the run's interface is enabled, after the level's enemies have been tuned; a level
/// without one keeps the bar hidden.</remarks>
public sealed class BossHealthBar : Behaviour
{
    public GameObject? bar;
    public Image? fill;
    public Text? title;

    // Room from the start: the bar is enabled with the fight's interface, in the middle of play.
    private readonly List<BossEnemy> found = new(4);
    private EnemyMovement? boss;
    private float fullHealth = 1f;

    protected override void OnEnable()
    {
        boss = null;
        Runtime.FindObjectsOfType(found);
        if (found.Count > 0 && found[0].GetComponent<EnemyMovement>() is { } enemy)
        {
            boss = enemy;
            fullHealth = MathF.Max(enemy.health, 1f);
            if (title is not null) title.text = found[0].title;
        }
        found.Clear();
        Show(false);
    }

    protected override void Update()
    {
        if (boss is null) return;
        bool standing = !boss.isDead && boss.health > 0f && boss.GameObject.ActiveInHierarchy && boss.Woken
            && GameManager.instance is not { GameOverCheck: true };
        Show(standing);
        if (standing && fill is not null) fill.fillAmount = Math.Clamp(boss.health / fullHealth, 0f, 1f);
    }

    private void Show(bool on)
    {
        if (bar is not null && bar.ActiveSelf != on) bar.SetActive(on);
    }
}
