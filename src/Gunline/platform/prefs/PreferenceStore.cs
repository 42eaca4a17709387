using System.Text.Json;
using Gunline.Platform.Storage;

namespace Gunline.Platform.Prefs;

/// <summary>Integers under string keys, kept in "prefs.json" in the data folder and written on every change.</summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    readonly DataStorage _storage;
    Dictionary<string, int>? _values;

    public PreferenceStore(DataStorage storage) => _storage = storage;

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

    public void DeleteAll()
    {
        Values.Clear();
        _storage.Delete(FileName);
    }

    Dictionary<string, int> Load()
    {
        if (!_storage.Exists(FileName)) return new();
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, int>>(_storage.ReadAllText(FileName)) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LoadError = $"preferences unreadable, using defaults: {e.Message}";
            return new();
        }
    }

    void Save() => _storage.WriteAllText(FileName, JsonSerializer.Serialize(Values));
}
