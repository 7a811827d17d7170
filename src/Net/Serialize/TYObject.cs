using System.Collections;
using System.Text;

namespace ty.entities.serialize;

/// <summary>A keyed, insertion-ordered collection of <see cref="TYVariable"/>: the body of every request and event.</summary>
public sealed class TYObject : IMessageBase, IEnumerable<KeyValuePair<string, TYVariable>>
{
    // Bodies hold a handful of entries: a small array searched in order beats a hash map there,
    // and an index is built only for large objects.
    private const int IndexThreshold = 8;

    private KeyValuePair<string, TYVariable>[] _params = [];
    private int count;
    private Dictionary<string, int>? index;

    public TYObject()
    {
    }

    public TYObject(string key, object? value)
    {
        AddValue(key, value);
    }

    public int Count => count;

    public IEnumerable<string> Keys => this.Select(entry => entry.Key);

    /// <summary>Stores the value under the key; an existing key keeps its place and takes the new value.</summary>
    public void AddValue(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var variable = new TYVariable(key, value);
        var at = IndexOf(key);
        if (at >= 0)
        {
            _params[at] = new(key, variable);
        }
        else
        {
            Append(key, variable);
        }
    }

    public TYVariable? GetValue(string key)
    {
        var at = IndexOf(key);
        return at >= 0 ? _params[at].Value : null;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    /// <summary>Writes the entry count, then each key and its variable in insertion order.</summary>
    public void Serialize(NetworkWriter writer)
    {
        writer.WriteUInt32((uint)count);
        for (var i = 0; i < count; i++)
        {
            var keyStart = writer.Length;
            writer.WriteString(_params[i].Key);
            _params[i].Value.Serialize(writer, keyStart, _params[i].Key);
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
        var entries = reader.ReadUInt32();
        if (count == 0 && entries > 0)
        {
            // An entry takes at least 8 bytes, which bounds the room a forged count can claim.
            _params = new KeyValuePair<string, TYVariable>[(int)Math.Min(entries, (uint)(reader.Remaining / 8 + 1))];
        }
        for (uint n = 0; n < entries; n++)
        {
            var keyStart = reader.Position;
            var key = reader.ReadKey() ?? throw new InvalidDataException("TYObject entry without a key: " + reader);
            var variable = new TYVariable();
            variable.Deserialize(reader, keyStart, key);
            if (IndexOf(key) >= 0)
            {
                throw new ArgumentException("An item with the same key has already been added. Key: " + key);
            }
            Append(key, variable);
        }
    }

    public IEnumerator<KeyValuePair<string, TYVariable>> GetEnumerator()
    {
        for (var i = 0; i < count; i++)
        {
            yield return _params[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        if (index != null)
        {
            return index.GetValueOrDefault(key, -1);
        }
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(_params[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void Append(string key, TYVariable variable)
    {
        if (count == _params.Length)
        {
            Array.Resize(ref _params, Math.Max(4, count * 2));
        }
        _params[count] = new(key, variable);
        if (index != null)
        {
            index[key] = count;
        }
        else if (count + 1 > IndexThreshold)
        {
            index = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i <= count; i++)
            {
                index[_params[i].Key] = i;
            }
        }
        count++;
    }

    public override string ToString()
    {
        var text = new StringBuilder("{");
        foreach (var (key, variable) in this)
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
