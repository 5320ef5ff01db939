/*
 * Turns the argument array into an immutable CommandLine record, or into null with an error
 * message. Parse walks the arguments once from left to right, and an option that takes a value
 * pulls the next argument through the local function Next, which moves the same index as the loop.
 * The first bad argument ends the parse. Combinations are checked only after the loop, so the
 * order of the options does not matter. Nothing is carried out here: help, the asset check and the
 * rest are only recorded for the caller.
 */
using System.Globalization;

namespace App;

/// <summary>The options the game takes on its command line.</summary>
internal sealed record CommandLine(bool Headless, int? Frames, string? Screenshot, string? DataDir, string? Scene, bool CheckAssets, bool Help, bool Autoplay = false, double? SoakMinutes = null, int? Seed = null)
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from every line of this text. Nothing ties
    /// it to the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Elemental Hands

        Usage: App [options]
          --headless          run the game loop without a window
          --frames N          stop after N frames
          --screenshot FILE   save the last frame drawn to FILE (PNG; needs a window)
          --data-dir DIR      keep the save file, settings and logs in DIR
          --scene NAME        start from this scene of the build list instead of the first
          --autoplay          the game plays by itself: presses PLAY, fights the enemies with the
                              pointer, goes through the result screens and on to the next level
                              (the mouse does not reach the game meanwhile; keys still do); between
                              levels it now and then chooses hands or a pet, buys the coin pack or
                              takes the shop's free gift
          --seed N            the seed of the autoplay's choices and of the game's random draws, so a
                              run is repeatable (default 1)
          --soak MINUTES      headless autoplay for MINUTES of game time, letting one level in six go;
                              checks that no error or exception is logged, that managed memory does
                              not grow after the warm-up and that every save reads back; prints a
                              report and exits 1 when a check fails
          --check-assets      load every asset and scene under assets/, run the cross-file checks, print
                              every problem (file, object, field) and exit 1 when there is any; the game
                              does not start
          --help              show this text
        """;

    /// <summary>Parses the arguments; returns null with a message when they do not make sense.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        // On success error stays null. An empty array is valid and yields a record with every
        // switch off and every value null; when an option is repeated, the last one wins.
        error = null;
        bool headless = false, help = false, checkAssets = false, autoplay = false;
        int? frames = null, seed = null;
        double? soak = null;
        string? screenshot = null, dataDir = null, scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value of the current option and advances i, so that the loop does not read
            // the value as an option. Returns null, leaving i alone, when the option is the last
            // argument. The value is taken as it stands, even with a leading dash, which is what
            // lets "--seed -5" through.
            string? Next()
            {
                if (i + 1 >= args.Length)
                {
                    return null;
                }

                return args[++i];
            }

            switch (a)
            {
                case "--headless":
                    headless = true;
                    break;
                case "--check-assets":
                    checkAssets = true;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                case "--frames":
                    var f = Next();
                    // NumberStyles.None allows digits only, so "+5", "-5" and "1,000" fail, as
                    // does a number too large for an int. Zero parses and is turned away by the
                    // last test.
                    if (f is null || !int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames takes a positive whole number";
                        return null;
                    }

                    frames = n;
                    break;
                case "--soak":
                    var m = Next();
                    // Fractions are allowed, with a point whatever the system's culture: "1.5"
                    // passes, while "1,5" and "-1" fail. Exactly 100,000 is still accepted; more
                    // gives the same message.
                    if (m is null || !double.TryParse(m, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes) || minutes <= 0 || minutes > 100_000)
                    {
                        error = "--soak takes a positive number of minutes";
                        return null;
                    }

                    soak = minutes;
                    break;
                case "--seed":
                    var s = Next();
                    // Unlike the frame count, a seed may be zero or negative. Left out, it stays
                    // null: the default named in the usage text is not filled in here.
                    if (s is null || !int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seedValue))
                    {
                        error = "--seed takes a whole number";
                        return null;
                    }

                    seed = seedValue;
                    break;
                case "--screenshot":
                    screenshot = Next();
                    // One test covers a missing value, an empty one and one of blanks only.
                    // Whether the file can be written is not looked at here; the folder and scene
                    // options below are handled alike.
                    if (string.IsNullOrWhiteSpace(screenshot))
                    {
                        error = "--screenshot takes a file name";
                        return null;
                    }

                    break;
                case "--data-dir":
                    dataDir = Next();
                    if (string.IsNullOrWhiteSpace(dataDir))
                    {
                        error = "--data-dir takes a folder";
                        return null;
                    }

                    break;
                case "--scene":
                    scene = Next();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene takes a scene name";
                        return null;
                    }

                    break;
                default:
                    // Bare words end up here as well, since no positional arguments are taken.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }

        // Tested after the loop because the two options may come in either order. The nullable
        // values tell "not given" apart from any value given.
        if (soak is not null && frames is not null)
        {
            error = "--soak runs for its minutes of game time; leave out --frames";
            return null;
        }

        if (soak is not null && screenshot is not null)
        {
            error = "--soak runs headless; leave out --screenshot";
            return null;
        }

        // A soak is an autoplay run without a window.
        return new CommandLine(headless || soak is not null, frames, screenshot, dataDir, scene, checkAssets, help, autoplay || soak is not null, soak, seed);
    }
}
