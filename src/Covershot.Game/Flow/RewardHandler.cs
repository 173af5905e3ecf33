using System.Collections;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>Applies the rewards of missions and of the calendar, and plays a burst of coins flying to the coin counter.</summary>
/// <remarks>
/// The coins of a burst are made with the scene and flown again by every burst: a coin is taken again once its
/// flight has ended (it rests, shrunk to nothing, on the wallet). Bursts that overlap take coins still at rest; only
/// when none is left is another made.
/// </remarks>
public sealed class RewardHandler : Behaviour
{
    public const int BurstCoins = 10;

    /// <summary>Bursts the coins made with the scene can fly at once: the missions screen pays its three missions and
    /// the task mission in quick succession.</summary>
    public const int PreparedBursts = 4;

    private const float FlightSeconds = 0.6f;
    private const float ShrinkSeconds = 1f;

    public static RewardHandler? instance;

    public GameObject? coinParticle;
    public bool playParticle;

    private readonly WaitForSeconds betweenCoins = new(0.03f);
    private readonly List<FlyingCoin> coins = new(BurstCoins * PreparedBursts);
    private readonly List<Burst> bursts = new(PreparedBursts);

    protected override void Awake() => SingleInstance.Claim(ref instance, this);

    protected override void Start()
    {
        while (bursts.Count < PreparedBursts) bursts.Add(new Burst(this));
        if (coinParticle is null) return;
        while (coins.Count < BurstCoins * PreparedBursts) AddCoin(coinParticle);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void GetReward(Reward reward)
    {
        switch (reward.unit)
        {
            case RewardType.Gun:
                Prefs.SetString(SavedKeys.Weapon.Key(reward.reward), SavedKeys.Unlocked);
                Log.Info($"UnlockGun{reward.reward}");
                break;
            case RewardType.Bullet:
                Prefs.SetString(SavedKeys.Bullet.Key(reward.reward), SavedKeys.Unlocked);
                Log.Info($"UnlockBullet{reward.reward}");
                break;
            case RewardType.Coins:
                GameManager.instance?.AddCoins(reward.reward);
                playParticle = true;
                Log.Info($"Add coins {reward.reward}");
                break;
        }
        GAManager.Instance.LogDesignEvent(reward.EventName);
    }

    /// <summary>Makes the texts of paying <paramref name="reward"/>, as the scene that offers it starts.</summary>
    public static void Prepare(Reward reward)
    {
        reward.Prepare();
        if (reward.unit == RewardType.Gun) SavedKeys.Weapon.Key(reward.reward);
        else if (reward.unit == RewardType.Bullet) SavedKeys.Bullet.Key(reward.reward);
    }

    public void PlayCoinParticle()
    {
        if (playParticle) RunRoutine(IdleBurst().Begin(coinParticle?.Transform.Position ?? Vector3.Zero));
    }

    /// <summary>Flies a burst of coins from <paramref name="from"/> (a point of the interface) to the wallet.</summary>
    public void PlayCoinBurst(Vector3 from)
    {
        if (coinParticle is not null) RunRoutine(IdleBurst().Begin(from));
    }

    private Burst IdleBurst()
    {
        foreach (Burst burst in bursts)
            if (!burst.Running) return burst;
        var made = new Burst(this);
        bursts.Add(made);
        return made;
    }

    private void Fly(GameObject template, Vector3 from)
    {
        int i = RestingCoin(template);
        FlyingCoin coin = coins[i];
        Transform t = coin.Coin.Transform;
        // The last flight left it shrunk to nothing: it sets off at the size of a new copy.
        t.LocalScale = template.Transform.LocalScale;
        coin.Coin.SetActive(true);
        t.Position = from;
        coin.Move = Tween.Move(t, GameManager.instance?.GetCoinPosition() ?? t.Position, FlightSeconds).SetUpdate(realTime: true);
        coin.Shrink = Tween.Scale(t, 0f, ShrinkSeconds).SetUpdate(realTime: true);
        coins[i] = coin;
    }

    private int RestingCoin(GameObject template)
    {
        for (int i = 0; i < coins.Count; i++)
        {
            FlyingCoin coin = coins[i];
            if (!coin.Coin.IsDestroyed && !coin.Move.IsActive && !coin.Shrink.IsActive) return i;
        }
        AddCoin(template);
        return coins.Count - 1;
    }

    private void AddCoin(GameObject template) => coins.Add(new FlyingCoin { Coin = Instantiate(template, template.Transform.Parent) });

    private struct FlyingCoin
    {
        public GameObject Coin;
        public TweenHandle Move;
        public TweenHandle Shrink;
    }

    /// <summary>One burst's steps: a coin, then the wait before the next; run again by the next burst once it has ended.</summary>
    private sealed class Burst(RewardHandler owner) : IEnumerator, IDisposable
    {
        private Vector3 from;
        private int flown;

        public bool Running { get; private set; }

        public object? Current { get; private set; }

        public Burst Begin(Vector3 start)
        {
            from = start;
            flown = -1;
            Current = null;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            if (flown < 0)
            {
                owner.Log.Info("Play PArticle");
                flown = 0;
            }
            if (owner.coinParticle is not { } template || flown >= BurstCoins)
            {
                Dispose();
                return false;
            }
            owner.Fly(template, from);
            flown++;
            Current = owner.betweenCoins;
            return true;
        }

        public void Reset() => throw new NotSupportedException("A burst is begun afresh, not reset.");

        // The routine ended early (its object went inactive): the burst may be begun again.
        public void Dispose()
        {
            Running = false;
            Current = null;
        }
    }
}
