/*
 * Holds the player's profile in memory and converts it to and from JSON text; reading and writing
 * the file is left to callers. SaveToJson writes the members by hand. Loading has two phases:
 * Parse collects the values in a Pending object, and ApplyTo copies them into the record only once
 * the whole text has been accepted. Check runs the same parse and drops the result. Writer and
 * reader are tied together only by the member name strings, so a new stored field needs a matching
 * change in SaveToJson, Pending, Parse and ApplyTo.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Countersteer.Game.Profile;

/// <summary>Saved state of one chapter.</summary>
public sealed record class ChapterSaveData
{
    /// <summary>
    /// This record is a class, unlike the three structs below. An entry fetched from
    /// savedChaptersDict is the stored object, so changing it changes the profile, while a changed
    /// level, car or leaderboard entry must be written back under its key.
    /// </summary>
    public bool chapterPassed;
    public bool chapterLocked;
    public bool chapterCurrent;
}

/// <summary>Saved state of one level.</summary>
public record struct LevelSaveData
{
    public bool passed;
    public bool locked;
}

/// <summary>Saved state of one car: its flags and installed part ids.</summary>
public record struct CarSaveData
{
    public bool carLocked;
    public bool carOwned;
    public int carEngineId;
    public int carBrakesId;
    public int carSuspensionId;
    public int carSkinId;
    public int carRimsId;
}

/// <summary>Saved points of one leaderboard entry.</summary>
public record struct TopSaveData
{
    public int topPoints;
}

/// <summary>The save file's text does not fit the profile record; nothing of it was read.</summary>
public sealed class SaveDataFormatException(string reason) : FormatException(reason);

/// <summary>
/// The player's profile as stored: one shared record per run that mirrors "savedata.dat".
/// The text form is compact JSON with the members in declaration order; dictionaries keep the order
/// in which their keys were first added and are written under decimal string keys.
/// </summary>
public sealed class SaveData
{
    public const string SAVE_DATA = "savedata.dat";

    private static SaveData? saveData;

    public int lastUsedCarId;
    public int playerMoney;
    public int playerXP;
    public int playerSeason;
    /// <summary>
    /// Counts steps of 100 000 seconds, not ticks: the leaderboard stores wall-clock ticks divided
    /// by 10^12 here.
    /// </summary>
    public long timestamp;
    public bool settingsAccel;
    public bool settingsMusic;
    public float settingsSensitivity;
    public float settingsMusVolume;
    /// <summary>
    /// The indexer of these dictionaries takes the key, not the position, although both are
    /// integers. Assigning to an existing key keeps its place, so the order in the saved text stays
    /// stable.
    /// </summary>
    public OrderedDictionary<int, ChapterSaveData> savedChaptersDict = new();
    public OrderedDictionary<int, LevelSaveData> savedLevelsDict = new();
    public OrderedDictionary<int, CarSaveData> savedCarsDict = new();
    /// <summary>
    /// Written under each entry's topId but looked up by list position when the leaderboard loads,
    /// which relies on the list still being in its authored order at that moment.
    /// </summary>
    public OrderedDictionary<int, TopSaveData> savedTopDict = new();

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    /// <summary>
    /// The record's own form nests three objects deep: the root, a dictionary and an entry. The
    /// limit of 16 leaves room for unknown members that are skipped; deeper text makes the reader
    /// throw, which Parse reports as invalid JSON.
    /// </summary>
    private static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 16 };

    /// <summary>The shared record, created empty on first use; it is never replaced during a run.</summary>
    public static SaveData GetSaveData() => saveData ??= new SaveData();

    // ---------- writing ----------

    public string SaveToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(8192);
        // The writer must be disposed before the buffer is read, because disposing flushes what it
        // still holds. Without this the end of the text could be missing.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("lastUsedCarId", lastUsedCarId);
            w.WriteNumber("playerMoney", playerMoney);
            w.WriteNumber("playerXP", playerXP);
            w.WriteNumber("playerSeason", playerSeason);
            w.WriteNumber("timestamp", timestamp);
            w.WriteBoolean("settingsAccel", settingsAccel);
            w.WriteBoolean("settingsMusic", settingsMusic);
            WriteFloat(w, "settingsSensitivity", settingsSensitivity);
            WriteFloat(w, "settingsMusVolume", settingsMusVolume);

            w.WriteStartObject("savedChaptersDict");
            foreach (var (key, c) in savedChaptersDict)
            {
                WriteKey(w, key);
                w.WriteBoolean("chapterPassed", c.chapterPassed);
                w.WriteBoolean("chapterLocked", c.chapterLocked);
                w.WriteBoolean("chapterCurrent", c.chapterCurrent);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("savedLevelsDict");
            foreach (var (key, l) in savedLevelsDict)
            {
                WriteKey(w, key);
                w.WriteBoolean("passed", l.passed);
                w.WriteBoolean("locked", l.locked);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("savedCarsDict");
            foreach (var (key, c) in savedCarsDict)
            {
                WriteKey(w, key);
                w.WriteBoolean("carLocked", c.carLocked);
                w.WriteBoolean("carOwned", c.carOwned);
                w.WriteNumber("carEngineId", c.carEngineId);
                w.WriteNumber("carBrakesId", c.carBrakesId);
                w.WriteNumber("carSuspensionId", c.carSuspensionId);
                w.WriteNumber("carSkinId", c.carSkinId);
                w.WriteNumber("carRimsId", c.carRimsId);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteStartObject("savedTopDict");
            foreach (var (key, t) in savedTopDict)
            {
                WriteKey(w, key);
                w.WriteNumber("topPoints", t.topPoints);
                w.WriteEndObject();
            }
            w.WriteEndObject();

            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Writes the key and also opens the entry's object, so each call needs a matching
    /// WriteEndObject after the entry's members.
    /// </summary>
    private static void WriteKey(Utf8JsonWriter w, int key)
    {
        // The longest key, -2147483648, takes 11 characters, so formatting into 12 cannot fail and
        // its result needs no check.
        Span<char> chars = stackalloc char[12];
        key.TryFormat(chars, out int n, default, CultureInfo.InvariantCulture);
        w.WriteStartObject(chars[..n]);
    }

    /// <summary>The shortest text that reads back to the same single, always with a point or an exponent ("1.0", "1E-05").</summary>
    internal static string FormatFloat(float value)
    {
        // NaN and the infinities cannot be written as JSON numbers. The exception leaves
        // SaveToJson before any text is returned, so no partial record reaches the caller.
        if (!float.IsFinite(value)) throw new InvalidOperationException($"The value {value} has no JSON form.");
        var s = value.ToString("R", CultureInfo.InvariantCulture);
        // A whole number comes out of "R" without a point: 3 gives "3" and becomes "3.0", while
        // "0.25" is returned as it is.
        return s.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? s : s + ".0";
    }

    /// <summary>
    /// WriteNumber would write 1.0 as "1", so the text is made by FormatFloat and written raw.
    /// Validation can be skipped because FormatFloat lets only finite values through, in the
    /// invariant culture.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        w.WritePropertyName(name);
        w.WriteRawValue(FormatFloat(value), skipInputValidation: true);
    }

    // ---------- reading ----------

    /// <summary>
    /// Reads a JSON text into this record: numbers and flags overwrite, dictionaries merge entry by entry,
    /// members the text lacks keep their values, members the record lacks are ignored. The whole text is
    /// checked first, so a text that does not fit changes nothing and throws <see cref="SaveDataFormatException"/>.
    /// </summary>
    public void LoadFromJson(string jsonString) => Parse(jsonString).ApplyTo(this);

    /// <summary>Why a text does not fit the record, or null when it does. Changes nothing.</summary>
    public static string? Check(string jsonString)
    {
        // Only a temporary Pending is filled, so the shared record is neither read nor changed.
        try
        {
            Parse(jsonString);
            return null;
        }
        catch (SaveDataFormatException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The stage between checking and assigning. A null slot means the text did not have the
    /// member, which a plain 0 or false could not express: {"playerMoney":0} sets the money to 0
    /// and leaves playerXP alone.
    /// </summary>
    private sealed class Pending
    {
        public int? lastUsedCarId, playerMoney, playerXP, playerSeason;
        public long? timestamp;
        public bool? settingsAccel, settingsMusic;
        public float? settingsSensitivity, settingsMusVolume;
        /// <summary>
        /// Lists keep repeated keys in the order of the text; when they are applied, the later
        /// entry wins.
        /// </summary>
        public readonly List<KeyValuePair<int, ChapterSaveData>> chapters = new();
        public readonly List<KeyValuePair<int, LevelSaveData>> levels = new();
        public readonly List<KeyValuePair<int, CarSaveData>> cars = new();
        public readonly List<KeyValuePair<int, TopSaveData>> top = new();

        public void ApplyTo(SaveData d)
        {
            if (lastUsedCarId is int a) d.lastUsedCarId = a;
            if (playerMoney is int b) d.playerMoney = b;
            if (playerXP is int c) d.playerXP = c;
            if (playerSeason is int e) d.playerSeason = e;
            if (timestamp is long f) d.timestamp = f;
            if (settingsAccel is bool g) d.settingsAccel = g;
            if (settingsMusic is bool h) d.settingsMusic = h;
            if (settingsSensitivity is float i) d.settingsSensitivity = i;
            if (settingsMusVolume is float j) d.settingsMusVolume = j;
            // An entry replaces the stored one whole, it is not merged member by member. A car
            // entry holding only carOwned therefore resets that car's locked flag and part ids to
            // false and 0. For chapters the stored object itself is exchanged, so a reference
            // taken before the load no longer belongs to the profile.
            foreach (var (k, v) in chapters) d.savedChaptersDict[k] = v;
            foreach (var (k, v) in levels) d.savedLevelsDict[k] = v;
            foreach (var (k, v) in cars) d.savedCarsDict[k] = v;
            foreach (var (k, v) in top) d.savedTopDict[k] = v;
        }
    }

    private static Pending Parse(string json)
    {
        // This stands outside the try, so a null text raises ArgumentNullException and not
        // SaveDataFormatException.
        var bytes = Encoding.UTF8.GetBytes(json);
        var r = new Utf8JsonReader(bytes, ReaderOptions);
        var p = new Pending();
        try
        {
            if (!r.Read() || r.TokenType != JsonTokenType.StartObject) throw Fault("the text is not a JSON object");
            while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
            {
                var name = r.GetString()!;
                // Moves from the name to its value. Each helper called below expects the reader on
                // the value's first token and leaves it on the last one, so that the loop's next
                // Read meets either another name or the closing brace. A helper that stops
                // elsewhere would break the loop.
                r.Read();
                switch (name)
                {
                    // If a member occurs twice, the later value wins. A JSON null is refused, not
                    // treated as absent, because the helpers accept only their own token types.
                    case "lastUsedCarId": p.lastUsedCarId = ReadInt(ref r, name); break;
                    case "playerMoney": p.playerMoney = ReadInt(ref r, name); break;
                    case "playerXP": p.playerXP = ReadInt(ref r, name); break;
                    case "playerSeason": p.playerSeason = ReadInt(ref r, name); break;
                    case "timestamp": p.timestamp = ReadLong(ref r, name); break;
                    case "settingsAccel": p.settingsAccel = ReadBool(ref r, name); break;
                    case "settingsMusic": p.settingsMusic = ReadBool(ref r, name); break;
                    case "settingsSensitivity": p.settingsSensitivity = ReadFloat(ref r, name); break;
                    case "settingsMusVolume": p.settingsMusVolume = ReadFloat(ref r, name); break;
                    case "savedChaptersDict": ReadDictionary(ref r, name, p.chapters, ReadChapter); break;
                    case "savedLevelsDict": ReadDictionary(ref r, name, p.levels, ReadLevel); break;
                    case "savedCarsDict": ReadDictionary(ref r, name, p.cars, ReadCar); break;
                    case "savedTopDict": ReadDictionary(ref r, name, p.top, ReadTop); break;
                    // For an object or array, Skip goes to its matching end; on a simple value it
                    // stays put. Either way the loop can go on with the next name.
                    default: r.Skip(); break;
                }
            }
            // The reader stands on the record's closing brace here. Read returns false if only
            // white space follows; other text is refused, by this check or by the reader's own
            // exception.
            if (r.Read()) throw Fault("there is more text after the record");
        }
        catch (SaveDataFormatException)
        {
            // Needed ahead of the last handler: SaveDataFormatException derives from
            // FormatException, so that filter would catch it too and wrap a precise reason in the
            // message about decoding.
            throw;
        }
        catch (JsonException e)
        {
            throw Fault("the text is not valid JSON: " + e.Message);
        }
        // The reader's other refusals, such as a name or key holding an escaped lone surrogate ("\ud800"), which
        // cannot become a string: a text that cannot be decoded is broken like any other.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or DecoderFallbackException)
        {
            throw Fault("the text cannot be decoded: " + e.Message);
        }
        return p;
    }

    /// <summary>
    /// A delegate of its own because Func cannot declare a ref parameter. The reader must go by
    /// reference, or the caller would not see how far the entry reader has advanced.
    /// </summary>
    private delegate T EntryReader<T>(ref Utf8JsonReader r, string where);

    /// <summary>
    /// Starts on the dictionary's opening brace and returns on its closing one. The path built for
    /// each entry lets a message name the exact spot, such as savedCarsDict["2"].carSkinId.
    /// </summary>
    private static void ReadDictionary<T>(ref Utf8JsonReader r, string name, List<KeyValuePair<int, T>> into, EntryReader<T> readEntry)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Fault($"{name} is {Describe(r.TokenType)}, not an object");
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var keyText = r.GetString()!;
            // Different texts can give one key: "3" and "03" both become 3, and the later entry
            // then wins.
            if (!TryParseKey(keyText, out int key)) throw Fault($"{name} has the key \"{keyText}\", which is not a decimal 32-bit integer");
            r.Read();
            var where = $"{name}[\"{keyText}\"]";
            if (r.TokenType != JsonTokenType.StartObject) throw Fault($"{where} is {Describe(r.TokenType)}, not an object");
            into.Add(new(key, readEntry(ref r, where)));
        }
    }

    /// <summary>An optional minus and decimal digits only: no sign "+", no spaces, no other forms.</summary>
    private static bool TryParseKey(string s, out int key)
    {
        key = 0;
        int start = s.StartsWith('-') ? 1 : 0;
        // Refuses an empty key and a lone minus.
        if (s.Length == start) return false;
        for (int i = start; i < s.Length; i++)
            if (s[i] is < '0' or > '9') return false;
        // The loop above has already ruled out everything but digits after the optional minus, so
        // only the range can fail here: "2147483648" is refused, "-2147483648" is accepted.
        return int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out key);
    }

    /// <summary>
    /// Called with the reader on the entry's opening brace and returns on its closing one, as do
    /// the other three entry readers. Flags missing from the entry stay false, and unknown members
    /// are skipped.
    /// </summary>
    private static ChapterSaveData ReadChapter(ref Utf8JsonReader r, string where)
    {
        var c = new ChapterSaveData();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString()!;
            r.Read();
            switch (name)
            {
                case "chapterPassed": c.chapterPassed = ReadBool(ref r, where + "." + name); break;
                case "chapterLocked": c.chapterLocked = ReadBool(ref r, where + "." + name); break;
                case "chapterCurrent": c.chapterCurrent = ReadBool(ref r, where + "." + name); break;
                default: r.Skip(); break;
            }
        }
        return c;
    }

    private static LevelSaveData ReadLevel(ref Utf8JsonReader r, string where)
    {
        var l = new LevelSaveData();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString()!;
            r.Read();
            switch (name)
            {
                case "passed": l.passed = ReadBool(ref r, where + "." + name); break;
                case "locked": l.locked = ReadBool(ref r, where + "." + name); break;
                default: r.Skip(); break;
            }
        }
        return l;
    }

    /// <summary>
    /// A part id missing from the entry stays 0, which is itself a valid list position and not a
    /// mark for "none".
    /// </summary>
    private static CarSaveData ReadCar(ref Utf8JsonReader r, string where)
    {
        var c = new CarSaveData();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString()!;
            r.Read();
            switch (name)
            {
                case "carLocked": c.carLocked = ReadBool(ref r, where + "." + name); break;
                case "carOwned": c.carOwned = ReadBool(ref r, where + "." + name); break;
                case "carEngineId": c.carEngineId = ReadInt(ref r, where + "." + name); break;
                case "carBrakesId": c.carBrakesId = ReadInt(ref r, where + "." + name); break;
                case "carSuspensionId": c.carSuspensionId = ReadInt(ref r, where + "." + name); break;
                case "carSkinId": c.carSkinId = ReadInt(ref r, where + "." + name); break;
                case "carRimsId": c.carRimsId = ReadInt(ref r, where + "." + name); break;
                default: r.Skip(); break;
            }
        }
        return c;
    }

    private static TopSaveData ReadTop(ref Utf8JsonReader r, string where)
    {
        var t = new TopSaveData();
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            var name = r.GetString()!;
            r.Read();
            if (name == "topPoints") t.topPoints = ReadInt(ref r, where + "." + name);
            else r.Skip();
        }
        return t;
    }

    private static int ReadInt(ref Utf8JsonReader r, string where)
    {
        // The token type is tested first because TryGetInt32 throws on anything but a number, and
        // Parse would then report a decoding problem without naming the member.
        if (r.TokenType != JsonTokenType.Number) throw Fault($"{where} is {Describe(r.TokenType)}, not an integer");
        // Refuses fractions and values out of range, for example 1.5 or 3000000000, rather than
        // rounding or cutting them.
        if (!r.TryGetInt32(out int v)) throw Fault($"{where} is not a 32-bit integer");
        return v;
    }

    private static long ReadLong(ref Utf8JsonReader r, string where)
    {
        if (r.TokenType != JsonTokenType.Number) throw Fault($"{where} is {Describe(r.TokenType)}, not an integer");
        if (!r.TryGetInt64(out long v)) throw Fault($"{where} is not a 64-bit integer");
        return v;
    }

    /// <summary>
    /// Strict on purpose of form: 0, 1 and the quoted text "true" are all refused.
    /// </summary>
    private static bool ReadBool(ref Utf8JsonReader r, string where) => r.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw Fault($"{where} is {Describe(r.TokenType)}, not true or false"),
    };

    private static float ReadFloat(ref Utf8JsonReader r, string where)
    {
        if (r.TokenType != JsonTokenType.Number) throw Fault($"{where} is {Describe(r.TokenType)}, not a number");
        // A number too large for a single, such as 1E39, may be returned as infinity instead of a
        // failure, so both are tested. This also keeps loaded values writable, since FormatFloat
        // throws on infinity.
        if (!r.TryGetSingle(out float v) || !float.IsFinite(v)) throw Fault($"{where} is out of the range of a single-precision number");
        return v;
    }

    /// <summary>
    /// The wording fits into the helpers' messages, for example "playerMoney is a string, not an
    /// integer".
    /// </summary>
    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a flag",
        JsonTokenType.Null => "null",
        _ => "not a value",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fault(...)" and the
    /// compiler sees that the path ends there, also inside a switch expression.
    /// </summary>
    private static SaveDataFormatException Fault(string reason) => new(reason);
}
