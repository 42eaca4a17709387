using System.Text.Json;
using Gunline.Platform.Storage;

namespace Gunline.Platform.Prefs;

/// <summary>
/// Integers under string keys, kept in "prefs.json" in the data folder and written on every
/// change. A missing key reads as the caller's default. An unreadable file or a failed write is
/// logged once per occurrence and the store carries on in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    readonly DataStorage _storage;
    readonly DebugLog? _log;
    Dictionary<string, int>? _values;

    public PreferenceStore(DataStorage storage, DebugLog? log = null)
    {
        _storage = storage;
        _log = log;
    }

    /// <summary>Set when the stored file could not be read; the store then starts empty.</summary>
    public string? LoadError { get; private set; }

    Dictionary<string, int> Values => _values ??= Load();

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Save();
    }

    /// <summary>Forgets every key and deletes the file; false (with one log line) when the file could not be deleted.</summary>
    public bool DeleteAll()
    {
        Values.Clear();
        try { _storage.Delete(FileName); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{FileName} could not be deleted: {e.Message}");
            return false;
        }
    }

    Dictionary<string, int> Load()
    {
        try
        {
            if (!_storage.Exists(FileName)) return new();
            return JsonSerializer.Deserialize<Dictionary<string, int>>(_storage.ReadAllText(FileName)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LoadError = $"{FileName} unreadable, using default settings: {e.Message}";
            Report(LoadError);
            return new();
        }
    }

    void Save()
    {
        try { _storage.WriteAllText(FileName, JsonSerializer.Serialize(Values)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Report($"{FileName} could not be written: {e.Message}"); }
    }

    void Report(string line) => _log?.Write(line);
}
