/*
 * Pins how amounts become short labels: a sign, at most three leading digits cut rather than
 * rounded, and a suffix for the power of a thousand. Whole and fractional amounts go through
 * Format, while the last test asks for the suffixes on their own.
 */
using Engine;

namespace Engine.Tests.UI;

public class NumberFormatterTests
{
    /// <summary>
    /// Digits are cut toward zero: 1999 is 1.999K and gives 1.99K, and 999999 stays 999K instead of
    /// rolling over to 1M. long.MinValue matters because its absolute value does not fit in a long.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1010L, "1.01K")]
    [InlineData(1500L, "1.5K")]
    [InlineData(1999L, "1.99K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(100500L, "100K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1M")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(2300000L, "2.3M")]
    [InlineData(1000000000L, "1B")]
    [InlineData(1000000000000L, "1T")]
    [InlineData(999999999999999L, "999T")]
    [InlineData(1000000000000000L, "1aa")]
    [InlineData(1000000000000000000L, "1ab")]
    [InlineData(long.MaxValue, "9.22ab")]
    [InlineData(-1500L, "-1.5K")]
    [InlineData(long.MinValue, "-9.22ab")]
    public void Whole_amounts(long amount, string expected) => Assert.Equal(expected, NumberFormatter.Format(amount));

    /// <summary>
    /// -0.4 is cut to zero and must lose its sign with it.
    /// </summary>
    [Theory]
    [InlineData(999.9, "999")]
    [InlineData(2.3e6, "2.3M")]
    [InlineData(1e21, "1ac")]
    [InlineData(2.3e21, "2.3ac")]
    [InlineData(4.56e22, "45.6ac")]
    [InlineData(1e45, "1ak")]
    [InlineData(1e90, "1az")]
    [InlineData(1e93, "1ba")]
    [InlineData(-0.4, "0")]
    public void Large_and_fractional_amounts(double amount, string expected) => Assert.Equal(expected, NumberFormatter.Format(amount));

    /// <summary>
    /// Pairs start at index 5, so az is 5 + 25 = 30 and ba follows at 31, which matches 1e93 above.
    /// </summary>
    [Fact]
    public void Suffixes_run_from_the_named_powers_into_letter_pairs()
        => Assert.Equal(new[] { "", "K", "M", "B", "T", "aa", "ab", "az", "ba" },
            new[] { 0, 1, 2, 3, 4, 5, 6, 30, 31 }.Select(NumberFormatter.Suffix));
}
