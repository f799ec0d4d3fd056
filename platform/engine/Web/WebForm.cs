using System.Text;

namespace Haymaker.Engine;

/// <summary>
/// A form to post: text fields in the order they were added, sent URL-encoded in UTF-8. A name
/// may repeat (a browser form allows it); <see cref="Get"/> finds the first.
/// </summary>
public sealed class WebForm
{
    readonly List<KeyValuePair<string, string>> fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public int Count => fields.Count;

    public WebForm Add(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
        return this;
    }

    /// <summary>The first value of <paramref name="name"/>; null when the form has none.</summary>
    public string? Get(string name)
    {
        foreach (var f in fields)
            if (f.Key == name) return f.Value;
        return null;
    }

    /// <summary>The body of an application/x-www-form-urlencoded post: name=value pairs joined by '&amp;'.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Escape(k)).Append('=').Append(Escape(v));
        }
        return sb.ToString();
    }

    // Spaces as '+', everything outside the unreserved set percent-encoded from its UTF-8 bytes,
    // as browsers send forms.
    static string Escape(string s) => Uri.EscapeDataString(s).Replace("%20", "+", StringComparison.Ordinal);

    public override string ToString() => Encode();
}
