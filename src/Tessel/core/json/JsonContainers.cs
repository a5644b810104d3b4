/*
 * Wraps an ordered dictionary and a list as the container nodes of the JSON tree. JsonReading
 * fills a map through its string indexer and a list through Add, and JsonWriting turns both back
 * into text. Each class overrides one indexer, so an index on a map or a name on a list raises the
 * base class's NotSupportedException.
 */
using System.Collections;

namespace Tessel.Json;

/// <summary>A JSON object: members by name, in the order first set. A missing member reads as null.</summary>
public sealed class JsonMap : JsonVariant, IEnumerable<KeyValuePair<string, JsonVariant?>>
{
    /// <summary>
    /// Ordinal comparison keeps "Id" and "id" apart as two members.
    /// </summary>
    private readonly OrderedDictionary<string, JsonVariant?> m_Members = new(StringComparer.Ordinal);

    public int Count => m_Members.Count;

    public override JsonVariant? this[string key]
    {
        // A member holding JSON null also reads as null here; ContainsKey tells the two cases
        // apart.
        get => m_Members.GetValueOrDefault(key);
        // Setting an existing name replaces the value in its old position, so parsing
        // {"a":1,"b":2,"a":3} gives a=3, then b=2.
        set => m_Members[key] = value;
    }

    public IEnumerable<string> Keys => m_Members.Keys;

    /// <summary>
    /// Raises ArgumentException when the name is already present, where the indexer would
    /// overwrite.
    /// </summary>
    public void Add(string key, JsonVariant? value) => m_Members.Add(key, value);

    public bool ContainsKey(string key) => m_Members.ContainsKey(key);

    public bool TryGetValue(string key, out JsonVariant? value) => m_Members.TryGetValue(key, out value);

    public bool Remove(string key) => m_Members.Remove(key);

    public OrderedDictionary<string, JsonVariant?>.Enumerator GetEnumerator() => m_Members.GetEnumerator();

    IEnumerator<KeyValuePair<string, JsonVariant?>> IEnumerable<KeyValuePair<string, JsonVariant?>>.GetEnumerator() =>
        m_Members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Members.GetEnumerator();

    public override string ToJSONString(bool prettyPrinted = false) => JsonWriting.Write(this, prettyPrinted);
}

/// <summary>A JSON array; elements may be null for a JSON null.</summary>
public sealed class JsonList : JsonVariant, IEnumerable<JsonVariant?>
{
    private readonly List<JsonVariant?> m_Elements;

    public JsonList() => m_Elements = new List<JsonVariant?>();

    /// <summary>
    /// Capacity only reserves room: Count starts at 0 and elements must still be added.
    /// </summary>
    public JsonList(int capacity) => m_Elements = new List<JsonVariant?>(capacity);

    public int Count => m_Elements.Count;

    public override JsonVariant? this[int index]
    {
        get => m_Elements[index];
        set => m_Elements[index] = value;
    }

    public void Add(JsonVariant? value) => m_Elements.Add(value);

    public void RemoveAt(int index) => m_Elements.RemoveAt(index);

    public List<JsonVariant?>.Enumerator GetEnumerator() => m_Elements.GetEnumerator();

    IEnumerator<JsonVariant?> IEnumerable<JsonVariant?>.GetEnumerator() => m_Elements.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_Elements.GetEnumerator();

    public override string ToJSONString(bool prettyPrinted = false) => JsonWriting.Write(this, prettyPrinted);
}
