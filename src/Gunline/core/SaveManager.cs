using Gunline.Platform;
using Gunline.Platform.Storage;

namespace Gunline.Core;

/// <summary>
/// The save file "GameData.txt" in the data folder: the whole data asset as compact JSON.
/// A file that cannot be read is kept aside as "GameData.txt.bad" rather than overwritten, and
/// a failed write is logged; neither stops the game.
/// </summary>
public static class SaveManager
{
    public const string FileName = "GameData.txt";
    public const string BadFileName = FileName + ".bad";

    public static void SaveData(GameData gameData) => SaveData(gameData, Engine.Current.Storage, Engine.Current.Log);

    public static void LoadData(GameData gameData) => LoadData(gameData, Engine.Current.Storage, Engine.Current.Log);

    /// <summary>Writes the file whole; false (with one log line) when it could not be written.</summary>
    public static bool SaveData(GameData gameData, DataStorage storage, DebugLog log)
    {
        try
        {
            storage.WriteAllText(FileName, GameDataJson.Write(gameData));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{FileName} could not be written to {storage.PathOf(FileName)}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Fills the asset from the file, or creates the file from the asset when there is none. A
    /// file whose unknown keys stand where known ones are missing (a flipped bit in a key) is
    /// copied aside first, with one line naming the keys, since the next save would drop what
    /// those keys held.
    /// </summary>
    public static void LoadData(GameData gameData, DataStorage storage, DebugLog log)
    {
        try
        {
            int left = storage.DeleteLeftoverTemporaries(FileName);
            if (left > 0) log.Write($"{FileName}: deleted {left} temporary file{(left == 1 ? "" : "s")} left by a write that never finished");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (!storage.Exists(FileName))
        {
            SaveData(gameData, storage, log);
            return;
        }
        string? problem;
        string keptAs;
        // Reading gives the asset new lists, so this still holds the shipped rows afterwards.
        var shippedLevels = gameData.levels;
        var shipped = new GameData();
        GameDataJson.Read(shipped, GameDataJson.Write(gameData));
        try
        {
            var text = storage.ReadAllText(FileName);
            var report = GameDataJson.Read(gameData, text);
            if (report.Unknown.Count > 0) NoteUnknownKeys(report, text, storage, log);
            foreach (var fix in GameDataRepair.Repair(gameData, shipped)) log.Write($"{FileName}: {fix}");
            if (GameDataRepair.AddMissingLevelRows(gameData, shippedLevels) is { } added) log.Write($"{FileName}: {added}");
            return;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }

        try
        {
            keptAs = storage.MoveAside(FileName, BadFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing now would destroy the only copy of the player's progress.
            log.Write($"{FileName} could not be read ({problem}) nor moved aside ({e.Message}); playing from the shipped values without saving over it");
            return;
        }
        log.Write($"{FileName} could not be read ({problem}); kept it as {keptAs} and started from the shipped values");
        SaveData(gameData, storage, log);
    }

    /// <summary>The most key names one line lists.</summary>
    const int KeysNamed = 8;

    static void NoteUnknownKeys(GameDataJson.ReadReport report, string text, DataStorage storage, DebugLog log)
    {
        string unknown = Names(report.Unknown);
        if (report.Missing.Count == 0)
        {
            log.Write($"{FileName}: unknown keys ignored: {unknown}");
            return;
        }
        string missing = Names(report.Missing);
        try
        {
            // Each start before the next save would otherwise keep one more copy of the same file.
            var copy = KeptAlready(text, storage) ?? storage.CopyAside(FileName, BadFileName);
            log.Write($"{FileName}: unknown keys {unknown} where {missing} {(report.Missing.Count == 1 ? "is" : "are")} missing; kept a copy as {copy} and read the rest");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{FileName}: unknown keys {unknown} where {missing} {(report.Missing.Count == 1 ? "is" : "are")} missing; a copy could not be kept ({e.Message})");
        }
    }

    static string? KeptAlready(string text, DataStorage storage)
    {
        for (int n = 1; ; n++)
        {
            var name = n == 1 ? BadFileName : $"{BadFileName}.{n}";
            if (!storage.Exists(name)) return null;
            try { if (storage.ReadAllText(name) == text) return name; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static string Names(List<string> keys) =>
        string.Join(", ", keys.Take(KeysNamed).Select(JsonText.OneLine)) + (keys.Count > KeysNamed ? $" and {keys.Count - KeysNamed} more" : "");
}
