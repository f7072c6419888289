using OrvoWorks.Stagecraft;

namespace SaveLoop;

/// <summary>
/// The records the loop writes: number i has 1000 + i coins, and its level, gems, counters and
/// players all follow from i. The crash test links this file in to check what it loads.
/// </summary>
public static class LoopRecords
{
    public const int FirstCoins = 1000;

    public static void Fill(SaveData record, int i)
    {
        record.Coins = FirstCoins + i;
        record.Level = i % 10 + 1;
        record.Gems = i % 7;
        record.OrvoAdsCounter = i % 5;
        record.OrvoAdsConditionalCounter = i % 3;
        // One to three players, the first always unlocked, the others on alternate records.
        var players = new List<PlayerData>();
        for (var p = 0; p <= i % 3; p++)
        {
            players.Add(new PlayerData(p == 0 || i % 2 == 0));
        }
        record.PlayersData = players;
    }

    /// <summary>The record number of a loaded record, or null when it is not one this loop writes whole.</summary>
    public static int? NumberOf(SaveData record)
    {
        var i = record.Coins - FirstCoins;
        if (i < 0)
        {
            return null;
        }
        var expected = new SaveData();
        Fill(expected, i);
        var same = record.Level == expected.Level
            && record.Gems == expected.Gems
            && record.OrvoAdsCounter == expected.OrvoAdsCounter
            && record.OrvoAdsConditionalCounter == expected.OrvoAdsConditionalCounter
            && record.PlayersData.Select(p => p.isUnlocked).SequenceEqual(expected.PlayersData.Select(p => p.isUnlocked));
        return same ? i : null;
    }
}
