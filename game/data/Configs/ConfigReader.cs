/*
 * Turns the JSON text of a configuration table into an array of typed records. Read parses the
 * text, checks the outer object and its array, then hands each element to a record function
 * together with a reader that knows the file and the element's place. The static record functions
 * below fit that parameter; they switch on the property names and call the typed getters, which
 * check the kind of value. A mismatch throws a TableError that Read catches and returns as the
 * problem text with a null result, so one bad value discards the rows already built.
 */
using System.Text.Json;
using Haymaker.Engine;

namespace Haymaker.Game.Data;

/// <summary>
/// Reads a configuration table: a JSON object whose one key holds the array of records. Strict:
/// an unknown key, a missing array, a value of the wrong kind or a null record fails the whole
/// table with an error naming the file and the spot. Written out by hand rather than by reflection,
/// because the tables are read on every start and that start is short.
/// </summary>
internal readonly struct ConfigReader
{
    readonly string file;
    /// <summary>
    /// Place inside the table, used only in messages: empty for the outer object, then for example
    /// rows[2], then rows[2].Price.
    /// </summary>
    readonly string where;

    ConfigReader(string file, string where)
    {
        this.file = file;
        this.where = where;
    }

    /// <summary>
    /// Separates the reader's own complaints from other exceptions: Read turns this type and
    /// JsonException into a problem text, while anything else a record function throws passes
    /// through to the caller.
    /// </summary>
    sealed class TableError(string message) : Exception(message);

    /// <summary>The records of <paramref name="asset"/>, or null when the table is broken (<paramref name="problem"/> says where and why).</summary>
    public static T[]? Read<T>(TextAsset asset, string arrayKey, Func<ConfigReader, JsonElement, T> record, out string? problem)
    {
        // Stays null on success, so exactly one of the result and the problem is null when Read
        // returns.
        problem = null;
        var file = (asset.Path.Length > 0 ? asset.Path : asset.Name) + ".json";
        try
        {
            // The document is disposed when this block is left, and its elements become unusable
            // then. A record function must therefore copy values out, as the getters do, and never
            // keep a JsonElement.
            using var doc = JsonDocument.Parse(asset.Text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            var root = doc.RootElement;
            var top = new ConfigReader(file, "");
            if (root.ValueKind != JsonValueKind.Object) throw top.Fail($"expected an object with \"{arrayKey}\", got {Describe(root)}");
            JsonElement? array = null;
            foreach (var p in root.EnumerateObject())
            {
                // Names are compared exactly, case included. If the right key appears twice, the
                // later value replaces the earlier one.
                if (p.Name != arrayKey) throw top.Fail($"unknown key \"{p.Name}\" (the table's key is \"{arrayKey}\")");
                array = p.Value;
            }
            // Catches only an absent key, as in an empty object. A key holding JSON null still
            // yields an element, which passes here and fails on the next check with "got null".
            if (array is not { } a) throw top.Fail($"no \"{arrayKey}\" array");
            if (a.ValueKind != JsonValueKind.Array) throw new ConfigReader(file, arrayKey).Fail("expected an array, got " + Describe(a));
            // An empty JSON array gives a zero-length result rather than null, so callers can tell
            // an empty table from a broken one.
            var rows = new T[a.GetArrayLength()];
            int i = 0;
            foreach (var e in a.EnumerateArray())
            {
                var at = new ConfigReader(file, arrayKey + "[" + i + "]");
                if (e.ValueKind != JsonValueKind.Object) throw at.Fail("expected a record, got " + Describe(e));
                // The index is advanced only after the reader for this element has taken it, so
                // the third record is reported as [2] and stored in slot 2.
                rows[i++] = record(at, e);
            }
            return rows;
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from zero and may lack either, hence the
            // fallback and the added one. The position counts bytes, so Chinese text earlier on
            // the line moves it further than the visible column.
            problem = $"{file}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
        }
        catch (TableError e)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw themselves and the
    /// compiler sees that the path ends there. The place is left out when empty, which avoids a
    /// doubled colon for errors in the outer object.
    /// </summary>
    Exception Fail(string problem) => new TableError(file + ": " + (where.Length > 0 ? where + ": " : "") + problem);

    /// <summary>
    /// Extends the place by one field name. The getters call it only on failure, so reading good
    /// values builds no path strings.
    /// </summary>
    ConfigReader Field(string name) => new(file, where + "." + name);

    /// <summary>Fails on a key the record does not have.</summary>
    public Exception Unknown(JsonProperty p, string fields) => Fail($"unknown field \"{p.Name}\" (fields: {fields})");

    public int Int(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var n)) return n;
            var d = v.GetDouble();
            // Accepts whole values written in another form: 3.0 and 1e3 are refused by TryGetInt32
            // but become 3 and 1000 here. 2.5 fails the Floor test and 3000000000 fails the range
            // test, so nothing is rounded or wrapped.
            if (d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw Field(p.Name).Fail("expected a whole number, got " + Describe(v));
    }

    public long Long(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // The integer attempt must come first, because a double holds whole numbers exactly
            // only up to 2^53. Read this way 9007199254740993 keeps its last digit; through the
            // double it would end in 2.
            if (v.TryGetInt64(out var n)) return n;
            var d = v.GetDouble();
            if (d == Math.Floor(d) && d >= long.MinValue && d <= long.MaxValue) return (long)d;
        }
        throw Field(p.Name).Fail("expected a whole number, got " + Describe(v));
    }

    public float Float(JsonProperty p)
    {
        var v = p.Value;
        // Whole and fractional numbers both pass, and the value is narrowed to float precision. A
        // number in quotes is a JSON string and fails.
        if (v.ValueKind == JsonValueKind.Number) return (float)v.GetDouble();
        throw Field(p.Name).Fail("expected a number, got " + Describe(v));
    }

    public string Str(JsonProperty p)
    {
        var v = p.Value;
        // GetString gives null only for JSON null, which the kind check has excluded, so the
        // result is never null. An empty text is accepted.
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        throw Field(p.Name).Fail("expected a text, got " + Describe(v));
    }

    public List<int> Ints(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind != JsonValueKind.Array) throw Field(p.Name).Fail("expected an array of whole numbers, got " + Describe(v));
        var list = new List<int>(v.GetArrayLength());
        foreach (var e in v.EnumerateArray())
        {
            // Each accepted entry adds one to the list, so list.Count is the index of the entry
            // being read; a bad third entry of Texts is reported as Texts[2].
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n)) list.Add(n);
            else throw Field(p.Name + "[" + list.Count + "]").Fail("expected a whole number, got " + Describe(e));
        }
        return list;
    }

    static string Describe(JsonElement e)
    {
        // Objects and arrays are named instead of quoted, since their raw text can be long. Other
        // values keep their raw form, so a text "5" shows its quotes and differs from the number
        // 5.
        var raw = e.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "an array",
            JsonValueKind.Null => "null",
            _ => e.GetRawText(),
        };
        // Keeps a message short: at most 40 characters of the value plus the three dots.
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    // ---------------------------------------------------------------- the thirteen records

    public static Sign Sign(ConfigReader r, JsonElement o)
    {
        // As in the other record functions, the loop visits only the properties present, so an
        // omitted field keeps the default its class gives it, here 0. A repeated field takes its
        // last value.
        var s = new Sign();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "ID": s.ID = r.Int(p); break;
                case "ItemTypes": s.ItemTypes = r.Int(p); break;
                case "ItemNums": s.ItemNums = r.Long(p); break;
                // The list in this message is plain text apart from the cases above, so a new
                // field needs a case and an entry here.
                default: throw r.Unknown(p, "ID, ItemTypes, ItemNums");
            }
        return s;
    }

    public static Translation Translation(ConfigReader r, JsonElement o)
    {
        var t = new Translation();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "CN": t.CN = r.Str(p); break;
                case "EN": t.EN = r.Str(p); break;
                default: throw r.Unknown(p, "CN, EN");
            }
        return t;
    }

    public static SysConvert SysConvert(ConfigReader r, JsonElement o)
    {
        var c = new SysConvert();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Length": c.Length = r.Int(p); break;
                case "Convert": c.Convert = r.Str(p); break;
                default: throw r.Unknown(p, "Length, Convert");
            }
        return c;
    }

    public static LevelReward LevelReward(ConfigReader r, JsonElement o)
    {
        var l = new LevelReward();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "BigLevel": l.BigLevel = r.Int(p); break;
                case "Coin": l.Coin = r.Long(p); break;
                case "Diamond": l.Diamond = r.Long(p); break;
                default: throw r.Unknown(p, "BigLevel, Coin, Diamond");
            }
        return l;
    }

    public static Words Words(ConfigReader r, JsonElement o)
    {
        var w = new Words();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": w.Id = r.Int(p); break;
                case "CHWorld": w.CHWorld = r.Str(p); break;
                case "ENWorld": w.ENWorld = r.Str(p); break;
                default: throw r.Unknown(p, "Id, CHWorld, ENWorld");
            }
        return w;
    }

    public static ShowText ShowText(ConfigReader r, JsonElement o)
    {
        var s = new ShowText();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Type": s.Type = r.Int(p); break;
                // Replaces the empty list created by the class; without a Texts key that empty
                // list remains, so it is not null.
                case "Texts": s.Texts = r.Ints(p); break;
                default: throw r.Unknown(p, "Type, Texts");
            }
        return s;
    }

    public static Emoji Emoji(ConfigReader r, JsonElement o)
    {
        var e = new Emoji();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": e.Id = r.Int(p); break;
                case "Name": e.Name = r.Str(p); break;
                default: throw r.Unknown(p, "Id, Name");
            }
        return e;
    }

    public static TypeEmoji TypeEmoji(ConfigReader r, JsonElement o)
    {
        var t = new TypeEmoji();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Type": t.Type = r.Int(p); break;
                case "EmojiId": t.EmojiId = r.Ints(p); break;
                default: throw r.Unknown(p, "Type, EmojiId");
            }
        return t;
    }

    public static Trophy Trophy(ConfigReader r, JsonElement o)
    {
        var t = new Trophy();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": t.Id = r.Int(p); break;
                case "Title": t.Title = r.Str(p); break;
                case "RewardType": t.RewardType = r.Int(p); break;
                case "RewardNum": t.RewardNum = r.Long(p); break;
                case "Type": t.Type = r.Int(p); break;
                case "Value": t.Value = r.Int(p); break;
                default: throw r.Unknown(p, "Id, Title, RewardType, RewardNum, Type, Value");
            }
        return t;
    }

    public static Skin Skin(ConfigReader r, JsonElement o)
    {
        var s = new Skin();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": s.Id = r.Int(p); break;
                case "ItemType": s.ItemType = r.Int(p); break;
                case "ImgName": s.ImgName = r.Str(p); break;
                // Read as a whole number, so 9.5 is refused here, whereas the Price of a Shop
                // record goes through Float and accepts it.
                case "Price": s.Price = r.Long(p); break;
                case "PriceType": s.PriceType = r.Int(p); break;
                case "PrefabName": s.PrefabName = r.Str(p); break;
                default: throw r.Unknown(p, "Id, ItemType, ImgName, Price, PriceType, PrefabName");
            }
        return s;
    }

    public static Shop Shop(ConfigReader r, JsonElement o)
    {
        var s = new Shop();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": s.Id = r.Int(p); break;
                case "Type": s.Type = r.Int(p); break;
                case "Number": s.Number = r.Long(p); break;
                case "Price": s.Price = r.Float(p); break;
                default: throw r.Unknown(p, "Id, Type, Number, Price");
            }
        return s;
    }

    public static ChestReward ChestReward(ConfigReader r, JsonElement o)
    {
        var c = new ChestReward();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": c.Id = r.Int(p); break;
                case "Level": c.Level = r.Int(p); break;
                case "ItemType": c.ItemType = r.Int(p); break;
                // Limited to the int range to match its field, unlike the reward amounts in Sign,
                // LevelReward and Trophy, which are read as long.
                case "ItemNum": c.ItemNum = r.Int(p); break;
                case "PicName": c.PicName = r.Str(p); break;
                case "Weight": c.Weight = r.Float(p); break;
                default: throw r.Unknown(p, "Id, Level, ItemType, ItemNum, PicName, Weight");
            }
        return c;
    }

    public static Target Target(ConfigReader r, JsonElement o)
    {
        var t = new Target();
        foreach (var p in o.EnumerateObject())
            switch (p.Name)
            {
                case "Id": t.Id = r.Int(p); break;
                case "Name": t.Name = r.Str(p); break;
                default: throw r.Unknown(p, "Id, Name");
            }
        return t;
    }
}
