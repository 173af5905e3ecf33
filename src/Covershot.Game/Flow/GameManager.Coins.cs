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
