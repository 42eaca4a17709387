using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Gunline.Desktop.Hosting;

/// <summary>What the command line asked for. Designer commands are passed on as words.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autoplay { get; init; }
    public int? Levels { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>The window's first size; the player may resize it afterwards.</summary>
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>--size was given: the window neither fits the screen nor takes the size it was left at.</summary>
    public bool SizeGiven { get; init; }
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>The level to start at instead of the saved one; the save file is then left alone.</summary>
    public int? Level { get; init; }
    /// <summary>A folder of level files played (or checked) in place of the shipped ones.</summary>
    public string? LevelsDir { get; init; }
    /// <summary>"data reset", "prefs clear", "levels check", ...; empty to play.</summary>
    public IReadOnlyList<string> Command { get; init; } = Array.Empty<string>();
    /// <summary>The usage was asked for (-h, --help); <see cref="HelpText"/> holds it.</summary>
    public bool Help { get; init; }
    /// <summary>levels simulate: runs per level (seeds 1..K) and the chart to write, if any.</summary>
    public int Runs { get; init; } = CommandLine.DefaultRuns;
    public string? Chart { get; init; }
    /// <summary>The frame-rate cap of the window, 0 to lift it; null for the game's own (60).</summary>
    public int? Fps { get; init; }
    /// <summary>The most pixels the 3D scene is drawn at before it is stretched over the window; 0 for the window's own.</summary>
    public int ScenePixels { get; init; } = Rendering.SceneRenderer.DefaultMaxPixels;
    /// <summary>levels simulate: levels 1..N in one game from a new save, and which built-in player plays.</summary>
    public bool Campaign { get; init; }
    public bool IdlePlayer { get; init; }
    /// <summary>levels simulate: how many threads play the runs (null: one per core).</summary>
    public int? SimulateJobs { get; init; }
    public string HelpText { get; init; } = "";
    /// <summary>Record the play's input to this file / play this record's input back; --force plays a record of other data.</summary>
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Force { get; init; }
    /// <summary>Game seconds per real second in the window (a fast watch of a replay or of the built-in player).</summary>
    public double Speed { get; init; } = 1.0;
    /// <summary>--version: one line with the build's version, nothing else.</summary>
    public bool Version { get; init; }
    /// <summary>--verbose: the game's log lines reach the terminal as well as the log file.</summary>
    public bool Verbose { get; init; }
    /// <summary>--edit N: level N opens in the level editor instead of play.</summary>
    public int? Edit { get; init; }
}

/// <summary>
/// The options and commands of the executable. Every option may be given once; a mistake is
/// one line naming the option, and -h/--help on the program or a command prints its usage.
/// </summary>
public static class CommandLine
{
    static readonly Option<string?> DataDir = new("--data-dir") { Description = "where the save file and preferences live", HelpName = "DIR", Recursive = true };
    static readonly Option<bool> Headless = new("--headless") { Description = "no window: frames run as fast as they can" };
    static readonly Option<int?> Frames = new("--frames") { Description = "stop after N steps of 1/60 s (in the window, one frame per step)", HelpName = "N", CustomParser = r => Positive(r, "--frames") };
    static readonly Option<string?> Screenshot = new("--screenshot") { Description = "write the last frame as a PNG (window mode)", HelpName = "FILE.png" };
    static readonly Option<bool> Autoplay = new("--autoplay") { Description = "a built-in player plays; one summary line per level (no saving)" };
    static readonly Option<int?> Levels = new("--levels") { Description = "with --autoplay: how many levels to play", HelpName = "N", CustomParser = r => Positive(r, "--levels") };
    static readonly Option<int> Seed = new("--seed") { Description = "seed of the random source", HelpName = "N", DefaultValueFactory = _ => 1, CustomParser = WholeNumber };
    static readonly Option<(int Width, int Height)?> Size = new("--size") { Description = "the window's size (default: fit the screen, or as it was left)", HelpName = "WxH", CustomParser = ParseSize };
    static readonly Option<int?> Level = new("--level") { Description = "start at level N, leaving the save file alone", HelpName = "N", CustomParser = r => Positive(r, "--level") };
    static readonly Option<string?> LevelsDir = new("--levels-dir") { Description = "play (or check) the level files of DIR in place of the shipped ones", HelpName = "DIR", Recursive = true };
    static readonly Option<bool> Verbose = new("--verbose") { Description = "also show the game's log lines on the terminal" };
    static readonly Option<bool> ShowVersion = new("--version") { Description = "the version, one line" };
    static readonly Option<int?> Edit = new("--edit") { Description = "open level N in the level editor (with --levels-dir DIR, saved there)", HelpName = "N", CustomParser = r => Positive(r, "--edit") };

    public const int DefaultFps = 60;
    static readonly Option<int?> Fps = new("--fps") { Description = $"frame-rate cap (default {DefaultFps}, 0 = uncapped); F3 shows the frame rate", HelpName = "N", CustomParser = r => NotNegative(r, "--fps") };
    static readonly Option<int?> ScenePixels = new("--scene-pixels") { Description = "most pixels the 3D scene is drawn at, stretched over a larger window (default 0: the window's own size)", HelpName = "N", CustomParser = r => NotNegative(r, "--scene-pixels") };
    static readonly Option<string?> Record = new("--record") { Description = "write the play's input, step by step, to FILE (window or --headless)", HelpName = "FILE" };
    static readonly Option<string?> Replay = new("--replay") { Description = "play FILE's recorded input back and end where it ends; the save is never written", HelpName = "FILE" };
    static readonly Option<bool> Force = new("--force") { Description = "with --replay: play a record made with another build, data or levels" };
    static readonly Option<double?> Speed = new("--speed") { Description = "in the window: game seconds per real second, 0.1 to 100 (default 1)", HelpName = "X", CustomParser = ParseSpeed };

    public const int DefaultRuns = 5;
    static readonly Option<int?> Runs = new("--runs") { Description = $"runs per level, with seeds 1..K (default {DefaultRuns})", HelpName = "K", CustomParser = r => Positive(r, "--runs") };
    static readonly Option<string?> Chart = new("--chart") { Description = "also draw the curve of both players as a picture", HelpName = "FILE.png" };
    static readonly Option<bool> Campaign = new("--campaign") { Description = "play levels 1..N in one game from a new save, buying upgrades" };
    static readonly Option<string?> Player = new("--player") { Description = "idle: a player who only taps to start", HelpName = "idle" };
    static readonly Option<int?> Jobs = new("--jobs") { Description = "threads to play the runs on (default: one per core; 1 plays them in turn)", HelpName = "N", CustomParser = r => Positive(r, "--jobs") };
    static readonly Option<int?> SimLevels = new("--levels") { Description = "how many levels (default: all)", HelpName = "N", CustomParser = r => Positive(r, "--levels") };

    static (string Group, string Name, string Description)[] Commands => CommandWords.All;

    // Taken as any number of words so that a wrong count gets the one message below.
    static readonly Argument<string[]> ExportDir = new("DIR") { Arity = ArgumentArity.ZeroOrMore };
    const string ExportUsage = "sounds export needs one folder: sounds export DIR";

    static readonly RootCommand Root = BuildRoot();

    // An argument starting with '@' would otherwise be read as a file of arguments: @/dev/zero fills memory.
    static readonly ParserConfiguration Literal = new() { ResponseFileTokenReplacer = null };

    static RootCommand BuildRoot()
    {
        var root = new RootCommand("Gunline: a short-play 3D arcade game. Without a command it opens the window and plays.")
        {
            DataDir, Headless, Frames, Screenshot, Autoplay, Levels, Seed, Size, Level, LevelsDir, Verbose, ShowVersion,
            Record, Replay, Force, Speed, Fps, ScenePixels, Edit,
        };
        // The parser's own version flag is replaced by the game's; the other spellings of help would be the only ones the game does not document.
        for (int i = root.Options.Count - 1; i >= 0; i--)
        {
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
            else if (root.Options[i] is System.CommandLine.Help.HelpOption help)
                foreach (var alias in new[] { "/h", "-?", "/?" }) help.Aliases.Remove(alias);
        }
        var groups = new Dictionary<string, Command>
        {
            ["data"] = new("data", "designer commands on the save data"),
            ["prefs"] = new("prefs", "the sound and haptics preferences"),
            ["levels"] = new("levels", "the level files"),
            ["sounds"] = new("sounds", "the game's synthesised sounds"),
        };
        foreach (var (group, name, description) in Commands)
        {
            var command = new Command(name, description);
            if (name == "simulate") { command.Options.Add(Runs); command.Options.Add(Chart); command.Options.Add(Campaign); command.Options.Add(Player); command.Options.Add(SimLevels); command.Options.Add(Jobs); }
            if (name == "export") command.Arguments.Add(ExportDir);
            groups[group].Subcommands.Add(command);
        }
        foreach (var g in groups.Values) root.Subcommands.Add(g);
        // An action on every command keeps the parser from asking for a subcommand of the root.
        foreach (var c in AllCommands(root)) c.SetAction(_ => 0);
        return root;
    }

    static IEnumerable<Command> AllCommands(Command c)
    {
        yield return c;
        foreach (var sub in c.Subcommands)
            foreach (var s in AllCommands(sub)) yield return s;
    }

    /// <summary>The program's usage, as -h prints it.</summary>
    public static string Usage => HelpOf(Root.Parse("--help"));

    /// <summary>Parses the arguments; on a mistake returns null and a one-line reason.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = Root.Parse(args.ToArray(), Literal);
        if (result.Action is System.CommandLine.Help.HelpAction)
            return new LaunchOptions { Help = true, HelpText = HelpOf(result) };
        if (Repeated(result) is { } twice) { error = $"{twice} is given more than once"; return null; }
        if (result.Errors.Count > 0) { error = FirstError(result); return null; }
        if (result.GetValue(ShowVersion))
        {
            if (result.Tokens.Count > 1) { error = "--version goes alone"; return null; }
            return new LaunchOptions { Version = true };
        }

        var command = new List<string>();
        for (var c = result.CommandResult; c.Parent is CommandResult parent; c = parent) command.Insert(0, c.Command.Name);
        if (command is ["sounds", ..])
        {
            var dirs = result.GetValue(ExportDir) ?? Array.Empty<string>();
            if (command.Count == 1 || dirs.Length != 1) { error = ExportUsage; return null; }
            command.Add(dirs[0]);
        }
        if (command.Count == 1) { error = $"'{command[0]}' needs a command: {string.Join(" | ", Commands.Where(x => x.Group == command[0]).Select(x => x.Name))}"; return null; }

        var screenshot = result.GetValue(Screenshot);
        if (screenshot is not null && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot needs a file name ending in .png"; return null; }
        var chart = result.GetValue(Chart);
        if (chart is not null && !chart.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--chart needs a file name ending in .png"; return null; }
        var player = result.GetValue(Player);
        if (player is not null && player != "idle") { error = $"--player needs 'idle', not '{player}'"; return null; }
        var dataDir = result.GetValue(DataDir);
        if (dataDir is not null && string.IsNullOrWhiteSpace(dataDir)) { error = "--data-dir needs a folder"; return null; }
        var levelsDir = result.GetValue(LevelsDir);
        if (levelsDir is not null && string.IsNullOrWhiteSpace(levelsDir)) { error = "--levels-dir needs a folder"; return null; }
        var size = result.GetValue(Size);
        var o = new LaunchOptions
        {
            DataDir = dataDir is null ? null : Path.GetFullPath(dataDir),
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            Screenshot = screenshot is null ? null : Path.GetFullPath(screenshot),
            Autoplay = result.GetValue(Autoplay),
            Levels = result.GetValue(Levels) ?? result.GetValue(SimLevels),
            Seed = result.GetValue(Seed),
            Width = size?.Width ?? LaunchOptions.DefaultWidth,
            Height = size?.Height ?? LaunchOptions.DefaultHeight,
            SizeGiven = size is not null,
            Level = result.GetValue(Level),
            LevelsDir = levelsDir is null ? null : Path.GetFullPath(levelsDir),
            Command = command,
            Runs = result.GetValue(Runs) ?? DefaultRuns,
            Chart = chart is null ? null : Path.GetFullPath(chart),
            Fps = result.GetValue(Fps),
            ScenePixels = result.GetValue(ScenePixels) ?? Rendering.SceneRenderer.DefaultMaxPixels,
            Record = result.GetValue(Record) is { } rec ? Path.GetFullPath(rec) : null,
            Replay = result.GetValue(Replay) is { } rep ? Path.GetFullPath(rep) : null,
            Force = result.GetValue(Force),
            Speed = result.GetValue(Speed) ?? 1.0,
            Campaign = result.GetValue(Campaign),
            IdlePlayer = player is not null,
            SimulateJobs = result.GetValue(Jobs),
            Verbose = result.GetValue(Verbose),
            Edit = result.GetValue(Edit),
        };
        if (command.Count > 0 && PlayOnly(result, command) is { } playOption) { error = $"{playOption} is for playing, not for '{string.Join(' ', command)}'"; return null; }
        if (o.Levels is not null && !o.Autoplay && command is not ["levels", "simulate"]) { error = "--levels goes with --autoplay"; return null; }
        if (o.Screenshot is not null && o.Headless) { error = "--screenshot needs the window; drop --headless"; return null; }
        if (ReplayProblem(result, o) is { } replayError) { error = replayError; return null; }
        if (EditProblem(result, o) is { } editError) { error = editError; return null; }
        return o;
    }

    /// <summary>
    /// The error to name: an option's own complaint before a stray word, since a word is left
    /// stray when the option before it took the next option's name as its value.
    /// </summary>
    static string FirstError(ParseResult result)
    {
        foreach (var e in result.Errors)
            if (!e.Message.StartsWith("Unrecognized command or argument", StringComparison.Ordinal)) return e.Message;
        return result.Errors[0].Message;
    }

    static string HelpOf(ParseResult helpRequest)
    {
        var text = new StringWriter();
        helpRequest.Invoke(new InvocationConfiguration { Output = text, Error = text });
        // The root is named after the assembly; the game is called gunline wherever it runs from.
        return text.ToString().Replace($"  {RootCommand.ExecutableName} ", "  gunline ", StringComparison.Ordinal).TrimEnd();
    }

    static string? Repeated(ParseResult result)
    {
        var seen = new HashSet<string>();
        foreach (var token in result.Tokens)
        {
            if (token.Type != TokenType.Option) continue;
            if (!seen.Add(token.Value)) return token.Value;
        }
        return null;
    }

    /// <summary>An option of the root given with a command: only --data-dir carries over.</summary>
    static string? PlayOnly(ParseResult result, IReadOnlyList<string> command)
    {
        // The level tools read level files; the data and prefs commands have none to take.
        bool levels = command is ["levels", ..];
        foreach (var token in result.Tokens)
            if (token.Type == TokenType.Option && token.Value != DataDir.Name && token.Value != Runs.Name && token.Value != Chart.Name
                && token.Value != Campaign.Name && token.Value != Player.Name && token.Value != Jobs.Name && !(command is ["levels", "simulate"] && token.Value == SimLevels.Name)
                && !(levels && token.Value == LevelsDir.Name)) return token.Value;
        return null;
    }

    /// <summary>A replay takes its seed, level and player from the record, so giving them too is a mistake.</summary>
    static string? ReplayProblem(ParseResult result, LaunchOptions o)
    {
        if (result.GetValue(Record) is "" || result.GetValue(Replay) is "") return "--record and --replay need a file";
        if (o.Force && o.Replay is null) return "--force goes with --replay";
        if (o.Speed != 1.0 && o.Headless) return "--speed is for the window; --headless runs as fast as it can";
        if (o.Replay is null) return null;
        if (o.Record is not null) return "--record and --replay cannot be given together";
        foreach (var taken in new Option[] { Seed, Level, Autoplay })
            if (result.GetResult(taken) is { Implicit: false }) return $"{taken.Name} comes from the record with --replay";
        return null;
    }

    /// <summary>The editor is a window of its own: options that play or record a run have nothing to act on.</summary>
    static string? EditProblem(ParseResult result, LaunchOptions o)
    {
        if (o.Edit is null) return null;
        if (o.Headless) return "--edit needs the window; drop --headless";
        foreach (var taken in new Option[] { Autoplay, Level, Record, Replay, Speed })
            if (result.GetResult(taken) is { Implicit: false }) return $"{taken.Name} cannot be given with --edit";
        return null;
    }

    static double? ParseSpeed(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0.1 && v <= 100) return v;
        r.AddError($"--speed needs a number from 0.1 to 100, not '{text}'");
        return null;
    }

    static int? Positive(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (MissingValue(r, name, text)) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0) return value;
        r.AddError(long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long big) && big > int.MaxValue
            ? $"{name} {text} is too large: at most {int.MaxValue}"
            : $"{name} needs a whole number above 0, not '{text}'");
        return null;
    }

    static int? NotNegative(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value)) return value;
        r.AddError($"{name} needs a whole number from 0 to {int.MaxValue}, not '{text}'");
        return null;
    }

    /// <summary>True, with the error added, when the value is missing or is the name of the next option.</summary>
    static bool MissingValue(ArgumentResult r, string name, string text)
    {
        if (text.Length > 0 && !(text.StartsWith("--", StringComparison.Ordinal) && Root.Options.Any(o => o.Name == text))) return false;
        r.AddError(text.Length == 0 ? $"{name} needs a value" : $"{name} needs a value before {text}");
        return true;
    }

    public const int MinSide = 200;
    public const int MaxSide = 8192;

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        int x = text.AsSpan().IndexOfAny('x', 'X');
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide)
            return (width, height);
        r.AddError($"--size needs WIDTHxHEIGHT in pixels, each {MinSide} to {MaxSide}, such as 540x960, not '{text}'");
        return null;
    }

    static int WholeNumber(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (MissingValue(r, "--seed", text)) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        r.AddError($"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{text}'");
        return 0;
    }
}
