/*
 * Pins the cut-off formatting of review counts, the bounds of the random rating values and the
 * repeatability of the seeded shuffle, calling the static helpers directly without a scene or
 * host.
 */
using OrvoWorks.OrvoAds;

namespace Game.Tests.OrvoAds;

public sealed class OrvoUtilsTests
{
    [Theory]
    [InlineData(1000, "(1.0K)")]
    [InlineData(1099, "(1.0K)")]
    [InlineData(2300, "(2.3K)")]
    [InlineData(4999, "(4.9K)")]
    [InlineData(12345, "(12.3K)")]
    [InlineData(99999, "(99.9K)")]
    public void The_review_count_is_in_thousands_cut_to_one_decimal(int reviews, string text)
    {
        // The decimal is cut, not rounded: 4999 is 4.999 thousand and must read 4.9, where
        // rounding would give 5.0.
        Assert.Equal(text, OrvoUtils.FormatReviewCount(reviews));
    }

    [Fact]
    public void The_rating_stays_within_its_bounds()
    {
        for (var i = 0; i < 20_000; i++)
        {
            Assert.InRange(OrvoUtils.GetAppRatingFill(), 0.85f, 0.95f);
            var text = OrvoUtils.GetAppRatingValue();
            // Drops the opening bracket and the closing "K)", so "(12.3K)" parses as 12.3.
            var thousands = double.Parse(text[1..^2], System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(thousands, 1.0, 99.9);
        }
    }

    [Fact]
    public void A_shuffle_is_a_reordering_that_the_same_seed_repeats()
    {
        var orders = new HashSet<string>();
        for (var seed = 0; seed < 30; seed++)
        {
            var a = Enumerable.Range(0, 12).ToList();
            var b = Enumerable.Range(0, 12).ToList();
            OrvoUtils.Shuffle(a, seed);
            OrvoUtils.Shuffle(b, seed);

            Assert.Equal(a, b);
            Assert.Equal(Enumerable.Range(0, 12), a.Order());
            orders.Add(string.Join(",", a));
        }
        // With 30 seeds, more than 25 distinct orders leaves room for four chance repeats.
        Assert.True(orders.Count > 25, "seeds hardly change the order");
        var empty = new List<int>();
        OrvoUtils.Shuffle(empty, 3);
        Assert.Empty(empty);
    }
}
