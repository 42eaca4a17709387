using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Gunline.Content;
using Gunline.Content.Tools;
using Gunline.Core;
using Gunline.Platform;
using Gunline.Platform.Hosting;

namespace Gunline.Desktop.Hosting;

/// <summary>
/// The record or replay around a run, the same for the window and --headless: it opens the record
/// before the game is made (a replay's seed, level, player and starting save come from it), sees
/// every step, and at the end prints the play's summary line and writes or checks the record.
/// A run with neither is a session that does nothing.
/// </summary>
public sealed class PlaySession
{
    PlayRecorder? _recorder;
    PlayReplayer? _replayer;
    GunlineGame? _game;
    long _steps;

    PlaySession(LaunchOptions options) => Options = options;

    /// <summary>The options the run plays with: for a replay, the record's seed, level and player.</summary>
    public LaunchOptions Options { get; private set; }
    public PlayRecord? Replaying { get; private set; }
    public bool Active => Options.Record is not null || Replaying is not null;
    /// <summary>A replay has given every recorded step.</summary>
    public bool Ended => _replayer is { Done: true };

    /// <summary>The session for a launch, or null with its one-line reason when the record cannot be played.</summary>
    public static PlaySession? Open(LaunchOptions options, TextWriter stderr)
    {
        var session = new PlaySession(options);
        if (options.Replay is not { } path) return session;
        PlayRecord record;
        try { record = PlayRecord.Read(path); }
        catch (PlayRecordException e)
        {
            stderr.WriteLine($"gunline: {e.Message}");
            return null;
        }
        if (Difference(record, options) is { } differs)
        {
            if (!options.Force)
            {
                stderr.WriteLine($"gunline: {differs}; --force plays it anyway");
                return null;
            }
            stderr.WriteLine($"replay: {differs}; playing it anyway (--force)");
        }
        session.Replaying = record;
        session.Options = options with { Seed = record.Seed, Level = record.Level, Autoplay = record.Autoplay > 0, Levels = record.Autoplay > 0 ? record.Autoplay : null };
        return session;
    }

    /// <summary>One line naming what differs between the record and this build and its files, or null.</summary>
    public static string? Difference(PlayRecord record, LaunchOptions options, bool dataOnly = false)
    {
        var parts = new List<string>();
        if (!dataOnly && record.Build != Build()) parts.Add($"build (recorded {record.Version}, this is {Version()})");
        if (record.Data != DataDigest()) parts.Add("designer data (GameData.json)");
        if (record.Levels != LevelsDigest(options)) parts.Add("level files");
        return parts.Count == 0 ? null : $"the record {Path.GetFileName(options.Replay ?? "")} was made with other {string.Join(", ", parts)}";
    }

    /// <summary>Makes the run's game: a replay's starts from the record's save, in memory, so the save file is never written.</summary>
    public GunlineGame CreateGame(Platform.Audio.IAudioBackend? audio, TextWriter log) => CreateGame(audio, GameLauncher.Log(Options, log));

    internal GunlineGame CreateGame(Platform.Audio.IAudioBackend? audio, GameLog log)
    {
        var options = Options;
        string? startSave = Replaying?.Save;
        _game = GameLauncher.Create(options, audio, log, startSave);
        var game = _game;
        if (Replaying is { } record) _replayer = new PlayReplayer(record, () => PlayState.Digest(game));
        else if (options.Record is not null)
        {
            var fresh = new PlayRecord
            {
                Build = Build(), Version = Version(), Data = DataDigest(), Levels = LevelsDigest(options),
                Seed = options.Seed, Level = options.Level, Autoplay = options.Autoplay ? options.Levels ?? 1 : 0,
                Save = SaveText(game.Engine.Storage),
            };
            _recorder = new PlayRecorder(fresh, () => PlayState.Digest(game));
        }
        return game;
    }

    // A save the game cannot read either is set aside by it and a new game begins: a record without one starts the same way.
    static string SaveText(Platform.Storage.DataStorage storage)
    {
        try { return storage.Exists(SaveManager.FileName) ? storage.ReadAllText(SaveManager.FileName) : ""; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>Before a step: a replay gives it the recorded input in place of the devices'.</summary>
    public void BeforeStep(Engine engine) => _replayer?.BeforeStep(engine);

    public void AfterStep(Engine engine)
    {
        _steps++;
        _recorder?.AfterStep(engine);
        _replayer?.AfterStep();
    }

    /// <summary>The canvas size the coming replayed step was recorded at, so a window can match it.</summary>
    public (int Width, int Height)? NextSize =>
        _replayer is { Done: false } r ? (r.Record.Steps[r.StepsDone].Width, r.Record.Steps[r.StepsDone].Height) : null;

    /// <summary>Prints the summary line and writes the record, or checks the replay against it; the run's exit code.</summary>
    public int Finish(TextWriter stdout, TextWriter stderr)
    {
        if (!Active || _game is null) return 0;
        var summary = PlayState.Summary(_game, _steps);
        stdout.WriteLine(summary);
        if (_recorder is { } recorder)
        {
            recorder.Record.Summary = summary;
            try { recorder.Record.WriteTo(Options.Record!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"gunline: the record cannot be written to {Options.Record}: {e.Message}");
                return 1;
            }
            stdout.WriteLine($"record: {Options.Record} ({recorder.Record.Steps.Count} steps, {new FileInfo(Options.Record!).Length} bytes)");
            return 0;
        }
        var replayer = _replayer!;
        if (replayer.DriftedBy is int step)
        {
            stderr.WriteLine($"replay: the state first differs from the record's by step {step} (it matched at step {replayer.MatchedAt}); the record's summary: {replayer.Record.Summary}");
            return 1;
        }
        if (!replayer.Done)
        {
            stderr.WriteLine($"replay: stopped at step {replayer.StepsDone} of {replayer.Record.Steps.Count}, before the record's end");
            return 1;
        }
        if (summary != replayer.Record.Summary)
        {
            stderr.WriteLine($"replay: ended with another summary than the record's: {replayer.Record.Summary}");
            return 1;
        }
        return 0;
    }

    /// <summary>The game library's build: a rebuilt library with any change of code is another build.</summary>
    public static string Build() => typeof(GunlineGame).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public static string Version()
    {
        var assembly = typeof(GunlineGame).Assembly;
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? assembly.GetName().Version?.ToString() ?? "?";
        return $"{v} ({Build()[..8]})";
    }

    /// <summary>SHA-256 of the shipped GameData.json.</summary>
    public static string DataDigest()
    {
        using var stream = typeof(ShippedData).Assembly.GetManifestResourceStream(ShippedData.GameDataResource)
            ?? throw new InvalidOperationException($"The shipped data '{ShippedData.GameDataResource}' is missing from the build.");
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>SHA-256 of the level files played: the shipped ones with those of --levels-dir in their place, by number.</summary>
    public static string LevelsDigest(LaunchOptions options)
    {
        var texts = new SortedDictionary<int, string>();
        foreach (int n in ShippedData.LevelNumbers()) texts[n] = ShippedData.LevelText(n) ?? "";
        if (options.LevelsDir is { } dir && Directory.Exists(dir))
            foreach (var path in Directory.EnumerateFiles(dir, "level*.json"))
            {
                var name = Path.GetFileNameWithoutExtension(path);
                if (int.TryParse(name.AsSpan("level".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
                    texts[n] = File.ReadAllText(path);
            }
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (n, text) in texts) hash.AppendData(Encoding.UTF8.GetBytes($"{ShippedData.LevelFileName(n)}\n{text.Length}\n{text}"));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
