/*
 * Turns the argument list into one immutable DesktopOptions, from which GameProgram.Run and Play
 * take the run's set-up. A single left-to-right pass replaces the record with a changed copy for
 * each flag, so a value option given twice keeps its last value. Rules that join several flags,
 * and the default that hangs on another flag, wait until the pass is over, because flags may come
 * in either order. Bad input leaves as a FormatException, which Run catches to print the message
 * and the usage text and return 2.
 */
using System.Globalization;

namespace Greyhalls.Desktop.Hosting;

/// <summary>Parses the game's command line; errors name the flag at fault.</summary>
public static class CommandLine
{
    /// <summary>
    /// The defaults quoted here are written out by hand: the window size is set in DesktopOptions
    /// and the 3 seconds near the end of Parse, so a change there must be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Greyhalls [options]

          --data-dir DIR      keep saves, settings and the log in DIR
                              (default: $GREYHALLS_DATA_DIR, else $XDG_DATA_HOME/Greyhalls,
                              else ~/.local/share/Greyhalls)
          --windowed          start in a window (the default)
          --fullscreen        start full screen
          --size WxH          window size in pixels (default 1280x720)
          --scene NAME        start in scene NAME instead of the main menu
          --headless          run without a window or sound (simulated time, as fast as possible)
          --seconds N         quit after N seconds
          --screenshot FILE   save a PNG of the screen after --seconds (default 3), then quit
          --script FILE       play the timed input actions in FILE (see the README)
          --bot               play at random (soak runs)
          --no-interstitials  show no interstitial cards in the levels (they are on by
                              default; the "interstitials" setting turns them off for good)
          --frame-rate N      hold the window to N frames a second this run, whatever the
                              setting says (0: as fast as they come)
          --help              show this text
        """;

    /// <summary>Parses the arguments.</summary>
    /// <exception cref="FormatException">A flag is unknown or its value is missing or bad.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        bool windowed = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the current flag's value and moves the loop's own index onto it, so the next
            // pass starts at the following flag. Call it once per flag: a second call would
            // consume another argument.
            string Value()
            {
                // Refusing a leading "--" makes "--scene --bot" report a missing scene name
                // instead of looking for a scene called "--bot". A single dash gets through, so
                // "--seconds -5" fails on its range.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value.");
                // An empty value (a shell variable that was not set) names no file or folder.
                if (string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].Contains('\0'))
                    throw new FormatException($"{a} needs a value; got an empty one.");
                return args[++i];
            }
            switch (a)
            {
                // Relative paths are resolved against the folder that is current during parsing.
                case "--data-dir": o = o with { DataDir = Path.GetFullPath(Value()) }; break;
                case "--windowed": windowed = true; o = o with { Fullscreen = false }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--size":
                {
                    string v = Value();
                    var parts = v.Split('x', 'X');
                    // NumberStyles.None admits digits alone, with no sign, space or separator.
                    // "1280x720" splits into two parts and passes; "1280x" and "1280x720x2" are
                    // refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 320 || h < 200 || w > 16384 || h > 16384)
                        throw new FormatException($"--size wants WIDTHxHEIGHT of at least 320x200, like 1280x720; got \"{v}\".");
                    o = o with { Width = w, Height = h };
                    break;
                }
                case "--scene": o = o with { Scene = Value() }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--seconds":
                {
                    string v = Value();
                    // Written as !(s > 0) so that NaN, which fails every comparison, is refused
                    // along with zero and negatives. Fractions and exponents are accepted: "1e2"
                    // is 100 seconds.
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s > 0) || double.IsInfinity(s))
                        throw new FormatException($"--seconds wants a positive number; got \"{v}\".");
                    o = o with { Seconds = s };
                    break;
                }
                case "--screenshot": o = o with { Screenshot = Path.GetFullPath(Value()) }; break;
                case "--script": o = o with { Script = Path.GetFullPath(Value()) }; break;
                case "--bot": o = o with { Bot = true }; break;
                case "--no-interstitials": o = o with { NoInterstitials = true }; break;
                case "--frame-rate":
                {
                    string v = Value();
                    // With signs excluded by NumberStyles.None, only the upper bound needs
                    // testing. 0 is stored as a real choice, distinct from the null that leaves
                    // the rate to the setting.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int rate) || rate > 1000)
                        throw new FormatException($"--frame-rate wants a whole number of frames a second from 0 (as fast as they come) to 1000; got \"{v}\".");
                    o = o with { FrameRate = rate };
                    break;
                }
                // Parsing goes on after this flag, so a bad option elsewhere on the line still
                // throws.
                case "--help" or "-h": o = o with { Help = true }; break;
                default: throw new FormatException($"Unknown option \"{a}\".");
            }
        }
        if (windowed && o.Fullscreen) throw new FormatException("--windowed and --fullscreen cannot be used together.");
        if (o.Screenshot != null && o.Headless) throw new FormatException("--screenshot needs a window; it cannot be used with --headless.");
        // "--screenshot a.png" alone gives a 3-second run; adding "--seconds 10" on either side of
        // it keeps 10.
        if (o.Screenshot != null && o.Seconds == null) o = o with { Seconds = 3 };
        // Tests for null, not zero, so "--frame-rate 0" is refused with --headless too.
        if (o.FrameRate != null && o.Headless) throw new FormatException("--frame-rate holds a window's frames; it cannot be used with --headless.");
        return o;
    }
}
