using System.Collections;
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>Applies the rewards of missions and of the calendar, and plays a burst of coins flying to the coin counter.</summary>
public sealed class RewardHandler : Behaviour
{
    public const int BurstCoins = 10;

    public static RewardHandler? instance;

    public GameObject? coinParticle;
    public bool playParticle;

    private readonly WaitForSeconds betweenCoins = new(0.03f);

    protected override void Awake() => SingleInstance.Claim(ref instance, this);

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void GetReward(Reward reward)
    {
        string amount = reward.reward.ToString(CultureInfo.InvariantCulture);
        switch (reward.unit)
        {
            case RewardType.Gun:
                Prefs.SetString("Weapon" + amount, "Unlocked");
                Log.Info("UnlockGun" + amount);
                break;
            case RewardType.Bullet:
                Prefs.SetString("Bullet" + amount, "Unlocked");
                Log.Info("UnlockBullet" + amount);
                break;
            case RewardType.Coins:
                GameManager.instance?.AddCoins(reward.reward);
                playParticle = true;
                Log.Info("Add coins " + amount);
                break;
        }
        GAManager.Instance.LogDesignEvent("Reward:" + reward.unit + ":" + amount);
    }

    public void PlayCoinParticle()
    {
        if (playParticle) StartRoutine(CoinBurst());
    }

    /// <summary>Flies a burst of coins from <paramref name="from"/> (a point of the interface) to the wallet.</summary>
    public void PlayCoinBurst(System.Numerics.Vector3 from)
    {
        if (coinParticle is not null) StartRoutine(CoinBurst(from));
    }

    private IEnumerator CoinBurst() => CoinBurst(coinParticle?.Transform.Position ?? System.Numerics.Vector3.Zero);

    private IEnumerator CoinBurst(System.Numerics.Vector3 from)
    {
        Log.Info("Play PArticle");
        if (coinParticle is null) yield break;
        for (int i = 0; i < BurstCoins; i++)
        {
            GameObject coin = Instantiate(coinParticle, coinParticle.Transform.Parent);
            coin.SetActive(true);
            coin.Transform.Position = from;
            Tween.Move(coin.Transform, GameManager.instance?.GetCoinPosition() ?? coin.Transform.Position, 0.6f).SetUpdate(realTime: true);
            Tween.Scale(coin.Transform, 0f, 1f).SetUpdate(realTime: true);
            yield return betweenCoins;
        }
    }
}
