using System.Diagnostics;
using Ringout.Engine.Core;

namespace Ringout.Desktop.Text;

/// <summary>
/// The font files the game draws with; any of them may be missing. <paramref name="Symbols"/>
/// draws what the others lack beyond Japanese: emoji and the many symbols a player may put in a name.
/// </summary>
public sealed record FontFiles(string? Regular, string? Bold, string? Japanese, string? Symbols = null)
{
    public bool Any => Regular is not null || Bold is not null;
}

/// <summary>
/// Finds system fonts through fontconfig: DejaVu Sans (regular and bold) for the game's text and
/// a Japanese face (IPAGothic) for text the Latin face lacks. No font ships with the game.
/// </summary>
public static class SystemFontLocator
{
    private static readonly string[] KnownRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    };

    private static readonly string[] KnownBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    private static readonly string[] KnownJapanese =
    {
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
    };

    private static readonly string[] KnownSymbols =
    {
        "/usr/share/fonts/truetype/ancient-scripts/Symbola_hint.ttf",
        "/usr/share/fonts/TTF/Symbola.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansSymbols2-Regular.ttf",
    };

    /// <summary>An emoji (a grinning face) that a symbol face must have to be used.</summary>
    public const int SymbolProbe = 0x1F600;

    /// <summary>Looks the fonts up; never throws. Missing fontconfig falls back to the usual paths.</summary>
    public static FontFiles Locate()
    {
        string? regular = FirstUsable('A', Match("DejaVu Sans:style=Book"), Match("DejaVu Sans"), Match("sans-serif"))
            ?? FirstUsable('A', KnownRegular);
        string? bold = FirstUsable('A', Match("DejaVu Sans:bold"), Match("sans-serif:bold"))
            ?? FirstUsable('A', KnownBold);
        // fontconfig answers every query with its best match, so the Japanese face must prove it
        // has kana before it is used.
        string? japanese = FirstUsable('\u3042', Match("IPAGothic"), Match("IPAPGothic"), Match(":lang=ja"))
            ?? FirstUsable('\u3042', KnownJapanese);
        // The same proof for emoji, and the glyphs must be outlines: a colour emoji font answers
        // the query but draws nothing here.
        string? symbols = FirstUsable(SymbolProbe, Match("Symbola"), Match(":charset=1f600"), Match("emoji"))
            ?? FirstUsable(SymbolProbe, KnownSymbols);
        if (bold is not null && bold == regular) bold = null;
        Log.Info($"<color=cyan><b>Font : regular={regular ?? "-"} bold={bold ?? "-"} japanese={japanese ?? "-"} symbols={symbols ?? "-"}</b></color>");
        return new FontFiles(regular, bold, japanese, symbols);
    }

    /// <summary>The file fontconfig picks for a pattern, or null when fc-match is missing or fails.</summary>
    public static string? Match(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var p = Process.Start(info);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            output = output.Trim();
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string? FirstUsable(int mustHave, params string?[] candidates)
    {
        foreach (var path in candidates)
        {
            if (IsUsable(path, mustHave)) return path;
        }
        return null;
    }

    /// <summary>A single TrueType/OpenType file that exists, parses, draws outlines and has the character.</summary>
    public static bool IsUsable(string? path, int mustHave)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        string ext = System.IO.Path.GetExtension(path).ToLowerInvariant();
        if (ext is not ".ttf" and not ".otf") return false;
        var info = TrueTypeInfo.TryLoad(path);
        return info is not null && info.HasOutlines && info.HasGlyph(mustHave);
    }
}
