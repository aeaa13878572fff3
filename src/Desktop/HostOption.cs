using System.Globalization;

namespace Desktop;

/// <summary>
/// One row of a command line's table: the option, the placeholder of its value, what the value must be,
/// its help text, and what it sets. A row without a placeholder is a flag; one with a placeholder but
/// nothing it <see cref="Needs"/> takes its value only when one follows.
/// </summary>
public sealed record HostOption(string Name, string? Placeholder, string? Needs, string Help, Func<HostOptions, string?, bool> Apply)
{
    public bool TakesValue => Placeholder != null;

    /// <summary>An option without a value.</summary>
    public static HostOption Flag(string name, string help, Action<HostOptions> apply)
        => new(name, null, null, help, (o, _) => { apply(o); return true; });

    /// <summary>An option that needs a value, any text but an empty one (which would quietly mean the default).</summary>
    public static HostOption Text(string name, string placeholder, string needs, string help, Action<HostOptions, string> apply)
        => new(name, placeholder, needs, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return false;
            apply(o, v);
            return true;
        });

    /// <summary>An option that needs a whole number, at least <paramref name="min"/>.</summary>
    public static HostOption Whole(string name, string placeholder, string needs, string help, int min, Action<HostOptions, int> apply)
        => new(name, placeholder, needs, help, (o, v) =>
        {
            var styles = min >= 0 ? NumberStyles.None : NumberStyles.AllowLeadingSign;
            if (!int.TryParse(v, styles, CultureInfo.InvariantCulture, out int n) || n < min) return false;
            apply(o, n);
            return true;
        });

    /// <summary>An option whose value may be left out; the executable reads it before the table (the content check).</summary>
    public static HostOption OptionalValue(string name, string placeholder, string help)
        => new(name, placeholder, null, help, (_, _) => true);
}
