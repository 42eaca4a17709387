using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Gunline.TestSupport;

/// <summary>
/// Ways to spoil a good save or level file, drawn by CsCheck's generators from a fixed seed so
/// the same cases come back on every run. Shared by the fuzz tests and the bench's longer fuzz.
/// </summary>
public static class FileMutations
{
    /// <summary>How one good file is spoiled.</summary>
    public abstract record Mutation
    {
        public abstract byte[] Apply(byte[] good);
    }

    sealed record Truncate(double At) : Mutation
    {
        public override byte[] Apply(byte[] good) => good[..(int)(good.Length * At)];
    }

    sealed record FlipBit(double At, int Bit) : Mutation
    {
        public override byte[] Apply(byte[] good)
        {
            var bytes = (byte[])good.Clone();
            bytes[Math.Min(bytes.Length - 1, (int)(bytes.Length * At))] ^= (byte)(1 << Bit);
            return bytes;
        }
    }

    /// <summary>One value, picked by its place among all values of the document, replaced (or its key removed when the text is null).</summary>
    sealed record ReplaceValue(double At, string? Json) : Mutation
    {
        public override byte[] Apply(byte[] good)
        {
            var root = JsonNode.Parse(good)!;
            var slots = new List<(JsonNode Parent, object Key)>();
            Collect(root, slots);
            var (parent, key) = slots[Math.Min(slots.Count - 1, (int)(slots.Count * At))];
            // Raw text: NaN and 1e400 are not numbers JsonNode would write.
            const string Marker = "\"@@value@@\"";
            if (Json is null)
            {
                if (parent is JsonObject o) o.Remove((string)key);
                else ((JsonArray)parent).RemoveAt((int)key);
                return Encoding.UTF8.GetBytes(root.ToJsonString());
            }
            if (parent is JsonObject obj) obj[(string)key] = "@@value@@";
            else ((JsonArray)parent)[(int)key] = "@@value@@";
            return Encoding.UTF8.GetBytes(root.ToJsonString().Replace(Marker, Json, StringComparison.Ordinal));
        }

        static void Collect(JsonNode node, List<(JsonNode, object)> slots)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList()) { slots.Add((o, k)); if (v is not null) Collect(v, slots); }
            else if (node is JsonArray a)
                for (int i = 0; i < a.Count; i++) { slots.Add((a, i)); if (a[i] is { } v) Collect(v, slots); }
        }
    }

    static readonly string?[] Replacements =
    {
        null, "\"text\"", "[]", "{}", "null", "true", "-1", "0", "1e39", "-1e39", "1e400", "99999999999",
        "NaN", "-2147483649", "0.0000001", "[1,2,3]", "\"\\ud800\"", "2.5",
    };

    static readonly Gen<Mutation> Mutations = Gen.OneOf<Mutation>(
        Gen.Double[0, 1].Select(at => (Mutation)new Truncate(at)),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, 7], (at, bit) => (Mutation)new FlipBit(at, bit)),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, Replacements.Length - 1], (at, i) => (Mutation)new ReplaceValue(at, Replacements[i])));

    /// <summary>The same cases on every run: CsCheck's generators driven by a fixed seed.</summary>
    public static IEnumerable<Mutation> Cases(int count, ulong seed)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < count; i++) yield return Mutations.Generate(pcg, null, out _);
    }

    /// <summary>One key, picked by its place among all keys of the document, renamed: to <paramref name="Raw"/> (JSON text, escapes kept), or with one bit of one of its characters flipped.</summary>
    sealed record RenameKey(double At, string? Raw, double CharAt, int Bit) : Mutation
    {
        public override byte[] Apply(byte[] good)
        {
            var root = JsonNode.Parse(good)!;
            var keys = new List<(JsonObject Parent, string Key)>();
            CollectKeys(root, keys);
            if (keys.Count == 0) return good;
            var (parent, key) = keys[Math.Min(keys.Count - 1, (int)(keys.Count * At))];
            string raw = Raw ?? FlippedName(key);
            const string Marker = "@@key@@";
            var pairs = parent.ToList();
            parent.Clear();
            foreach (var (k, v) in pairs) parent[k == key ? Marker : k] = v?.DeepClone();
            return Encoding.UTF8.GetBytes(root.ToJsonString().Replace("\u0022" + Marker + "\u0022", raw, StringComparison.Ordinal)
                .Replace("\"" + Marker + "\"", raw, StringComparison.Ordinal));
        }

        string FlippedName(string key)
        {
            var chars = key.ToCharArray();
            int i = Math.Min(chars.Length - 1, (int)(chars.Length * CharAt));
            if (i >= 0) chars[i] = (char)(chars[i] ^ (1 << Bit));
            return System.Text.Json.JsonSerializer.Serialize(new string(chars));
        }

        static void CollectKeys(JsonNode node, List<(JsonObject, string)> keys)
        {
            if (node is JsonObject o)
                foreach (var (k, v) in o.ToList()) { keys.Add((o, k)); if (v is not null) CollectKeys(v, keys); }
            else if (node is JsonArray a)
                foreach (var item in a) if (item is not null) CollectKeys(item, keys);
        }
    }

    /// <summary>Raw bytes put in at one place of the file: bytes that are no UTF-8, a byte-order mark, a NUL.</summary>
    sealed record InsertBytes(double At, byte[] Bytes) : Mutation
    {
        public override byte[] Apply(byte[] good)
        {
            int at = Math.Min(good.Length, (int)(good.Length * At));
            return [.. good.AsSpan(0, at), .. Bytes, .. good.AsSpan(at)];
        }

        public override string ToString() => $"InsertBytes {{ At = {At}, Bytes = {Convert.ToHexString(Bytes)} }}";
    }

    static readonly string?[] KeyTexts =
    {
        null, null, null, "\"\\udc00\"", "\"\\ud800\"", "\"a\\ud800b\"", "\"\\ud800\\ud800\"", "\"\\u0000\"", "\"\"",
        "\"\\u004cevelCount\"", "\"\\x\"", "\"\u00e9t\u00e9\"", "\"" + new string('k', 300) + "\"", "1", "\"\\\"",
    };

    static readonly byte[][] RawBytes =
    {
        [0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xF4, 0x90, 0x80, 0x80], [0x22], [0x5C],
    };

    static readonly string[] EscapedValues =
    {
        "\"\\udc00\"", "\"\\u0000\"", "\"\\x\"", "\"\\ud800\\udc00\"", "\"\\ud800x\"", "\"\\\"", "{\"\\udc00\":1}", "[\"\\ud800\"]",
    };

    static readonly Gen<Mutation> KeyAndByteMutations = Gen.OneOf<Mutation>(
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, KeyTexts.Length - 1], Gen.Double[0, 1], Gen.Int[0, 6],
            (at, i, charAt, bit) => (Mutation)new RenameKey(at, KeyTexts[i], charAt, bit)),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, RawBytes.Length - 1], (at, i) => (Mutation)new InsertBytes(at, RawBytes[i])),
        Gen.Select(Gen.Double[0, 1], Gen.Int[0, EscapedValues.Length - 1], (at, i) => (Mutation)new ReplaceValue(at, EscapedValues[i])));

    static readonly Gen<Mutation> HostileMutations = Gen.OneOf(Mutations, KeyAndByteMutations);

    /// <summary>As <see cref="Cases"/>, and half of them spoil keys, strings and bytes: escapes no string can hold, flipped bits in names, bytes that are no UTF-8.</summary>
    public static IEnumerable<Mutation> HostileCases(int count, ulong seed)
    {
        var pcg = new PCG(1, seed);
        for (int i = 0; i < count; i++) yield return HostileMutations.Generate(pcg, null, out _);
    }
}
