using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// Where the desktop analytics stand-ins write down what the game asked of them: one JSON object a
/// line ({"n":1,"time":"...","sdk":"social","call":"Init",...values}), appended to a file in the
/// data folder, in the order the calls came. A file that cannot be written is reported once and
/// the game goes on. Without a file nothing is written.
/// </summary>
public sealed class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    static readonly JsonSerializerOptions lineOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly object gate = new();
    int count;
    bool failed;

    /// <param name="path">The file to append to; null writes nothing.</param>
    public AnalyticsJournal(string? path) => FilePath = path;

    public string? FilePath { get; }

    /// <summary>Records one call with its values (name, value pairs; values are texts, numbers or booleans).</summary>
    public void Record(string sdk, string call, params (string Name, object? Value)[] values)
    {
        if (FilePath == null) return;
        lock (gate)
        {
            var line = new JsonObject
            {
                ["n"] = ++count,
                ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"),
                ["sdk"] = sdk,
                ["call"] = call,
            };
            foreach (var (name, value) in values) line[name] = Value(value);
            if (failed) return;
            try
            {
                File.AppendAllText(FilePath, line.ToJsonString(lineOptions) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failed = true;
                Log.Error($"analytics: cannot write {FilePath}: {e.Message}; the calls are no longer recorded");
            }
        }
    }

    static JsonNode? Value(object? v) => v switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        float f => JsonValue.Create(f),
        _ => JsonValue.Create(Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)),
    };

    /// <summary>Whether the file can be appended to (made when missing); true when no file is kept.</summary>
    public bool Writable()
    {
        if (FilePath == null) return true;
        try
        {
            using var _ = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
