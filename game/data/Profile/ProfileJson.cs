/*
 * Turns a player profile and its sign-in state into save text and back. Writing puts down keys in
 * a fixed order by hand, and reading matches those same names in switch statements, so a key added
 * or renamed on one side needs the same change on the other. Reading parses the text, checks the
 * root and "PlayerData", then lets a Reader overwrite the fields of a newly made JsonData, so
 * whatever is not read keeps its starting value. Refusal gives null and a reason; smaller faults
 * go as lines into the caller's problems list, which the Reader shares.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haymaker.Game.Data;

/// <summary>
/// The profile's save text: indented JSON, four spaces, one key per line in field order, texts as
/// they are (Chinese stays readable). Reading is forgiving per value and strict about the whole:
/// a text that is not a JSON object with a "PlayerData" object is refused; a key that is missing
/// keeps its new-profile value; a value of the wrong kind keeps it too and is reported; unknown
/// keys are ignored.
/// </summary>
internal static class ProfileJson
{
    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        IndentCharacter = ' ',
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // ---------------------------------------------------------------- writing

    public static string Write(Player p, SignData s)
    {
        // 2048 bytes is only the starting size; the buffer grows when trophies and skins need
        // more.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(2048);
        // The writer holds back output until it is flushed, which its disposal does, so the buffer
        // may be read only after this block has closed.
        using (var w = new Utf8JsonWriter(buffer, writerOptions))
        {
            w.WriteStartObject();
            w.WriteStartObject("PlayerData");
            // A null text is written as "" here and below, because a JSON null would come back as
            // a value of the wrong kind and be reported.
            w.WriteString("name", p.name ?? "");
            w.WriteString("registerTime", p.registerTime ?? "");
            w.WriteNumber("bigLevel", p.bigLevel);
            w.WriteNumber("diamond", p.diamond);
            w.WriteNumber("coin", p.coin);
            w.WriteNumber("currentFist", p.currentFist);
            w.WriteNumber("currentMan", p.currentMan);
            w.WriteNumber("ContinuePass", p.ContinuePass);
            w.WriteBoolean("passLast", p.passLast);
            w.WriteBoolean("removeAd", p.removeAd);
            w.WriteBoolean("hasRate", p.hasRate);
            w.WriteNumber("language", p.language);
            w.WriteBoolean("music", p.music);
            w.WriteBoolean("sound", p.sound);
            w.WriteString("GameID", p.GameID ?? "");
            w.WriteString("UUID", p.UUID ?? "");
            w.WriteString("Country", p.Country ?? "");
            w.WriteString("refreshData", p.refreshData ?? "");
            // A null list becomes an empty array. Entries go out in list order, which matters
            // because reading rebuilds them by position.
            w.WriteStartArray("trophyData");
            if (p.trophyData != null)
                foreach (var t in p.trophyData)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", t.id);
                    w.WriteNumber("value", t.value);
                    w.WriteBoolean("get", t.get);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteStartArray("skinData");
            if (p.skinData != null)
                foreach (var k in p.skinData)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", k.id);
                    w.WriteBoolean("get", k.get);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
            w.WriteEndObject();
            // Sits beside "PlayerData", not inside it; Read looks for it at the root.
            w.WriteStartObject("signData");
            w.WriteNumber("LoginDay", s.LoginDay);
            w.WriteString("LoginData", s.LoginData ?? "");
            w.WriteNumber("SignDay", s.SignDay);
            w.WriteBoolean("SignToday", s.SignToday);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// The save read from <paramref name="text"/>, or null when it is not a save at all
    /// (<paramref name="refused"/> says why). Values that could not be read are listed in
    /// <paramref name="problems"/> and keep their new-profile values; list entries that could not be
    /// read are made by <paramref name="freshTrophy"/> and <paramref name="freshSkin"/>.
    /// </summary>
    public static JsonData? Read(string text, List<string> problems, Func<int, TrophyData> freshTrophy, Func<int, SkinData> freshSkin, out string? refused)
    {
        refused = null;
        JsonDocument doc;
        // The default options apply, so a comment or a trailing comma in a hand-edited save is
        // refused as malformed.
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            refused = $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
            return null;
        }
        catch (ArgumentException)
        {
            // Raised when the text itself holds half a pair and cannot become UTF-8. A half
            // written as an escape passes the parse and is met later, in Str.
            refused = "it holds a lone surrogate";
            return null;
        }
        try
        {
            // Hands over the document, which the overload disposes. Property names are decoded
            // with no guard of their own, so a key holding an escaped half surrogate ends in the
            // catch below and refuses the whole save, even if problems already has entries.
            return Read(doc, problems, freshTrophy, freshSkin, out refused);
        }
        catch (InvalidOperationException e)
        {
            // Reading a value the document holds but cannot give (each text is guarded; this is the last net).
            refused = "a value cannot be read: " + e.Message;
            return null;
        }
    }

    static JsonData? Read(JsonDocument doc, List<string> problems, Func<int, TrophyData> freshTrophy, Func<int, SkinData> freshSkin, out string? refused)
    {
        refused = null;
        // Elements are views into the document and die with it; the values have been copied into
        // data by the time this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                refused = "it is not a JSON object";
                return null;
            }
            // With a repeated key the last one counts. The match is case-sensitive.
            if (!root.TryGetProperty("PlayerData", out var pe) || pe.ValueKind != JsonValueKind.Object)
            {
                refused = "it has no \"PlayerData\" object";
                return null;
            }
            var r = new Reader(problems);
            // Supplies the new-profile values; the Reader gets its fields by ref and assigns them
            // only after a successful read.
            var data = new JsonData();
            r.Player(pe, data.PlayerData, freshTrophy, freshSkin);
            // A missing "signData" passes silently and one of the wrong kind is reported, but
            // neither refuses the save.
            if (root.TryGetProperty("signData", out var se))
            {
                if (se.ValueKind == JsonValueKind.Object) r.Sign(se, data.signData);
                else r.Problem("signData", "an object", se);
            }
            return data;
        }
    }

    /// <summary>
    /// Carries only the reference to the caller's list, so a copy of the struct still reports to
    /// the same place.
    /// </summary>
    readonly struct Reader(List<string> problems)
    {
        public void Player(JsonElement o, Player p, Func<int, TrophyData> freshTrophy, Func<int, SkinData> freshSkin)
        {
            // Goes through what the save holds instead of asking for each key: a missing key never
            // comes up, and an unknown one matches no case. Only kind and size are checked, so a
            // bigLevel of 99 is stored as read.
            foreach (var f in o.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    case "name": Str("name", v, ref p.name); break;
                    case "registerTime": Str("registerTime", v, ref p.registerTime); break;
                    case "bigLevel": Int("bigLevel", v, ref p.bigLevel); break;
                    case "diamond": Long("diamond", v, ref p.diamond); break;
                    case "coin": Long("coin", v, ref p.coin); break;
                    case "currentFist": Int("currentFist", v, ref p.currentFist); break;
                    case "currentMan": Int("currentMan", v, ref p.currentMan); break;
                    case "ContinuePass": Int("ContinuePass", v, ref p.ContinuePass); break;
                    case "passLast": Bool("passLast", v, ref p.passLast); break;
                    case "removeAd": Bool("removeAd", v, ref p.removeAd); break;
                    case "hasRate": Bool("hasRate", v, ref p.hasRate); break;
                    case "language": Int("language", v, ref p.language); break;
                    case "music": Bool("music", v, ref p.music); break;
                    case "sound": Bool("sound", v, ref p.sound); break;
                    case "GameID": Str("GameID", v, ref p.GameID); break;
                    case "UUID": Str("UUID", v, ref p.UUID); break;
                    case "Country": Str("Country", v, ref p.Country); break;
                    case "refreshData": Str("refreshData", v, ref p.refreshData); break;
                    case "trophyData": Trophies(v, p.trophyData, freshTrophy); break;
                    case "skinData": Skins(v, p.skinData, freshSkin); break;
                }
            }
        }

        public void Sign(JsonElement o, SignData s)
        {
            foreach (var f in o.EnumerateObject())
            {
                var v = f.Value;
                switch (f.Name)
                {
                    // The "signData." prefix serves the problem report only; the key in the save
                    // is the bare name.
                    case "LoginDay": Int("signData.LoginDay", v, ref s.LoginDay); break;
                    case "LoginData": Str("signData.LoginData", v, ref s.LoginData); break;
                    case "SignDay": Int("signData.SignDay", v, ref s.SignDay); break;
                    case "SignToday": Bool("signData.SignToday", v, ref s.SignToday); break;
                }
            }
        }

        void Trophies(JsonElement v, List<TrophyData> into, Func<int, TrophyData> fresh)
        {
            // Returning here leaves the list as the new profile has it, which is empty.
            if (v.ValueKind != JsonValueKind.Array) { Problem("trophyData", "an array", v); return; }
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var where = "trophyData[" + i + "]";
                // Made for every position before the entry is looked at, so an unreadable one
                // still fills its place. In [{...}, 5, {...}] the 5 is reported and becomes
                // fresh(1), and the third entry stays at index 2.
                var t = fresh(i);
                if (e.ValueKind != JsonValueKind.Object) Problem(where, "an object", e);
                else
                    foreach (var f in e.EnumerateObject())
                        switch (f.Name)
                        {
                            // A readable id replaces the one the fresh entry came with; the
                            // entry's place in the list still follows the array.
                            case "id": Int(where + ".id", f.Value, ref t.id); break;
                            case "value": Int(where + ".value", f.Value, ref t.value); break;
                            case "get": Bool(where + ".get", f.Value, ref t.get); break;
                        }
                into.Add(t);
                i++;
            }
        }

        void Skins(JsonElement v, List<SkinData> into, Func<int, SkinData> fresh)
        {
            if (v.ValueKind != JsonValueKind.Array) { Problem("skinData", "an array", v); return; }
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                var where = "skinData[" + i + "]";
                // Same rule as for trophies: one list entry per array element, readable or not, so
                // that index and skin id stay in step.
                var k = fresh(i);
                if (e.ValueKind != JsonValueKind.Object) Problem(where, "an object", e);
                else
                    foreach (var f in e.EnumerateObject())
                        switch (f.Name)
                        {
                            case "id": Int(where + ".id", f.Value, ref k.id); break;
                            case "get": Bool(where + ".get", f.Value, ref k.get); break;
                        }
                into.Add(k);
                i++;
            }
        }

        void Str(string key, JsonElement v, ref string field)
        {
            // JSON null stops here too, so a field never turns null. If GetString throws below,
            // the assignment has not happened and the old text stays.
            if (v.ValueKind != JsonValueKind.String)
            {
                Problem(key, "a text", v);
                return;
            }
            // An escaped half of a surrogate pair ("\ud800") parses but cannot be made a text.
            try { field = v.GetString()!; }
            catch (InvalidOperationException) { Problem(key, "a text of whole characters", v); }
        }

        void Int(string key, JsonElement v, ref int field)
        {
            // The bounds make the cast lossless: 3000000000 is reported here, while Long would
            // accept it.
            if (WholeNumber(v, int.MinValue, int.MaxValue, out var n)) field = (int)n;
            else Problem(key, "a whole number", v);
        }

        void Long(string key, JsonElement v, ref long field)
        {
            if (WholeNumber(v, long.MinValue, long.MaxValue, out var n)) field = n;
            else Problem(key, "a whole number", v);
        }

        // 500, and also 500.0 or 5e2 (an editor or another tool may write a whole number so); not 500.5.
        static bool WholeNumber(JsonElement v, long min, long max, out long n)
        {
            // Callers use n only when the result is true.
            n = 0;
            if (v.ValueKind != JsonValueKind.Number) return false;
            // Takes plain digits; 500.0 and 5e2 fail this and go on to the decimal test.
            if (v.TryGetInt64(out n)) return n >= min && n <= max;
            // Decimal holds every long exactly, which double does not. The range test must come
            // before the cast, which throws on overflow: 1e20 fits a decimal but not a long, and
            // is turned down here.
            if (!v.TryGetDecimal(out var d) || d != decimal.Truncate(d) || d < min || d > max) return false;
            n = (long)d;
            return true;
        }

        void Bool(string key, JsonElement v, ref bool field)
        {
            // Only the JSON literals count; 1, 0 and "true" in quotes are reported and leave the
            // field alone.
            if (v.ValueKind == JsonValueKind.True) field = true;
            else if (v.ValueKind == JsonValueKind.False) field = false;
            else Problem(key, "true or false", v);
        }

        public void Problem(string key, string expected, JsonElement got)
        {
            // The raw text keeps its quotes, so the line shows a number apart from a text:
            // bigLevel: expected a whole number, got "7". The cut at 40 characters stops a
            // misplaced object or array from flooding the report.
            var raw = got.GetRawText();
            if (raw.Length > 40) raw = raw[..40] + "...";
            problems.Add($"{key}: expected {expected}, got {raw}");
        }
    }
}
