using System.Collections;
using System.Text;

namespace ty.entities.serialize;

/// <summary>A keyed, insertion-ordered collection of <see cref="TYVariable"/>: the body of every request and event.</summary>
public sealed class TYObject : IMessageBase, IEnumerable<KeyValuePair<string, TYVariable>>
{
    private readonly OrderedDictionary<string, TYVariable> _params = new(StringComparer.Ordinal);

    public TYObject()
    {
    }

    public TYObject(string key, object? value)
    {
        AddValue(key, value);
    }

    public int Count => _params.Count;

    public IEnumerable<string> Keys => _params.Keys;

    /// <summary>Stores the value under the key; an existing key keeps its place and takes the new value.</summary>
    public void AddValue(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _params[key] = new TYVariable(key, value);
    }

    public TYVariable? GetValue(string key) => _params.GetValueOrDefault(key);

    public bool ContainsKey(string key) => _params.ContainsKey(key);

    /// <summary>Writes the entry count, then each key and its variable in insertion order.</summary>
    public void Serialize(NetworkWriter writer)
    {
        writer.WriteUInt32((uint)_params.Count);
        foreach (var (key, variable) in _params)
        {
            writer.WriteString(key);
            variable.Serialize(writer);
        }
    }

    /// <summary>Reads entries into this object; nothing left to read leaves it empty.</summary>
    /// <exception cref="ArgumentException">A key occurs twice.</exception>
    /// <exception cref="InvalidDataException">A key is absent.</exception>
    public void Deserialize(NetworkReader reader)
    {
        if (!reader.CanRead)
        {
            return;
        }
        var count = reader.ReadUInt32();
        for (uint n = 0; n < count; n++)
        {
            var key = reader.ReadString() ?? throw new InvalidDataException("TYObject entry without a key: " + reader);
            var variable = new TYVariable();
            variable.Deserialize(reader);
            if (!_params.TryAdd(key, variable))
            {
                throw new ArgumentException("An item with the same key has already been added. Key: " + key);
            }
        }
    }

    public IEnumerator<KeyValuePair<string, TYVariable>> GetEnumerator() => _params.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var text = new StringBuilder("{");
        foreach (var (key, variable) in _params)
        {
            if (text.Length > 1)
            {
                text.Append(", ");
            }
            text.Append(key).Append(": ").Append(variable.Type).Append(' ').Append(Describe(variable));
        }
        return text.Append('}').ToString();
    }

    private static string Describe(TYVariable variable) => variable.Value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IEnumerable list and not TYObject => "[" + string.Join(", ", list.Cast<object?>().Select(e => e?.ToString() ?? "null")) + "]",
        var v => v.ToString() ?? "",
    };
}
