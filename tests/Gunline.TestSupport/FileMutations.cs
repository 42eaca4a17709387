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

}
