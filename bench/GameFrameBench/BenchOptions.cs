/*
 * Turns the command line into one options object, or into an error text with the usage. Parse
 * walks the arguments once; its local Next takes an option's value and moves the shared index past
 * it, and Positive checks whole numbers. Bad input is thrown as a FormatException at the spot
 * where it is found and caught in the loop, which ends the parse. Defaults that depend on another
 * option are settled after the loop, so the order of the arguments does not matter to them.
 */
using System.Globalization;

namespace GameFrameBench;

sealed class BenchOptions
{
    public Level Level = Levels.Heaviest;
    /// <summary>
    /// Parse accepts these in any combination and does not check them against each other.
    /// </summary>
    public bool Survey, Menu, Breakdown, Walk, AllocTypes, Probe, Costs;
    /// <summary>The touches <c>--costs</c> switches off, by name (all when empty).</summary>
    public readonly List<string> Without = new();
    /// <summary>Each round also measures a block with the UI pass drawing nothing, to weigh what the HUD costs.</summary>
    public bool HudAB;
    public int Frames = 300;
    public int Rounds = 5;
    public int Width = 1280, Height = 720;
    public string Shot;
    /// <summary>Folder for the player's-eye screenshots (the moments listed in Shots), instead of measuring.</summary>
    public string Shots;
    /// <summary>Seconds played before counting (the level's opening: dialogue typing, first sight of the streets).</summary>
    public double Settle = 2.0;
    /// <summary>The survey's settle per level: short unless --settle is given (past the opening, for steady play).</summary>
    public double SurveySettle = 1.5;

    /// <summary>
    /// Returns null exactly when error is set, so a caller needs to test just one of them. Where an
    /// option is repeated, or --mall and --level are both given, the later one wins.
    /// </summary>
    public static BenchOptions Parse(string[] args, out string error)
    {
        var o = new BenchOptions();
        error = null;
        bool framesGiven = false, roundsGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i as well, so the loop does not read the value as an option of its own.
            string Next()
            {
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--survey": o.Survey = true; break;
                    case "--mall": o.Level = Level.ShoppingMall; break;
                    case "--menu": o.Menu = true; break;
                    case "--breakdown": o.Breakdown = true; break;
                    case "--walk": o.Walk = true; break;
                    case "--alloc-types": o.AllocTypes = true; break;
                    case "--probe": o.Probe = true; break;
                    case "--costs": o.Costs = true; break;
                    case "--without":
                        {
                            // A list of features implies the cost run, so --costs need not be
                            // given too.
                            o.Costs = true;
                            foreach (var name in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                            {
                                // The match is exact, case included. Names may hold a space, such
                                // as "blob shadows", so the list may need quoting in a shell.
                                if (!FeatureCosts.Names.Contains(name))
                                    throw new FormatException($"--without takes a list of {string.Join(", ", FeatureCosts.Names)}; got '{name}'");
                                o.Without.Add(name);
                            }
                            break;
                        }
                    case "--hud": o.HudAB = true; break;
                    case "--level":
                        if (!Levels.TryParse(Next(), out o.Level)) throw new FormatException("--level takes M:L (mode 1-2, level 1-10) or mall");
                        break;
                    case "--frames": o.Frames = Positive(Next(), a); framesGiven = true; break;
                    case "--rounds": o.Rounds = Positive(Next(), a); roundsGiven = true; break;
                    case "--size":
                        {
                            // The separator is a lower-case x: 1280x720 gives two parts, while
                            // 1280X720 stays whole and is refused.
                            var wh = Next().Split('x');
                            if (wh.Length != 2) throw new FormatException("--size takes WxH, for example 1280x720");
                            o.Width = Positive(wh[0], a);
                            o.Height = Positive(wh[1], a);
                            break;
                        }
                    case "--settle":
                        // Written as !(>= 0) so that NaN, which fails every ordering comparison,
                        // is refused along with negatives.
                        if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out o.Settle) || !(o.Settle >= 0) || o.Settle > 3600)
                            throw new FormatException("--settle takes seconds from 0 to 3600");
                        o.SurveySettle = o.Settle;
                        break;
                    case "--shot": o.Shot = Path.GetFullPath(Next()); break;
                    case "--shots": o.Shots = Path.GetFullPath(Next()); break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                error = "GameFrameBench: " + e.Message +
                    "\nusage: GameFrameBench [--level M:L | --mall | --menu | --survey] [--walk] [--frames N] [--rounds R] [--size WxH] [--settle S] [--shot FILE.png] [--shots DIR]" +
                    " [--breakdown] [--alloc-types] [--probe] [--costs] [--without LIST] [--hud]";
                return null;
            }
        }
        // Waits for the whole line to be read: --survey alone gives 150 frames and 2 rounds, but
        // --frames 300 keeps its 300 whether it comes before or after --survey.
        if (o.Survey)
        {
            if (!framesGiven) o.Frames = 150;
            if (!roundsGiven) o.Rounds = 2;
        }
        return o;
    }

    /// <summary>
    /// FrameRunner divides by the frame count and takes medians over the rounds, so neither may be
    /// zero. Text beyond the int range, such as 3000000000, is refused like any other bad number.
    /// </summary>
    static int Positive(string s, string name)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v <= 0)
            throw new FormatException($"{name} takes a whole number above 0, got '{s}'");
        return v;
    }
}
