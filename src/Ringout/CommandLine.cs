/*
 * Turns the process arguments into one options object that the start-up code and the runners read.
 * Parse walks the list once from left to right: a switch on each argument sets a flag or pulls the
 * following argument as its value, and the first malformed one ends the walk with an error text.
 * The setters are private and Parse is their only user, so the options stay fixed once it returns.
 * Nullable options stay null when not given, which leaves the choice of a default to the runners.
 * HelpText joins the fixed usage text with the screen names from the catalogue.
 */
using System.Globalization;

namespace Ringout;

/// <summary>The options of the <c>ringout</c> command.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero and negative seeds are accepted, so only null means that no seed was given.
    /// </summary>
    public int? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public bool Autoplay { get; private set; }

    /// <summary>The bot declines every offer a sponsor break pays for (<c>--decline-offers</c>).</summary>
    public bool DeclineOffers { get; private set; }
    /// <summary>
    /// Zero is accepted as a limit; null means not given. Setting it without Frames also lifts the
    /// 600-frame default of a headless run.
    /// </summary>
    public int? Rounds { get; private set; }
    /// <summary>
    /// When null, a headless run stops after 600 frames, or runs up to long.MaxValue if Rounds is
    /// set; a window run hands the null to its host.
    /// </summary>
    public long? Frames { get; private set; }
    /// <summary>
    /// A path, or "-" for standard output. HeadlessRunner creates the parent folder when missing
    /// and overwrites an existing file.
    /// </summary>
    public string? Report { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Width and height stand as they are without --window, so they must agree with the 540x960
    /// quoted in the usage text.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool Fullscreen { get; private set; }
    /// <summary>
    /// Turns vsync off in the window; WindowRunner treats --fps 0 the same way.
    /// </summary>
    public bool Uncapped { get; private set; }

    /// <summary>Frames per second: headless frame length 1/N s; the window's cap (0 uncapped).
    /// Unset: headless 60, the window follows the monitor with vsync.</summary>
    public int? Fps { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? NoticeIntent { get; private set; }
    public bool Playground { get; private set; }
    public string? ExportSounds { get; private set; }
    public string? ExportIcons { get; private set; }
    public string? Open { get; private set; }
    public string? UiDump { get; private set; }
    public bool Verbose { get; private set; }

    /// <summary>The mode the bot starts from the title (<c>--mode</c>).</summary>
    public Ringout.Game.Core.GameMode Mode { get; private set; } = Ringout.Game.Core.GameMode.Common;

    /// <summary>The local moment the wall clock starts at (<c>--clock</c>); the system clock when null.</summary>
    public DateTime? Clock { get; private set; }

    /// <summary>
    /// The closing quotes set how much indentation is stripped from each line, so moving them
    /// changes the printed text or breaks the build. Options and defaults are written out by hand
    /// here and have to be kept in step with the switch in Parse.
    /// </summary>
    public const string Usage = """
        Usage: ringout [options]

          (no options)          open the game window
          --headless            no window; fixed 1/60 s frames, as fast as the machine allows
          --seed N              seed every random draw (same seed and input replay the same round)
          --data-dir DIR        where saves and preferences live (default: $XDG_DATA_HOME/ringout)
          --autoplay            a built-in player bot steers and attacks, and goes through every
                                screen as a player would, taking every offer a sponsor break
                                pays for, the login bonus and the gift
          --decline-offers      the bot declines those offers instead
          --rounds N            stop after N finished rounds
          --frames N            stop after N frames
          --report FILE|-       one JSON line per finished round, then a summary line
          --screenshot FILE     write a PNG of the last frame before exiting (window mode)
          --window WxH          window size in pixels (default 540x960)
          --fullscreen          start in fullscreen (F11 toggles)
          --uncapped            do not wait for vsync (for measuring frame rates)
          --fps N               frame rate: headless frames of 1/N s; the window's cap
                                (0 = uncapped; default: the monitor's rate with vsync)
          --notice-intent TAG   start as if opened from the reminder notification TAG
          --clock ISO           start the wall clock at this local moment, e.g. 2027-01-03T09:30
                                (headless runs then advance it with the game's frames)
          --mode common|match|event
                                the bot starts rounds of this mode from the title (the
                                championship or the running event page)
          --playground          open the engine's physics playground instead of the game
          --export-sounds DIR   write every sound cue and music loop as a WAV file and exit
          --export-icons DIR    draw the app icons (48 to 512 px PNG) and exit (needs a display)
          --open SCREEN         open one screen with sample data (names below); saves go
                                to a throwaway folder unless --data-dir is given
          --ui-dump FILE|-      at exit, one JSON line per visible UI element (screen, name,
                                path, rect [x, y, w, h] in window pixels from the top left,
                                text, interactable)
          --verbose             stack traces on the terminal instead of the data folder's error.log
          --help                show this text
          --version             show the version
        """;

    /// <summary>The usage text with the screens <c>--open</c> knows.</summary>
    public static string HelpText => Usage + "\n\nScreens for --open:\n"
        + Ringout.Game.Ui.Screens.ScreenCatalog.HelpText((AppScenes.BootScreenName, "the boot screen: fade, loading bar, the game revealed"));

    /// <summary>Parses the arguments; a malformed one gives an error text and no options.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        // An error returns this object with whatever was set before the bad argument, so a caller
        // must look at error before using it.
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index forward, so a value is not read again as an option. Past
            // the end it gives null, which each check below rejects. The next argument is taken
            // whatever it looks like: "--seed -5" yields -5, and "--report --verbose" names a file
            // "--verbose".
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            // The match is exact and case-sensitive, so "--seed=5" is unknown while "--seed 5"
            // works. When an option with a value is repeated, the last one wins.
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--decline-offers": o.DeclineOffers = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--playground": o.Playground = true; break;
                case "--verbose": o.Verbose = true; break;
                // Parsing goes on after this, so a malformed argument later in the list still ends
                // in an error instead of the help text.
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--seed":
                    // TryParse fails on null as it does on bad text, so a missing value needs no
                    // test of its own. NumberStyles.Integer allows a leading sign and surrounding
                    // spaces, but no decimals or group separators.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed needs a whole number"; return o; }
                    o.Seed = seed;
                    break;
                case "--rounds":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds) || rounds < 0) { error = "--rounds needs a number of rounds"; return o; }
                    o.Rounds = rounds;
                    break;
                case "--fps":
                    // Zero passes because it means uncapped; HeadlessRunner turns it into frames
                    // of 1/1000 s, the same length the upper bound of 1000 gives.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fps) || fps < 0 || fps > 1000) { error = "--fps needs a frame rate from 0 to 1000"; return o; }
                    o.Fps = fps;
                    break;
                case "--frames":
                    // Read as a long, unlike the rounds, so a limit above 2,147,483,647 fits.
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) || frames < 0) { error = "--frames needs a number of frames"; return o; }
                    o.Frames = frames;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    // The folder options refuse blank text as well; the file options refuse only
                    // null and empty.
                    if (string.IsNullOrWhiteSpace(o.DataDir)) { error = "--data-dir needs a folder"; return o; }
                    break;
                case "--report":
                    o.Report = Next();
                    if (string.IsNullOrEmpty(o.Report)) { error = "--report needs a file or -"; return o; }
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) { error = "--screenshot needs a file"; return o; }
                    break;
                case "--notice-intent":
                    o.NoticeIntent = Next();
                    if (string.IsNullOrEmpty(o.NoticeIntent)) { error = "--notice-intent needs a tag"; return o; }
                    break;
                case "--export-icons":
                    o.ExportIcons = Next();
                    if (string.IsNullOrWhiteSpace(o.ExportIcons)) { error = "--export-icons needs a folder"; return o; }
                    break;
                case "--export-sounds":
                    o.ExportSounds = Next();
                    if (string.IsNullOrWhiteSpace(o.ExportSounds)) { error = "--export-sounds needs a folder"; return o; }
                    break;
                case "--open":
                    o.Open = Next();
                    if (string.IsNullOrEmpty(o.Open)) { error = "--open needs a screen name (see --help)"; return o; }
                    // The boot screen is compared by its own name before the catalogue is
                    // searched, just as HelpText lists it apart from the catalogue's screens.
                    if (o.Open != AppScenes.BootScreenName && Ringout.Game.Ui.Screens.ScreenCatalog.Find(o.Open) == null) { error = $"no screen named '{o.Open}' (see --help)"; return o; }
                    break;
                case "--ui-dump":
                    o.UiDump = Next();
                    if (string.IsNullOrEmpty(o.UiDump)) { error = "--ui-dump needs a file or -"; return o; }
                    break;
                case "--mode":
                    // The inner breaks leave only this switch, and the one after it ends the outer
                    // case. A missing value arrives as null and lands in default.
                    switch (Next())
                    {
                        case "common": o.Mode = Ringout.Game.Core.GameMode.Common; break;
                        case "match": o.Mode = Ringout.Game.Core.GameMode.Match; break;
                        case "event": o.Mode = Ringout.Game.Core.GameMode.Event; break;
                        default: error = "--mode needs common, match or event"; return o;
                    }
                    break;
                case "--clock":
                    // A moment with a zone is converted to local time; a bare date such as
                    // 2027-01-03 means midnight.
                    if (!StartedWallClock.TryParseMoment(Next(), out var moment)) { error = "--clock needs a local moment such as 2027-01-03T09:30"; return o; }
                    o.Clock = moment;
                    break;
                case "--window":
                    // "540x960" splits into "540" and "960". A missing value stays null, and "540"
                    // or "1x2x3" has the wrong number of parts; the length test runs first, so the
                    // indexing after it cannot go out of range. Both sides must lie from 160 to
                    // 16384, which also refuses negative numbers.
                    var size = Next()?.Split('x', 'X');
                    if (size is not { Length: 2 } ||
                        !int.TryParse(size[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(size[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) ||
                        w < 160 || h < 160 || w > 16384 || h > 16384)
                    {
                        error = "--window needs a size such as 540x960";
                        return o;
                    }
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                default:
                    // Arguments without dashes end up here too, as the command takes no positional
                    // ones.
                    error = $"unknown option '{a}'";
                    return o;
            }
        }
        return o;
    }
}
