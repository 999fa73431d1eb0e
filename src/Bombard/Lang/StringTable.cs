using System.Text.Json;

namespace Bombard.Lang;

/// <summary>
/// One language's texts: a JSON object of key → text in BuildRes/Lang/&lt;code&gt;.json. The whole file is refused
/// when it is not such an object (a value that is not a text, a repeated key, a syntax error), so a broken
/// translation never mixes with a good one.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;

    private StringTable(Dictionary<string, string> texts) => _texts = texts;

    public static StringTable Empty { get; } = new([]);

    public int Count => _texts.Count;

    public IEnumerable<string> Keys => _texts.Keys;

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>
    /// This table with the texts of <paramref name="more"/> added; a key both hold keeps this table's text and
    /// is named in <paramref name="repeated"/>.
    /// </summary>
    public StringTable With(StringTable more, out List<string> repeated)
    {
        repeated = [];
        var texts = new Dictionary<string, string>(_texts, StringComparer.Ordinal);
        foreach (var (key, text) in more._texts)
            if (!texts.TryAdd(key, text)) repeated.Add(key);
        return new StringTable(texts);
    }

    /// <summary>The table in <paramref name="json"/>, or null with <paramref name="error"/> saying why not.</summary>
    public static StringTable? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file is not a JSON object of key and text";
                return null;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    error = $"the value of '{p.Name}' is not a text";
                    return null;
                }
                if (!texts.TryAdd(p.Name, p.Value.GetString()!))
                {
                    error = $"the key '{p.Name}' is given twice";
                    return null;
                }
            }
            return new StringTable(texts);
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return null;
        }
    }
}
