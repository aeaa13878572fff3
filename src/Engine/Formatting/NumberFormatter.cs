using System.Globalization;

namespace Engine;

/// <summary>
/// Money amounts in alphabetic notation.
///
/// Below 1,000 an amount is shown whole ("0", "999"; a fraction is cut off). From 1,000 on it is divided by the
/// largest power of 1,000 not above it and shown with three significant digits, then the suffix of that power:
/// K (10^3), M (10^6), B (10^9), T (10^12), then two letters: aa (10^15), ab (10^18), ... az, ba, ... So the
/// number before the suffix has two decimals below 10, one below 100 and none from 100 on: "1.5K", "12.3K",
/// "123K", "1.23M". Digits are cut, never rounded, so a wallet is never shown holding more than it does
/// (999,999 is "999K", not "1000K"), and trailing zeros are dropped ("1K", "1.5K"). Negative amounts carry a
/// leading "-". Invariant digits: the point is always '.'.
/// </summary>
public static class NumberFormatter
{
    private static readonly string[] s_named = { "", "K", "M", "B", "T" };

    public static string Format(int value) => Format((long)value);

    public static string Format(long value)
    {
        if (value >= 0) return FormatWhole((ulong)value);
        return "-" + FormatWhole((ulong)(-(value + 1)) + 1UL); // long.MinValue has no positive twin
    }

    public static string Format(float value) => Format((double)value);

    public static string Format(double value)
    {
        if (double.IsNaN(value)) return "NaN";
        if (double.IsInfinity(value)) return value > 0 ? "∞" : "-∞";
        if (value < 0)
        {
            var magnitude = Format(-value);
            return magnitude == "0" ? "0" : "-" + magnitude;
        }
        if (value < 18e18) return FormatWhole((ulong)Math.Truncate(value));
        return FormatDigits(value);
    }

    /// <summary>The suffix of the power 1000^<paramref name="group"/>: "" for 0, then K, M, B, T, aa, ab, ...</summary>
    public static string Suffix(int group)
    {
        if (group < 0) throw new ArgumentOutOfRangeException(nameof(group));
        if (group < s_named.Length) return s_named[group];
        int n = group - s_named.Length;
        if (n >= 26 * 26) throw new ArgumentOutOfRangeException(nameof(group), "past \"zz\"");
        return new string(new[] { (char)('a' + n / 26), (char)('a' + n % 26) });
    }

    private static string FormatWhole(ulong v)
    {
        if (v < 1000) return v.ToString(CultureInfo.InvariantCulture);
        int group = 0;
        ulong div = 1;
        while (v / div >= 1000) { div *= 1000; group++; }
        ulong whole = v / div;
        int decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        ulong frac = decimals == 0 ? 0 : v % div / (div / (decimals == 1 ? 10UL : 100UL));
        return Compose(whole.ToString(CultureInfo.InvariantCulture), decimals == 0 ? "" : frac.ToString(CultureInfo.InvariantCulture).PadLeft(decimals, '0'), group);
    }

    /// <summary>Amounts past the unsigned 64-bit range, from the shortest exact decimal form of the double.</summary>
    private static string FormatDigits(double value)
    {
        // the shortest round-trip digits, so 2.3e21 reads "2.3ac" and not "2.29ac"; at this size they
        // always come in exponent form
        var r = value.ToString("R", CultureInfo.InvariantCulture);
        if (!r.Contains('E')) r = value.ToString("E16", CultureInfo.InvariantCulture);
        int e = r.IndexOf('E');
        string mantissa = r[..e].Replace(".", "");
        int exponent = int.Parse(r[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        int group = exponent / 3;
        int intDigits = exponent % 3 + 1;
        string digits = mantissa.PadRight(3, '0');
        return Compose(digits[..intDigits], digits[intDigits..3], group);
    }

    private static string Compose(string whole, string fraction, int group)
    {
        fraction = fraction.TrimEnd('0');
        return fraction.Length == 0 ? whole + Suffix(group) : whole + "." + fraction + Suffix(group);
    }
}
