namespace Engine;

/// <summary>
/// The icon names an <see cref="Image"/> can ask for. The host draws each procedurally (no image files) in the
/// image's colour, filling the rectangle; an unknown name is drawn as a plain rectangle.
/// </summary>
public static class UiIcons
{
    /// <summary>A banknote: money amounts and prices.</summary>
    public const string Cash = "cash";
    /// <summary>A closed cardboard box: stock.</summary>
    public const string Box = "box";
    /// <summary>A padlock: not yet available.</summary>
    public const string Lock = "lock";
    /// <summary>An arrow pointing up (turn the image to point elsewhere).</summary>
    public const string Arrow = "arrow";
    /// <summary>A cog: settings.</summary>
    public const string Gear = "gear";
    /// <summary>A loudspeaker with waves: sound on.</summary>
    public const string Sound = "sound";
    /// <summary>A loudspeaker struck through: sound off.</summary>
    public const string SoundOff = "sound_off";
    /// <summary>A phone with shake marks: vibration on.</summary>
    public const string Vibrate = "vibrate";
    /// <summary>A phone struck through: vibration off.</summary>
    public const string VibrateOff = "vibrate_off";
    /// <summary>A cross: close a panel.</summary>
    public const string Close = "close";
    /// <summary>A clock face: speed and time.</summary>
    public const string Clock = "clock";
    /// <summary>One figure, head and shoulders: a worker.</summary>
    public const string Person = "person";
    /// <summary>Two figures: a crowd of customers.</summary>
    public const string People = "people";

    public static readonly IReadOnlyList<string> All = new[] { Cash, Box, Lock, Arrow, Gear, Sound, SoundOff, Vibrate, VibrateOff, Close, Clock, Person, People };
}
