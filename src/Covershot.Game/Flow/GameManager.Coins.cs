using Covershot.Engine.Ui;

namespace Covershot.Game.Flow;

// The coin balance, mirrored to the store on every change, and the switch that turns interstitials off.
public sealed partial class GameManager
{
    public void InitializeCoins()
    {
        currentCoins = Prefs.GetInt("CurrentCoins");
        RefreshCoins();
    }

    public void RefreshCoins()
    {
        string shown = currentCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (Text label in coinsBar) label.text = shown;
    }

    public void SaveCoins(int coins) => Prefs.SetInt("CurrentCoins", coins);

    public bool CheckCoins(int coins) => currentCoins >= coins;

    /// <summary>Takes a price when the balance covers it; the balance never goes below zero.</summary>
    public void ConsumeCoins(int coins)
    {
        if (currentCoins >= coins)
        {
            currentCoins -= coins;
            SaveCoins(currentCoins);
        }
        RefreshCoins();
    }

    public void AddCoins(int coins)
    {
        currentCoins += coins;
        SaveCoins(currentCoins);
        RefreshCoins();
    }

    /// <summary>The win screen's advertisement paid: the amount shown is paid once more and the label shows twice it.</summary>
    public void RewardedCoins()
    {
        AudioManager?.playUpgradeSound();
        if (gainedCoins is null) return;
        if (!int.TryParse(gainedCoins.text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int amount))
        {
            Log.Error($"The gained-coins label reads \"{gainedCoins.text}\", not a number: nothing is paid.");
            return;
        }
        currentCoins += amount;
        SaveCoins(currentCoins);
        RefreshCoins();
        gainedCoins.text = "+" + (2 * amount).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Where the flying coins go: the first coin label.</summary>
    public System.Numerics.Vector3 GetCoinPosition() => coinsBar.Length > 0 ? coinsBar[0].Transform.Position : System.Numerics.Vector3.Zero;

    public void GiveLevelCoins()
    {
        int i = LevelIndex;
        if (i < 0 || i >= Levels.Length) return;
        int reward = Levels[i].levelReward;
        if (gainedCoins is not null) gainedCoins.text = "+" + reward;
        currentCoins += reward;
        SaveCoins(currentCoins);
        RefreshCoins();
    }

    public void CheckNoAds()
    {
        if (Prefs.GetString("NoAds", "false") == "true") NoAdsButton?.SetActive(false);
    }

    public void RemoveAds()
    {
        Prefs.SetString("NoAds", "true");
        NoAdsButton?.SetActive(false);
    }
}
