/*
 * Pins the exact text that PrettyCurrency.ShortenText gives for whole amounts, from zero and
 * negatives up to the largest long.
 */
using Gunline.Presentation;

namespace Gunline.Tests.Presentation;

public class PrettyCurrencyTests
{
    /// <summary>
    /// The suffix is chosen before rounding, so 999999 stays in thousands and reads 1000.0k, not
    /// 1.0M. A negative amount comes back unshortened, as -5000 shows.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(-5000L, "-5000")]
    [InlineData(1000L, "1.0k")]
    [InlineData(1530L, "1.5k")]
    [InlineData(10000L, "10.0k")]
    [InlineData(100000L, "100.0k")]
    [InlineData(999999L, "1000.0k")]
    [InlineData(1000000L, "1.0M")]
    [InlineData(12345678L, "12.3M")]
    [InlineData(100000000L, "100.0M")]
    [InlineData(1000000000L, "1.0B")]
    [InlineData(999999999999L, "1000.0B")]
    // No suffix past billions: the amount stays in billions instead of running off the table.
    [InlineData(1000000000000L, "1000.0B")]
    [InlineData(1000000000000000L, "1000000.0B")]
    [InlineData(long.MaxValue, "9223372036.9B")]
    public void Amounts_shorten_to_one_decimal_and_the_largest_suffix_that_fits(long cash, string expected) =>
        Assert.Equal(expected, PrettyCurrency.ShortenText(cash));
}
