using System.Diagnostics;
using Zav.Engine.Config;
using Zav.Engine.Logging;

namespace Zav.Engine.Text;

/// <summary>
/// Finds the font files of each style. The game's family is DejaVu Sans, looked up through
/// fontconfig; <c>ZAV_FONT</c> names another one, either as a font file (used for every style) or
/// as a family name that fontconfig resolves per style.
/// </summary>
public static class FontLocator
{
    public const string FontSetting = "ZAV_FONT";
    public const string DefaultFamily = "DejaVu Sans";

    static readonly string[] wellKnownFolders = ["/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/local/share/fonts"];

    /// <summary>The font file of a style; throws <see cref="FontNotFoundException"/> with what to install when there is none.</summary>
    public static string Locate(FontStyle style) => Locate(style, Settings.Env(FontSetting));

    /// <summary>The font file of a style for a given value of the setting (null: the default family).</summary>
    public static string Locate(FontStyle style, string? setting)
    {
        if (setting != null && (setting.Contains('/') || File.Exists(setting)))
        {
            if (File.Exists(setting)) return Path.GetFullPath(setting);
            throw new FontNotFoundException($"[Text] {FontSetting} names the font file \"{setting}\", which does not exist");
        }
        var family = setting ?? DefaultFamily;
        var found = FromFontconfig(family, style) ?? (setting == null ? FromWellKnownFolders(style) : null);
        if (found != null) return found;
        throw new FontNotFoundException(
            $"[Text] no font found for \"{family}\" {style}: install the packages fonts-dejavu-core and fonts-dejavu-extra " +
            $"(and fontconfig), or set {FontSetting} to a TrueType file");
    }

    /// <summary>The fontconfig pattern of a family and style ("DejaVu Sans:style=Bold Oblique").</summary>
    public static string Pattern(string family, FontStyle style) => style switch
    {
        FontStyle.Bold => $"{family}:bold",
        FontStyle.Italic => $"{family}:italic",
        FontStyle.BoldItalic => $"{family}:bold:italic",
        _ => $"{family}:regular",
    };

    static string? FromFontconfig(string family, FontStyle style)
    {
        var output = RunFcMatch(Pattern(family, style));
        if (output == null) return null;
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length < 2) return null;
        var file = lines[0];
        var matchedFamily = lines[1];
        // fontconfig always answers with something; only take it when it is the family asked for.
        if (!matchedFamily.Split(',').Any(f => string.Equals(f.Trim(), family, StringComparison.OrdinalIgnoreCase))) return null;
        return IsTrueType(file) ? file : null;
    }

    static string? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}\n%{family}\n", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process == null) return null;
            var text = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            return process.ExitCode == 0 ? text : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Log.Warning("[Text] fc-match is not installed; looking for the DejaVu files in the usual folders");
            return null;
        }
    }

    static string? FromWellKnownFolders(FontStyle style)
    {
        var name = style switch
        {
            FontStyle.Bold => "DejaVuSans-Bold.ttf",
            FontStyle.Italic => "DejaVuSans-Oblique.ttf",
            FontStyle.BoldItalic => "DejaVuSans-BoldOblique.ttf",
            _ => "DejaVuSans.ttf",
        };
        return wellKnownFolders.Select(f => Path.Combine(f, name)).FirstOrDefault(File.Exists);
    }

    static bool IsTrueType(string file) =>
        File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
