/*
 * Turns the game's command line into one immutable record of settings. Parse starts from a record
 * holding the defaults and walks the arguments by index; each recognised option replaces the
 * record with a changed copy, and options that take a value pull it from the next argument, which
 * moves the same index on. The first argument that cannot be accepted ends the walk with null and
 * a message, so a caller gets either a whole record or an error. Each option is checked on its
 * own, without regard to which others were given. The small parsers at the end hold the ranges
 * that single values and comma-separated lists share.
 */
using System.Globalization;

namespace Vantorra.App;

/// <summary>The command line of the game.</summary>
public sealed record AppArguments
{
    /// <summary>
    /// The defaults and ranges in this text are written by hand: they have to be kept equal to the
    /// property initialisers below and to the checks and messages in Parse. In a raw string the
    /// indentation of the closing quotes is cut from each line, so a line indented less than those
    /// quotes does not compile.
    /// </summary>
    public const string USAGE = """
        Usage: vantorra [options]
          --headless           run without a window
          --frames N           run N frames on the fixed clock, then exit (N > 0)
          --scene NAME         open this scene first (default: MainMenu)
          --screenshot PATH    save a PNG of the last frame to PATH (needs the window)
          --window-size WxH    open the window at this size (default 1280x720); a screenshot then shows the whole window
          --data-dir DIR       keep saves, preferences and the log in DIR
          --seed N             seed of the shared random generator (default 0)
          --autoplay           let the game play itself with the mouse: from the main menu the whole road, from a
                               battle that battle (it builds, merges, sells and rerolls; its choices follow the seed)
          --continue           with --autoplay: a saved run offered at the main menu is continued (by default the
                               autoplay discards it and starts anew)
          --autoplay-skill K   how well the autoplay plays, from 0 (at random) to 1 (greedy; the default)
          --hang-frames N      with --autoplay --headless: a run that shows no progress for N frames is a hang
                               (default 20000)
          --soak N             play N seeds of the whole road headless, each in its own process, one line per seed
                               and a summary; exits with 1 on any exception or hang
          --soak-skill LIST    the autoplay skills of the soak, such as 0,1 (default 1); each plays the N seeds
          --soak-seed S        the first seed of the soak (default 1)
          --soak-keep-life     the soak's runs keep their life full (see --autoplay-keep-life)
          --autoplay-keep-life with --autoplay: the life is topped up after every loss, so the run walks every act
                               and meets every boss (for soaking the later acts; the outcome then says nothing)
          --soak-difficulty LIST  the base difficulties of the soak, from 0 (Normal) to 4 (Stygian), such as
                               0,1,2,3,4 (default 0); each plays the N seeds at every skill
          --autoplay-survival  with --autoplay from the main menu: play the survival mode (opened first) instead of the
                               base mode; with --road-pictures the road ends once the second day's defend is pictured
          --autoplay-difficulty D  with --autoplay from the main menu: the base difficulty the autoplay picks, 0 to
                               4 (default 0); the harder ones are opened first, as a player who cleared the way would
          --autoplay-floor F   with --autoplay from the main menu: the autoplay climbs the tower's floor band F, 0
                               (floors 1-25) to 5, instead of a base difficulty; the way there is opened first
          --jobs J             how many soak runs play at once (default 4)
          --cloud-dir DIR      keep the cloud copy of the progress in DIR (a shared or synchronised folder); the
                               choice is remembered for later launches (default: "cloud" in the data folder)
          --debug              show the battle's debug panel (skip time, kill all, gold, life, experience, mana,
                               treasures and legendary items); never on in a normal run
          --network-time       ask the network time page even without a window (headless runs use a local clock)
          --road-pictures DIR  with --autoplay from the main menu (or --scene BossRush) in the window: save a PNG of each road screen in DIR
          --menu-pictures DIR  in the window: walk every main-menu page in English and Korean, save a PNG of each in DIR
                               and quit (it prepares its data folder as a played profile: give it a --data-dir of its own)
          --demo NAME          drive the battle with a scripted mouse: "build", "tooltip", "inventory" or "treasures"; "skills" (or "totems") stands casting towers on the grid, "towerpanel", "enemypanel" and "damage" stand them and open a panel, "shrines" stands shrines beside it, "board" the board objects of treasures; "lab-towers", "lab-traits"
                               and "lab-shrines" open the main menu's lab on that page (for screenshots)
          --validate-content [DIR]  check all the content (of DIR, or the game's content folder), print each error
                               with its file and JSON path, and exit: 0 when it is whole, 3 when it has errors
          --help               show this text
        """;

    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which differs from any number the user can pass, since
    /// Parse only stores values above 0.
    /// </summary>
    public int? Frames { get; init; }
    public string? Scene { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public string? DataDir { get; init; }
    public int Seed { get; init; }
    public bool Autoplay { get; init; }
    public string? RoadPictures { get; init; }
    public string? MenuPictures { get; init; }
    public string? Demo { get; init; }
    public bool Help { get; init; }
    public float AutoplaySkill { get; init; } = 1f;
    public int HangFrames { get; init; } = 20000;
    public int? Soak { get; init; }
    /// <summary>
    /// A list is compared by reference in the record's generated equality, and this initialiser
    /// makes a new array for each new record. Two records parsed from the same arguments are
    /// therefore not equal, while a copy made by "with" keeps the same list.
    /// </summary>
    public IReadOnlyList<float> SoakSkills { get; init; } = new[] { 1f };
    public IReadOnlyList<int> SoakDifficulties { get; init; } = new[] { 0 };
    public int AutoplayDifficulty { get; init; }

    /// <summary>The tower's floor band the autoplay climbs from the main menu, or -1 for the base mode.</summary>
    public int AutoplayFloor { get; init; } = -1;
    public bool AutoplaySurvival { get; init; }
    public bool AutoplayKeepLife { get; init; }
    public bool SoakKeepLife { get; init; }
    public int SoakSeed { get; init; } = 1;
    public int Jobs { get; init; } = 4;
    public bool NetworkTime { get; init; }
    public bool ValidateContent { get; init; }
    public bool ContinueSavedRun { get; init; }
    public string? CloudDir { get; init; }
    public bool Debug { get; init; }

    /// <summary>The content folder given to --validate-content; null for the game's own.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Parses the arguments; on failure returns null and a message saying what was wrong.</summary>
    public static AppArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; each path that returns null sets it first, so exactly one of the
        // result and the message is non-null.
        error = null;
        var result = new AppArguments();
        // The local function below captures this index and advances it, so the loop has to stay a
        // "for" over one shared variable; a "foreach" could not skip the values already consumed.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the argument after the current option, or returns null and leaves the index
            // alone when there is none. Call it once per option: a second call would take the
            // argument after that.
            string? value(string name)
            {
                // An argument starting with two dashes counts as the next option, so "--scene
                // --headless" reports a missing scene name instead of opening a scene called
                // "--headless". A single dash passes, which is what lets "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                // With "--seed 7 --debug" the index goes from 0 to 1 here, and the loop's own
                // increment then reaches "--debug" at 2. Without the advance, "7" would be read as
                // an option and refused.
                return args[++i];
            }

            // Names match exactly and by case. An option given twice is not an error: the later
            // value replaces the earlier one.
            switch (a)
            {
                case "--headless":
                    result = result with { Headless = true };
                    break;

                case "--autoplay":
                    result = result with { Autoplay = true };
                    break;

                case "--autoplay-keep-life":
                    result = result with { AutoplayKeepLife = true };
                    break;

                case "--soak-keep-life":
                    result = result with { SoakKeepLife = true };
                    break;

                case "--continue":
                    result = result with { ContinueSavedRun = true };
                    break;

                case "--validate-content":
                    // The folder is optional here, so a null from the lookup is stored rather than
                    // reported.
                    result = result with { ValidateContent = true, ContentDir = value(a) };
                    break;

                case "--network-time":
                    result = result with { NetworkTime = true };
                    break;

                case "--debug":
                    result = result with { Debug = true };
                    break;

                case "--autoplay-skill":
                {
                    // A missing value arrives as null, which the number parser refuses, so it
                    // gives the same message as a value out of range.
                    if (!skill(value(a), out float k))
                    {
                        error = "--autoplay-skill needs a number from 0 to 1.";
                        return null;
                    }

                    result = result with { AutoplaySkill = k };
                    break;
                }

                case "--soak-skill":
                {
                    if (list<float>(value(a), skill) is not { } skills)
                    {
                        error = "--soak-skill needs a list of numbers from 0 to 1, such as 0,1.";
                        return null;
                    }

                    result = result with { SoakSkills = skills };
                    break;
                }

                case "--autoplay-survival":
                    result = result with { AutoplaySurvival = true };
                    break;
                case "--autoplay-difficulty":
                {
                    if (!difficulty(value(a), out int d))
                    {
                        error = "--autoplay-difficulty needs a whole number from 0 to 4.";
                        return null;
                    }

                    result = result with { AutoplayDifficulty = d };
                    break;
                }

                case "--autoplay-floor":
                {
                    // NumberStyles.None accepts digits only, so "-1" fails to parse and only the
                    // upper bound needs a test. That keeps -1 free to mean that no floor was asked
                    // for, while 0 is a real band.
                    if (!int.TryParse(value(a), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int f) || f > 5)
                    {
                        error = "--autoplay-floor needs a whole number from 0 to 5.";
                        return null;
                    }

                    result = result with { AutoplayFloor = f };
                    break;
                }

                case "--soak-difficulty":
                {
                    if (list<int>(value(a), difficulty) is not { } levels)
                    {
                        error = "--soak-difficulty needs a list of whole numbers from 0 to 4, such as 0,1,2,3,4.";
                        return null;
                    }

                    result = result with { SoakDifficulties = levels };
                    break;
                }

                case "--soak":
                case "--jobs":
                case "--hang-frames":
                case "--soak-seed":
                {
                    string? v = value(a);
                    // The seed may be zero or negative, since any whole number will do for it; the
                    // other three are counts, so "--jobs 0" is refused while "--soak-seed 0" is
                    // taken.
                    bool negativeAllowed = a == "--soak-seed";
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || (!negativeAllowed && n <= 0))
                    {
                        error = negativeAllowed ? $"{a} needs a whole number." : $"{a} needs a whole number greater than 0.";
                        return null;
                    }

                    // The last arm stands for --soak-seed. An option added to the case labels
                    // above without an arm of its own here would silently overwrite the seed.
                    result = a switch
                    {
                        "--soak" => result with { Soak = n },
                        "--jobs" => result with { Jobs = n },
                        "--hang-frames" => result with { HangFrames = n },
                        _ => result with { SoakSeed = n },
                    };
                    break;
                }

                case "--help":
                case "-h":
                    // Parsing goes on after this, so a bad argument later in the line still yields
                    // an error rather than the help flag.
                    result = result with { Help = true };
                    break;

                case "--frames":
                {
                    string? v = value(a);
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = "--frames needs a whole number of frames greater than 0.";
                        return null;
                    }

                    result = result with { Frames = n };
                    break;
                }

                case "--seed":
                {
                    string? v = value(a);
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    {
                        error = "--seed needs a whole number.";
                        return null;
                    }

                    result = result with { Seed = n };
                    break;
                }

                case "--window-size":
                {
                    string? v = value(a);
                    // A missing value becomes an empty array, so the length test fails before
                    // either part is read. "1280x720" gives two parts; "1280X720" gives one and
                    // "1x2x3" three, and both are refused.
                    string[] parts = v?.Split('x') ?? Array.Empty<string>();
                    // Digits only, so signs and spaces fail to parse; a zero does parse and is
                    // caught by the comparison, as in "0x720".
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w <= 0
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h <= 0)
                    {
                        error = "--window-size needs a width and a height in pixels, such as 1024x768.";
                        return null;
                    }

                    result = result with { WindowSize = (w, h) };
                    break;
                }

                case "--demo":
                {
                    string? v = value(a);
                    // Null matches none of the names, so this one test also covers a missing
                    // value. A new script name has to be added here, in the message below and in
                    // the usage text.
                    if (v is not ("build" or "tooltip" or "inventory" or "treasures" or "skills" or "totems" or "towerpanel" or "enemypanel" or "damage" or "shrines" or "board" or "lab-towers" or "lab-traits" or "lab-shrines"))
                    {
                        error = "--demo needs a script name: build, tooltip, inventory, treasures, skills, totems, towerpanel, enemypanel, damage, shrines, board, lab-towers, lab-traits or lab-shrines.";
                        return null;
                    }

                    result = result with { Demo = v };
                    break;
                }

                case "--scene":
                case "--screenshot":
                case "--data-dir":
                case "--cloud-dir":
                case "--road-pictures":
                case "--menu-pictures":
                {
                    string? v = value(a);
                    // Also catches an empty or blank argument, which a shell passes on when the
                    // value is quoted. Whether the path or scene exists is not checked at this
                    // point.
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        error = $"{a} needs {what(a)}.";
                        return null;
                    }

                    // The last arm stands for --data-dir, so any further option added to the
                    // labels above needs its own arm or it would change the data folder.
                    result = a switch
                    {
                        "--scene" => result with { Scene = v },
                        "--screenshot" => result with { Screenshot = v },
                        "--road-pictures" => result with { RoadPictures = v },
                        "--menu-pictures" => result with { MenuPictures = v },
                        "--cloud-dir" => result with { CloudDir = v },
                        _ => result with { DataDir = v },
                    };
                    break;
                }

                // Stray words end up here as well: in "--seed 1 2" the option consumes "1" and the
                // "2" is reported as unknown.
                default:
                    error = $"Unknown argument '{a}'.";
                    return null;
            }
        }

        return result;
    }

    /// <summary>
    /// NaN parses as a float but fails both comparisons, so it is refused along with values out of
    /// range. The invariant culture makes "0.5" read the same on every machine.
    /// </summary>
    private static bool skill(string? text, out float k)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out k) && k >= 0f && k <= 1f;

    /// <summary>
    /// The integer style lets a sign through, so the lower bound is what turns "-1" away.
    /// </summary>
    private static bool difficulty(string? text, out int d)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out d) && d is >= 0 and <= 4;

    /// <summary>
    /// Gives the two parsers above a common shape with an out parameter, so that they can be handed
    /// to the list parser by name.
    /// </summary>
    private delegate bool ItemParser<T>(string? text, out T item);

    /// <summary>The items of a comma-separated list, or null when it is missing, empty or has an item that does not parse.</summary>
    private static List<T>? list<T>(string? text, ItemParser<T> parse)
    {
        // Order and repeats are kept: "1,1" gives two entries.
        var items = new List<T>();
        foreach (string part in text?.Split(',') ?? Array.Empty<string>())
        {
            // One bad item refuses the whole list: "0,,1" fails on its empty middle part, and
            // "0,5" as skills fails on the 5.
            if (!parse(part, out T item))
                return null;
            items.Add(item);
        }

        // Null text yields no parts and so ends here with no items, which becomes null and lets
        // the caller report one error for missing and malformed lists alike.
        return items.Count > 0 ? items : null;
    }

    /// <summary>
    /// Supplies the noun for the missing-value message in Parse. Folder options share the last arm,
    /// so a new option that takes something else needs an arm here.
    /// </summary>
    private static string what(string option) => option switch
    {
        "--scene" => "a scene name",
        "--screenshot" => "a file path",
        _ => "a folder path",
    };
}
