using System.Diagnostics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The font of world labels and the interface: a sans-serif TrueType font of the system, found through
/// fontconfig or the usual folders, with the characters the game shows; Raylib's own font otherwise.
/// Nothing is copied into the game.
/// </summary>
public sealed class HostFont : IDisposable
{
    /// <summary>Atlas pixel height; world labels are drawn from it scaled, so it is generous.</summary>
    public const int AtlasSize = 64;

    private static readonly string[] s_candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    private readonly bool m_owned;

    private HostFont(Font font, string? path)
    {
        Font = font;
        Path = path;
        m_owned = path != null;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or null for Raylib's built-in font.</summary>
    public string? Path { get; }

    /// <summary>Printable ASCII, Latin-1 letters and the few symbols prices and hints use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2026, 0x2022, 0x2013, 0x2014, 0x2191, 0x2193, 0x2190, 0x2192 });
        return list.ToArray();
    }

    public static HostFont Load()
    {
        var codepoints = Codepoints();
        foreach (var path in FindFiles())
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return new HostFont(font, path);
        }
        Engine.Debug.LogWarning("No TrueType sans-serif font found; using Raylib's built-in font.");
        return new HostFont(Raylib.GetFontDefault(), null);
    }

    /// <summary>Fontconfig's choice (a sans-serif that has the euro sign) first, then the usual places.</summary>
    private static IEnumerable<string> FindFiles()
    {
        var fromConfig = FontConfigMatch("sans-serif:style=Regular:charset=20ac");
        if (fromConfig != null) yield return fromConfig;
        foreach (var c in s_candidates)
            if (File.Exists(c)) yield return c;
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            // Raylib reads TrueType and OpenType files, not collections
            bool readable = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && readable && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }

    public void Dispose()
    {
        if (m_owned) Raylib.UnloadFont(Font);
    }
}
