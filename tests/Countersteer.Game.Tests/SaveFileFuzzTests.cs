using System.Text;
using System.Text.Json.Nodes;
using Countersteer.Game.Profile;

namespace Countersteer.Game.Tests;

/// <summary>
/// Thousands of generated profile files, broken in every way a disk, an editor or a curious player can break one, fed
/// to the real start-up. Whatever the file, nothing throws, the profile manager ends whole (a car chosen, money and XP
/// set, every list in place), and a file that is refused is kept aside byte for byte. The generator is seeded, so a
/// failure names the seed and the case and reproduces.
/// </summary>
public sealed class SaveFileFuzzTests
{
    private const int FilesPerSeed = 1250;

    public static TheoryData<int> Seeds() => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_generated_file_throws_half_loads_the_profile_or_is_lost(int seed)
    {
        var (valid, sizes) = ValidProfile();
        var rng = new Random(seed);
        for (int i = 0; i < FilesPerSeed; i++)
        {
            var (kind, bytes) = Generate(rng, valid);
            Check(seed, i, kind, bytes, sizes);
        }
    }

    private static void Check(int seed, int index, string kind, byte[] bytes, (int, int, int) sizes)
    {
        string where = $"seed {seed}, file {index} ({kind})";
        using var f = new ProfileFixture();
        File.WriteAllBytes(f.SavePath, bytes);

        SaveLoadManager m;
        try
        {
            m = f.CreateManager();
            f.World.RunFor(3.0);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{where}: {e.GetType().Name}: {e.Message}");
        }

        var thrown = f.World.Log.Lines.FirstOrDefault(l => l.Contains("Exception in ", StringComparison.Ordinal));
        Assert.True(thrown == null, $"{where}: {thrown}");

        // Whole: the three load stages ran and left a consistent current car.
        Assert.True(m.currentCarName.Length > 0, $"{where}: no current car");
        Assert.InRange(m.currentCarId, 0, m.m_gameCarsList.Count - 1);
        // A file may say that no car is owned (nothing the game writes does); otherwise the current car is an owned one.
        Assert.True(m.m_gameCarsList[m.currentCarId].owned || !m.m_gameCarsList.Any(c => c.owned), $"{where}: the current car is not owned");
        Assert.Equal(m.m_gameCarsList[m.currentCarId].carName, m.currentCarName);
        Assert.True(float.IsFinite(m.currentCarTuneKoeff), $"{where}: tune factor {m.currentCarTuneKoeff}");
        Assert.Equal(sizes, (m.m_gameCarsList.Count, m.m_chaptersList.Count, m.m_levelsList.Count));

        var aside = Directory.GetFiles(f.Folder, "savedata.dat.corrupt-*");
        if (aside.Length > 0)
        {
            // Refused: kept aside exactly as it was, and a new profile written in its place.
            Assert.Single(aside);
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(aside[0])), $"{where}: the file set aside differs from the original");
            Assert.Equal(1500, f.ReadSaveFile().playerMoney);
            Assert.True(m.tutorModeOn, $"{where}: a refused profile did not start over");
        }
        else
        {
            // Taken: the file is still where it was and reads back as a profile, with the money the manager shows.
            Assert.Equal(m.currentPlayerMoney, f.ReadSaveFile().playerMoney);
        }
    }

    /// <summary>The profile a real first start writes, as JSON, and the sizes of the catalogue lists behind it.</summary>
    private static (string Json, (int, int, int) Sizes) ValidProfile()
    {
        using var f = new ProfileFixture();
        var m = f.CreateManager();
        f.World.RunFor(3.0);
        m.currentPlayerMoney = 4321;
        m.SavePlayerSpecs();
        return (f.ReadSaveJson(), (m.m_gameCarsList.Count, m.m_chaptersList.Count, m.m_levelsList.Count));
    }

    // ---------- the generator ----------

    private static readonly string[] OddKeys = { "01", "+1", " 1", "1 ", "-0", "1.0", "1e2", "0x1", "", "-1", "2147483648", "99", "١", "\\ud800", "\\u0031" };

    private static readonly string[] OddValues =
    {
        "null", "true", "\"12\"", "[]", "{}", "-1", "0", "2147483648", "-2147483649", "1e400", "-1e400", "1e39", "99999999999999999999",
        "1.5", "NaN", "\"NaN\"", "Infinity", "-Infinity", "\"\\ud800\"", "\"\\u0000\"", "0.0000000000000000000000000000000000000000001",
    };

    private static (string Kind, byte[] Bytes) Generate(Random rng, string valid)
    {
        byte[] Encode(string json) => Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        byte[] EncodeBytes(byte[] raw) => Encoding.ASCII.GetBytes(Convert.ToBase64String(raw));
        var validBytes = Encoding.UTF8.GetBytes(valid);
        var validFile = Encode(valid);

        switch (rng.Next(16))
        {
            case 0:
            {
                // Base64 broken: a foreign character, padding taken off or added, white space inside.
                var s = Encoding.ASCII.GetString(validFile);
                int at = rng.Next(s.Length + 1);
                string[] bits = { "*", "!", "=", "==", "===", " ", "\n", "-", "_", "\u00e9", "A" };
                s = rng.Next(3) switch
                {
                    0 => s.Insert(at, bits[rng.Next(bits.Length)]),
                    1 => s.TrimEnd('='),
                    _ => s + new string('=', rng.Next(1, 4)),
                };
                return ("bad Base64", Encoding.UTF8.GetBytes(s));
            }
            case 1:
            {
                // Bytes that are not UTF-8 inside the JSON text.
                var raw = validBytes.ToArray();
                byte[][] bad = { new byte[] { 0xFF }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xA0, 0x80 }, new byte[] { 0xF8, 0x88, 0x80, 0x80, 0x80 }, new byte[] { 0xC0, 0xAF } };
                int at = rng.Next(raw.Length);
                var b = bad[rng.Next(bad.Length)];
                return ("bad UTF-8", EncodeBytes(raw[..at].Concat(b).Concat(raw[at..]).ToArray()));
            }
            case 2:
            {
                byte[] bom = { 0xEF, 0xBB, 0xBF };
                return rng.Next(2) == 0
                    ? ("BOM before the Base64", bom.Concat(validFile).ToArray())
                    : ("BOM before the JSON", EncodeBytes(bom.Concat(validBytes).ToArray()));
            }
            case 3:
                return rng.Next(2) == 0
                    ? ("truncated file", validFile[..rng.Next(validFile.Length)])
                    : ("truncated JSON", EncodeBytes(validBytes[..rng.Next(validBytes.Length)]));
            case 4:
            {
                // A few bits flipped, in the stored text or in the JSON before it is encoded.
                bool inFile = rng.Next(2) == 0;
                var raw = (inFile ? validFile : validBytes).ToArray();
                int flips = rng.Next(1, 6);
                for (int k = 0; k < flips; k++) raw[rng.Next(raw.Length)] ^= (byte)(1 << rng.Next(8));
                return inFile ? ("flipped file", raw) : ("flipped JSON", EncodeBytes(raw));
            }
            case 5:
            {
                // A member of the wrong type, or a value at the edge of its type.
                var (node, path) = PickValue(rng, JsonNode.Parse(valid)!);
                var text = Replace(valid, node, path, OddValues[rng.Next(OddValues.Length)]);
                return ("odd value at " + path, Encode(text));
            }
            case 6:
            {
                var root = JsonNode.Parse(valid)!.AsObject();
                var names = root.Select(p => p.Key).ToList();
                root.Remove(names[rng.Next(names.Count)]);
                return ("missing member", Encode(root.ToJsonString()));
            }
            case 7:
            {
                var root = JsonNode.Parse(valid)!.AsObject();
                root["extra" + rng.Next(100)] = rng.Next(2) == 0 ? JsonValue.Create(1) : new JsonObject { ["x"] = "y" };
                return ("extra member", Encode(root.ToJsonString()));
            }
            case 8:
            {
                int depth = rng.Next(2) == 0 ? 64 + rng.Next(64) : 5000 + rng.Next(20000);
                string nested = new string('[', depth) + new string(']', depth);
                return ("deep nesting", Encode(valid.Insert(1, $"\"deep\":{nested},")));
            }
            case 9:
            {
                int size = StorageSystem.MaxFileBytes + rng.Next(1, 4096);
                var raw = new byte[size];
                rng.NextBytes(raw);
                return rng.Next(2) == 0
                    ? ("oversized noise", raw)
                    : ("oversized profile", Encode(valid.Insert(1, $"\"pad\":\"{new string('x', size)}\",")));
            }
            case 10:
            {
                // A member or a dictionary key given twice.
                var root = JsonNode.Parse(valid)!.AsObject();
                var name = root.Select(p => p.Key).ToList()[rng.Next(root.Count)];
                var value = root[name]?.ToJsonString() ?? "null";
                if (root[name] is JsonObject dict && dict.Count > 0 && rng.Next(2) == 0)
                {
                    var key = dict.First().Key;
                    var dup = valid.Replace($"\"{name}\":{{", $"\"{name}\":{{\"{key}\":{dict[key]!.ToJsonString()},", StringComparison.Ordinal);
                    return ("duplicated key in " + name, Encode(dup));
                }
                return ("duplicated member " + name, Encode(valid.Insert(1, $"\"{name}\":{value},")));
            }
            case 11:
            {
                // Dictionary keys that are not plain decimal integers.
                var root = JsonNode.Parse(valid)!.AsObject();
                var dicts = root.Where(p => p.Value is JsonObject).Select(p => p.Key).ToList();
                if (dicts.Count == 0) return ("plain valid", validFile);
                var name = dicts[rng.Next(dicts.Count)];
                var key = OddKeys[rng.Next(OddKeys.Length)];
                var text = valid.Replace($"\"{name}\":{{", $"\"{name}\":{{\"{key}\":{{}},", StringComparison.Ordinal);
                return ($"key \"{key}\" in {name}", Encode(text));
            }
            case 12:
            {
                // Entries beyond the catalogue, and a current car outside it.
                var root = JsonNode.Parse(valid)!.AsObject();
                foreach (var (name, value) in root.ToList())
                    if (value is JsonObject dict && dict.Count > 0)
                        dict[(dict.Count + rng.Next(1, 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture)] = dict.First().Value!.DeepClone();
                if (root.ContainsKey("lastUsedCarId")) root["lastUsedCarId"] = rng.Next(-5, 50);
                return ("entries beyond the catalogue", Encode(root.ToJsonString()));
            }
            case 13:
            {
                string[] texts = { "", "null", "[]", "{}", "\"x\"", "1", "{\"playerMoney\":}", "{,}", "{\"a\":1}}", "[{}]", "\u0000" };
                var t = texts[rng.Next(texts.Length)];
                return ("other JSON " + t, rng.Next(4) == 0 ? Encoding.UTF8.GetBytes(t) : Encode(t));
            }
            case 14:
            {
                var raw = new byte[rng.Next(0, 3000)];
                rng.NextBytes(raw);
                return rng.Next(2) == 0 ? ("noise", raw) : ("encoded noise", EncodeBytes(raw));
            }
            default:
                return ("valid", validFile);
        }
    }

    /// <summary>A random value somewhere in the profile, with a path for the message.</summary>
    private static (JsonNode Node, string Path) PickValue(Random rng, JsonNode root)
    {
        var all = new List<JsonNode>();
        void Walk(JsonNode? n)
        {
            if (n == null) return;
            if (n.Parent != null) all.Add(n);
            if (n is JsonObject o) foreach (var (_, v) in o) Walk(v);
            else if (n is JsonArray a) foreach (var v in a) Walk(v);
        }
        Walk(root);
        var pick = all[rng.Next(all.Count)];
        return (pick, pick.GetPath());
    }

    /// <summary>The profile text with the value at one place swapped for a raw JSON text (which may not be valid JSON).</summary>
    private static string Replace(string valid, JsonNode node, string path, string raw)
    {
        const string marker = "\"@@fuzz@@\"";
        var root = node.Root;
        var parent = node.Parent!;
        if (parent is JsonObject o) o[node.GetPropertyName()] = "@@fuzz@@";
        else ((JsonArray)parent)[node.GetElementIndex()] = "@@fuzz@@";
        var text = root.ToJsonString();
        return text.Contains(marker, StringComparison.Ordinal) ? text.Replace(marker, raw, StringComparison.Ordinal) : valid;
    }
}
