using Covershot.Engine.Ui;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

// The coin balance, mirrored to the store on every change, and the switch that turns interstitials off. The balance
// is never negative and stops at the top of int rather than wrapping.
public sealed partial class GameManager
{
    // The win screen's 2x has paid: a scene shows one win screen, and its 2x pays once.
    private bool levelCoinsDoubled;

    // The balance as the coin labels show it; the ones a win can reach are made as the scene starts.
    private readonly NumberLabels balanceLabels = new();

    public void InitializeCoins()
    {
        currentCoins = SavedKeys.CurrentCoins.Read(Runtime, whenAbsent: 0);
        RefreshCoins();
    }

    public void RefreshCoins()
    {
        string shown = balanceLabels.Of(currentCoins);
        foreach (Text label in coinsBar) label.text = shown;
    }

    public void SaveCoins(int coins) => Prefs.SetInt(SavedKeys.CurrentCoins.Name, coins);

    public bool CheckCoins(int coins) => currentCoins >= coins;

    /// <summary>Takes a price when the balance covers it; the balance never goes below zero.</summary>
    public void ConsumeCoins(int coins)
    {
        // A negative price would pay the buyer.
        if (coins >= 0 && currentCoins >= coins)
        {
            currentCoins -= coins;
            SaveCoins(currentCoins);
        }
        RefreshCoins();
    }

    public void AddCoins(int coins)
    {
        currentCoins = Counters.Add(currentCoins, coins);
        SaveCoins(currentCoins);
        RefreshCoins();
    }

    /// <summary>The win screen's advertisement paid: the amount shown is paid once more, the label shows twice it and
    /// the 2x button hides. A later payment on the same screen pays nothing.</summary>
    public void RewardedCoins()
    {
        if (levelCoinsDoubled)
        {
            Log.Info("The win screen's coins are doubled already: nothing more is paid.");
            return;
        }
        AudioManager?.playUpgradeSound();
        if (gainedCoins is null) return;
        if (!int.TryParse(gainedCoins.text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int amount))
        {
            Log.Error($"The gained-coins label reads \"{gainedCoins.text}\", not a number: nothing is paid.");
            return;
        }
        levelCoinsDoubled = true;
        currentCoins = Counters.Add(currentCoins, amount);
        SaveCoins(currentCoins);
        RefreshCoins();
        gainedCoins.text = CoinCountUp.Labels.Of(Counters.Add(amount, amount));
        Collect2xButton?.SetActive(false);
    }

    /// <summary>Where the flying coins go: the first coin label.</summary>
    public System.Numerics.Vector3 GetCoinPosition() => coinsBar.Length > 0 ? coinsBar[0].Transform.Position : System.Numerics.Vector3.Zero;

    public void GiveLevelCoins()
    {
        if (Levels.Length == 0) return;
        int reward = Levels[SceneLevelIndex()].levelReward;
        if (gainedCoins is not null) gainedCoins.text = CoinCountUp.Labels.Of(reward);
        currentCoins = Counters.Add(currentCoins, reward);
        SaveCoins(currentCoins);
        RefreshCoins();
    }

    public void CheckNoAds()
    {
        if (SavedKeys.NoAds.Read(Runtime) == "true") NoAdsButton?.SetActive(false);
    }

    public void RemoveAds()
    {
        Prefs.SetString(SavedKeys.NoAds.Name, "true");
        NoAdsButton?.SetActive(false);
    }
}
