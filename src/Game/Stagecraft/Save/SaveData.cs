using Engine;
using OrvoWorks.Stagecraft.Generic;

namespace OrvoWorks.Stagecraft;

/// <summary>
/// The player's progress and settings: one record per run, <see cref="Instance"/>, kept in the
/// save file by <see cref="STG_SaveSystem"/>. Field order is the key order of the file.
/// </summary>
[Serializable]
public class SaveData
{
    /// <summary>The record of this run (static, so never written to the file).</summary>
    public static SaveData? Instance { get; set; }

    static SaveData() => EngineRuntime.RegisterStaticReset(() => Instance = null);

    /// <summary>The volumes of a new record: the top of the sliders.</summary>
    public const float DefaultVolume = 1.0f;

    public float MusicVolume = DefaultVolume;
    public float SFXVolume = DefaultVolume;
    public int GraphicsQuality = 2;
    public int Level = 1;
    public int Coins;
    public int Gems;
    public List<PlayerData> PlayersData = new();
    public int OrvoAdsCounter;
    public int OrvoAdsConditionalCounter;
    public string? hashOfSaveData;

    public SaveData()
    {
    }

    /// <summary>A record with the given progress and default settings. The list is shared, not copied.</summary>
    public SaveData(int level, int coins, int gems, List<PlayerData> playersData, int orvoAdsCounter, int orvoAdsConditionalCounter)
    {
        Level = level;
        Coins = coins;
        Gems = gems;
        PlayersData = playersData;
        OrvoAdsCounter = orvoAdsCounter;
        OrvoAdsConditionalCounter = orvoAdsConditionalCounter;
    }

    // The currency operations act on the run's record whatever record they are called on, and
    // save at once. There is no lower bound: callers check the balance first.

    public void AddCoins(int C)
    {
        Current.Coins += C;
        STG_SaveSystem.SaveProgress();
    }

    public void RemoveCoins(int coinsAmount)
    {
        Current.Coins -= coinsAmount;
        STG_SaveSystem.SaveProgress();
    }

    public void AddGems(int gemsAmount)
    {
        Current.Gems += gemsAmount;
        STG_SaveSystem.SaveProgress();
    }

    public void RemoveGems(int gemsAmount)
    {
        Current.Gems -= gemsAmount;
        STG_SaveSystem.SaveProgress();
    }

    /// <summary>
    /// One purchase: take <paramref name="cost"/> of one currency and give <paramref name="reward"/>
    /// of one, then save once, so that the file never holds the payment without the goods.
    /// Currencies other than coins and gems move nothing.
    /// </summary>
    public void Exchange(CurrencyTypes costCurrency, int cost, CurrencyTypes rewardCurrency, int reward)
    {
        Current.Move(costCurrency, -cost);
        Current.Move(rewardCurrency, reward);
        STG_SaveSystem.SaveProgress();
    }

    /// <summary>
    /// The copy of the run's record that the digest covers: its progress values and player list,
    /// with default settings and an empty digest. Saves nothing.
    /// </summary>
    public SaveData SaveObjectCreator()
    {
        var source = Current;
        return new SaveData(source.Level, source.Coins, source.Gems, source.PlayersData, source.OrvoAdsCounter, source.OrvoAdsConditionalCounter)
        {
            hashOfSaveData = "",
        };
    }

    private void Move(CurrencyTypes currency, int amount)
    {
        switch (currency)
        {
            case CurrencyTypes.Coins:
                Coins += amount;
                break;
            case CurrencyTypes.Gems:
                Gems += amount;
                break;
        }
    }

    // Before the game manager has made the run's record, the record called on stands in for it.
    private SaveData Current => Instance ?? this;
}
