using System.Globalization;

namespace OrvoWorks.OrvoAds;

/// <summary>The decorative rating of the views and the repeatable shuffle of the kind lists.</summary>
public static class OrvoUtils
{
    /// <summary>The filled part of the five-star image, drawn uniformly from 0.85 to 0.95, both included.</summary>
    public static float GetAppRatingFill() => (float)(0.85 + Random.Shared.Next(0, 1001) / 10000.0);

    /// <summary>A review count from "(1.0K)" to "(99.9K)": a count under 100 000, in thousands cut to one decimal.</summary>
    public static string GetAppRatingValue() => FormatReviewCount(Random.Shared.Next(1000, 100000));

    /// <summary>The review-count text of <paramref name="count"/> reviews, in the device's number format.</summary>
    public static string FormatReviewCount(int count)
    {
        // Whole hundreds, so the cut is exact (2300 is 2.3K, never 2.2K through a rounding error).
        var tenthsOfThousands = count / 100;
        return string.Format(CultureInfo.CurrentCulture, "({0:0.0}K)", tenthsOfThousands / 10.0);
    }

    /// <summary>Reorder <paramref name="list"/> in place; the same seed always gives the same order.</summary>
    public static void Shuffle<T>(IList<T> list, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < list.Count; i++)
        {
            Swap(list, i, random.Next(i, list.Count));
        }
    }

    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);
}
