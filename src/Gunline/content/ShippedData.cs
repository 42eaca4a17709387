using System.Reflection;
using Gunline.Core;

namespace Gunline.Content;

/// <summary>The designer data built into the game: the data asset and the level files.</summary>
public static class ShippedData
{
    const string Prefix = "Gunline.data.";
    public const string GameDataResource = Prefix + "GameData.json";
    const string LevelPrefix = Prefix + "levels/level";

    static Assembly Assembly => typeof(ShippedData).Assembly;

    /// <summary>A fresh data asset holding the shipped values.</summary>
    public static GameData LoadGameData()
    {
        var data = new GameData();
        GameDataJson.Read(data, ReadText(GameDataResource)
            ?? throw new InvalidOperationException($"The shipped data '{GameDataResource}' is missing from the build."));
        return data;
    }

    /// <summary>The level numbers that have a shipped file "data/levels/levelN.json", ascending.</summary>
    public static List<int> LevelNumbers()
    {
        var numbers = new List<int>();
        foreach (var name in Assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith(LevelPrefix, StringComparison.Ordinal) || !name.EndsWith(".json", StringComparison.Ordinal)) continue;
            var digits = name.AsSpan(LevelPrefix.Length, name.Length - LevelPrefix.Length - ".json".Length);
            if (int.TryParse(digits, out int n) && n > 0) numbers.Add(n);
        }
        numbers.Sort();
        return numbers;
    }

    /// <summary>Every shipped level file by level number, each parsed when first asked for.</summary>
    public static SortedDictionary<int, Lazy<LevelFile>> LazyLevelFiles()
    {
        var files = new SortedDictionary<int, Lazy<LevelFile>>();
        foreach (int n in LevelNumbers())
        {
            int number = n;
            files[n] = new Lazy<LevelFile>(() => LevelFile.Parse(LevelFileName(number), LevelText(number)!));
        }
        return files;
    }

    /// <summary>Every shipped level file, parsed, by level number.</summary>
    public static SortedDictionary<int, LevelFile> LevelFiles()
    {
        var files = new SortedDictionary<int, LevelFile>();
        foreach (int n in LevelNumbers()) files[n] = LevelFile.Parse(LevelFileName(n), LevelText(n)!);
        return files;
    }

    public static string LevelFileName(int number) => $"level{number}.json";

    /// <summary>The text of a shipped level file, or null when there is none.</summary>
    public static string? LevelText(int number) => ReadText(LevelPrefix + number + ".json");

    static string? ReadText(string resource)
    {
        using var stream = Assembly.GetManifestResourceStream(resource);
        if (stream is null) return null;
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
