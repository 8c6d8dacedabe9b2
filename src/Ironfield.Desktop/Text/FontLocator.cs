using System.Diagnostics;
using Ironfield.Engine.Core;

namespace Ironfield.Desktop.Text;

/// <summary>
/// Finds font files through fontconfig. Raylib reads .ttf and .otf but not .ttc collections, so only those
/// two kinds are taken, in fontconfig's order of preference.
/// </summary>
internal static class FontLocator
{
    /// <summary>A sans-serif font for Latin text, or null.</summary>
    public static string? FindLatin()
    {
        foreach (var line in FcMatch("sans:lang=en", "%{file}\n"))
            if (IsLoadable(line)) return line;
        return null;
    }

    /// <summary>A font with Chinese glyphs, or null.</summary>
    public static string? FindCjk()
    {
        // The sorted match list puts Latin fonts first when no Chinese font is installed, so check coverage.
        foreach (var line in FcMatch(":lang=zh-cn", "%{file}|%{lang}\n"))
        {
            int bar = line.IndexOf('|');
            if (bar <= 0) continue;
            var file = line[..bar];
            if (IsLoadable(file) && CoversChinese(line[(bar + 1)..])) return file;
        }
        foreach (var line in Run("fc-list", ":lang=zh", "file"))
        {
            var file = line.TrimEnd().TrimEnd(':').Trim();
            if (IsLoadable(file)) return file;
        }
        return null;
    }

    internal static bool IsLoadable(string path) =>
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(path);

    internal static bool CoversChinese(string langs)
    {
        foreach (var lang in langs.Split('|'))
            if (lang.StartsWith("zh", StringComparison.Ordinal)) return true;
        return false;
    }

    static IEnumerable<string> FcMatch(string pattern, string format) => Run("fc-match", "-s", "-f", format, pattern);

    static List<string> Run(string program, params string[] args)
    {
        var lines = new List<string>();
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return lines;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            foreach (var line in output.Split('\n'))
                if (line.Length > 0) lines.Add(line);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"{program} is not available ({e.Message})");
        }
        return lines;
    }
}
