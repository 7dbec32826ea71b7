/*
 * Tables of inputs and expected texts for the formatting extensions: short numbers, countdowns,
 * prices, scaled numbers inside text, and dates stored as strings. Each case calls one pure
 * conversion, so no host step is needed. The rows mark the edges where the format changes, which
 * is where an edit is most likely to break something.
 */
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Tests.Foundation;

public class TextFormatTests : FoundationFixture
{
    /// <summary>
    /// The unit is chosen before rounding: 999999 / 1000 = 999.999, which rounds to 1000 at two
    /// decimals and stays in K. Negative numbers are not shortened and get group separators.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1500, "1.5K")]
    [InlineData(1234, "1.23K")]
    [InlineData(999999, "1000K")]
    [InlineData(2500000, "2.5M")]
    [InlineData(1000000000, "1B")]
    [InlineData(-5000, "-5,000")]
    [InlineData(0, "0")]
    public void AbbreviatedNumbers(int value, string expected) => Assert.Equal(expected, value.ToAbbreviatedString());

    /// <summary>
    /// Above 24 hours the text switches to days, with any started day counted in full: one day and
    /// one second gives "2 DAYS".
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5, 9, "3:05:09")]
    [InlineData(0, 0, 0, 59, "0:00:59")]
    [InlineData(1, 1, 0, 0, "2 DAYS")]
    [InlineData(1, 0, 0, 0, "24:00:00")] // exactly one day stays in hours
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(1, 0, 0, 1, "2 DAYS")]
    [InlineData(0, 0, 0, -30, "0:00:00")] // spans that ran past zero read as zero
    public void TimerTexts(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).ToDottedTimerStringForSeconds());

    [Fact]
    public void TimerTextRoundsDaysUp() =>
        Assert.Equal("2 DAYS", TimeSpan.FromDays(1.2).ToDottedTimerStringForSeconds());

    /// <summary>
    /// Amounts are strings because attributes cannot hold a decimal. The scaled price shows at most
    /// two decimals, as in 9.99 × 1.5 = 14.985, shown as 14.99, and zeros are not padded. Codes
    /// without a symbol of their own are written before the amount with a space.
    /// </summary>
    [Theory]
    [InlineData("USD", "4.99", 1f, "$4.99")]
    [InlineData("EUR", "4.99", 2f, "€9.98")]
    [InlineData("GBP", "1.5", 1f, "£1.5")]
    [InlineData("JPY", "120", 1f, "¥120")]
    [InlineData("INR", "99", 1f, "INR 99")]
    [InlineData("TRY", "12.5", 1f, "TRY 12.5")]
    [InlineData("USD", "9.99", 1.5f, "$14.99")]
    public void PriceTexts(string code, string amount, float scale, string expected) =>
        Assert.Equal(expected, StringExtensions.ToCustomPriceString(code, decimal.Parse(amount, System.Globalization.CultureInfo.InvariantCulture), scale));

    /// <summary>
    /// A comma counts as a decimal mark, so "1,5" × 2 gives "3". The text around the number is
    /// kept, and without a number it comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Only 5 left", 2f, "Only 10 left")]
    [InlineData("1,5 kg", 2f, "3 kg")]
    [InlineData("x2.5", 2f, "x5")]
    [InlineData("no number", 2f, "no number")]
    [InlineData("-3 lives", 2f, "6 lives")] // the sign is not part of the number
    public void ScaleFloatScalesTheFirstNumber(string text, float factor, string expected) =>
        Assert.Equal(expected, text.ScaleFloat(factor));

    [Fact]
    public void DateHelpers()
    {
        // Seconds are counted from 1970 and fractions are dropped: one day, one second and 500 ms
        // gives 86,400 + 1.
        Assert.Equal(0, new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).TotalSeconds());
        // the clock reading counts, whatever the kind
        Assert.Equal(86_401, new DateTime(1970, 1, 2, 0, 0, 1, 500, DateTimeKind.Local).TotalSeconds());
        Assert.Equal(-1, new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc).TotalSeconds());

        // The 1234 extra ticks are a fraction of a millisecond, so equality holds only if the
        // stored string keeps full tick precision.
        var stamp = new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc).AddTicks(1234);
        var back = stamp.ToPrefString().DateFromPrefString();
        Assert.Equal(stamp, back);
        // DateTime equality ignores the kind, so it needs an assert of its own.
        Assert.Equal(DateTimeKind.Utc, back.Kind);
        Assert.Equal(default, "not a date".DateFromPrefString());
        Assert.Equal(default, ((string?)null).DateFromPrefString());
    }
}
