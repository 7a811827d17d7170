using System.Runtime.InteropServices;

namespace ty.entities.serialize;

/// <summary>One named, typed value of a server message, room variable or player variable.</summary>
public sealed class TYVariable
{
    // Booleans, integers and doubles live unboxed in bits; texts, objects and lists in reference.
    private long bits;
    private object? reference;

    /// <summary>A <see cref="VariableType.NULL"/> variable without a name, to be filled by <see cref="Deserialize"/>.</summary>
    public TYVariable()
    {
    }

    /// <summary>Wraps a value, deciding the type from its kind; a kind the wire cannot carry becomes <see cref="VariableType.NULL"/>.</summary>
    public TYVariable(string? name, object? value)
    {
        Name = name;
        switch (value)
        {
            case null:
                break;
            case int i:
                Type = VariableType.INTEGER;
                bits = i;
                break;
            case bool b:
                Type = VariableType.BOOLEAN;
                bits = b ? 1 : 0;
                break;
            case double d:
                Type = VariableType.DOUBLE;
                bits = BitConverter.DoubleToInt64Bits(d);
                break;
            case string s:
                Type = VariableType.STRING;
                reference = s;
                break;
            case IList<bool> list:
                Type = VariableType.BOOL_ARRAY;
                reference = AsList(list);
                break;
            case IList<int> list:
                Type = VariableType.INT_ARRAY;
                reference = AsList(list);
                break;
            case IList<double> list:
                Type = VariableType.DOUBLE_ARRAY;
                reference = AsList(list);
                break;
            case IList<string?> list:
                Type = VariableType.STRING_ARRAY;
                reference = AsList(list);
                break;
            case IList<TYObject> list:
                Type = VariableType.OBJECT_ARRAY;
                reference = AsList(list);
                break;
            case IList<TYVariable> list:
                Type = VariableType.ARRAY;
                reference = AsList(list);
                break;
            case TYObject obj:
                Type = VariableType.OBJECT;
                reference = obj;
                break;
        }
    }

    public string? Name { get; set; }

    /// <summary>The type code; a code received from outside 0 to 11 is kept as it came.</summary>
    public VariableType Type { get; private set; }

    /// <summary>The held value (boxed for booleans, integers and doubles), or null.</summary>
    public object? Value => Type switch
    {
        VariableType.BOOLEAN => bits != 0,
        VariableType.INTEGER => (int)bits,
        VariableType.DOUBLE => BitConverter.Int64BitsToDouble(bits),
        _ => reference,
    };

    public bool IsNull => Type == VariableType.NULL;

    public bool GetBool() => Type == VariableType.BOOLEAN && bits != 0;

    public int GetInt() => Type == VariableType.INTEGER ? (int)bits : 0;

    public double GetDouble() => Type == VariableType.DOUBLE ? BitConverter.Int64BitsToDouble(bits) : 0.0;

    /// <summary>The text; the empty text for any other type, null for a <see cref="VariableType.STRING"/> sent absent.</summary>
    public string? GetString() => Type == VariableType.STRING ? (string?)reference : string.Empty;

    public TYObject? GetObject() => Type == VariableType.OBJECT ? (TYObject?)reference : null;

    public List<bool>? GetBoolArray() => Type == VariableType.BOOL_ARRAY ? (List<bool>?)reference : null;

    public List<int>? GetIntArray() => Type == VariableType.INT_ARRAY ? (List<int>?)reference : null;

    public List<double>? GetDoubleArray() => Type == VariableType.DOUBLE_ARRAY ? (List<double>?)reference : null;

    public List<string?>? GetStringArray() => Type == VariableType.STRING_ARRAY ? (List<string?>?)reference : null;

    public List<TYObject>? GetObjectArray() => Type == VariableType.OBJECT_ARRAY ? (List<TYObject>?)reference : null;

    public List<TYVariable>? GetArray() => Type == VariableType.ARRAY ? (List<TYVariable>?)reference : null;

    /// <summary>Writes the type code, the name and the value.</summary>
    public void Serialize(NetworkWriter writer) => Serialize(writer, -1, null);

    /// <summary>As <see cref="Serialize(NetworkWriter)"/>; a name equal to the entry's key copies the key's bytes written at keyStart.</summary>
    internal void Serialize(NetworkWriter writer, int keyStart, string? key)
    {
        writer.WriteUInt32((uint)Type);
        if (key != null && string.Equals(Name, key, StringComparison.Ordinal))
        {
            writer.RepeatBytes(keyStart, writer.Length - 4 - keyStart);
        }
        else
        {
            writer.WriteString(Name);
        }
        switch (Type)
        {
            case VariableType.BOOLEAN:
                writer.WriteBoolean(bits != 0);
                break;
            case VariableType.INTEGER:
                writer.WriteInt32((int)bits);
                break;
            case VariableType.DOUBLE:
                writer.WriteUInt64(unchecked((ulong)bits));
                break;
            case VariableType.STRING:
                writer.WriteString((string?)reference);
                break;
            case VariableType.OBJECT:
                ((TYObject?)reference ?? new TYObject()).Serialize(writer);
                break;
            case VariableType.BOOL_ARRAY:
                var bools = (List<bool>)reference!;
                writer.WriteUInt32((uint)bools.Count);
                foreach (var b in bools)
                {
                    writer.WriteBoolean(b);
                }
                break;
            case VariableType.INT_ARRAY:
                var ints = (List<int>)reference!;
                writer.WriteUInt32((uint)ints.Count);
                if (BitConverter.IsLittleEndian)
                {
                    // The wire order is the memory order: copy the whole list at once.
                    writer.WriteBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(ints)));
                    break;
                }
                foreach (var i in ints)
                {
                    writer.WriteInt32(i);
                }
                break;
            case VariableType.DOUBLE_ARRAY:
                var doubles = (List<double>)reference!;
                writer.WriteUInt32((uint)doubles.Count);
                foreach (var d in doubles)
                {
                    writer.WriteDouble(d);
                }
                break;
            case VariableType.STRING_ARRAY:
                var texts = (List<string?>)reference!;
                writer.WriteUInt32((uint)texts.Count);
                foreach (var s in texts)
                {
                    writer.WriteString(s);
                }
                break;
            case VariableType.OBJECT_ARRAY:
                var objects = (List<TYObject>)reference!;
                writer.WriteUInt32((uint)objects.Count);
                foreach (var o in objects)
                {
                    (o ?? throw new InvalidOperationException($"Object list '{Name}' holds an empty slot")).Serialize(writer);
                }
                break;
            case VariableType.ARRAY:
                var variables = (List<TYVariable>)reference!;
                writer.WriteUInt32((uint)variables.Count);
                foreach (var v in variables)
                {
                    (v ?? throw new InvalidOperationException($"Variable list '{Name}' holds an empty slot")).Serialize(writer);
                }
                break;
        }
    }

    /// <summary>Reads type code, name and value; with nothing left to read the variable stays a nameless NULL.</summary>
    public void Deserialize(NetworkReader reader) => Deserialize(reader, -1, null);

    /// <summary>As <see cref="Deserialize(NetworkReader)"/>; a name encoded like the entry's key (at keyStart) reuses the key's text.</summary>
    internal void Deserialize(NetworkReader reader, int keyStart, string? key)
    {
        if (!reader.CanRead)
        {
            return;
        }
        Type = (VariableType)reader.ReadUInt32();
        Name = key != null && reader.SkipStringEqualTo(keyStart) ? key : reader.ReadKey();
        bits = 0;
        reference = null;
        var nests = Type is VariableType.OBJECT or VariableType.OBJECT_ARRAY or VariableType.ARRAY;
        if (nests)
        {
            reader.EnterNesting();
        }
        try
        {
            ReadValue(reader);
        }
        finally
        {
            if (nests)
            {
                reader.LeaveNesting();
            }
        }
    }

    private void ReadValue(NetworkReader reader)
    {
        switch (Type)
        {
            case VariableType.BOOLEAN:
                bits = reader.ReadBoolean() ? 1 : 0;
                break;
            case VariableType.INTEGER:
                bits = reader.ReadInt32();
                break;
            case VariableType.DOUBLE:
                bits = unchecked((long)reader.ReadUInt64());
                break;
            case VariableType.STRING:
                reference = reader.ReadString();
                break;
            case VariableType.OBJECT:
                var obj = new TYObject();
                obj.Deserialize(reader);
                reference = obj;
                break;
            case VariableType.BOOL_ARRAY:
                var bools = NewList<bool>(reader, out var boolCount);
                for (var n = 0; n < boolCount; n++)
                {
                    bools.Add(reader.ReadBoolean());
                }
                reference = bools;
                break;
            case VariableType.INT_ARRAY:
                var ints = NewList<int>(reader, out var intCount);
                if (BitConverter.IsLittleEndian && intCount <= reader.Remaining / sizeof(int))
                {
                    // All elements are there: copy them at once. A short list is read one by one so it
                    // fails where the bytes run out.
                    CollectionsMarshal.SetCount(ints, intCount);
                    reader.ReadBytesSegment(intCount * sizeof(int)).AsSpan().CopyTo(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(ints)));
                    reference = ints;
                    break;
                }
                for (var n = 0; n < intCount; n++)
                {
                    ints.Add(reader.ReadInt32());
                }
                reference = ints;
                break;
            case VariableType.DOUBLE_ARRAY:
                var doubles = NewList<double>(reader, out var doubleCount);
                for (var n = 0; n < doubleCount; n++)
                {
                    doubles.Add(reader.ReadDouble());
                }
                reference = doubles;
                break;
            case VariableType.STRING_ARRAY:
                var texts = NewList<string?>(reader, out var textCount);
                for (var n = 0; n < textCount; n++)
                {
                    texts.Add(reader.ReadString());
                }
                reference = texts;
                break;
            case VariableType.OBJECT_ARRAY:
                var objects = NewList<TYObject>(reader, out var objectCount);
                for (var n = 0; n < objectCount; n++)
                {
                    RequireElement(reader);
                    var element = new TYObject();
                    element.Deserialize(reader);
                    objects.Add(element);
                }
                reference = objects;
                break;
            case VariableType.ARRAY:
                var variables = NewList<TYVariable>(reader, out var variableCount);
                for (var n = 0; n < variableCount; n++)
                {
                    RequireElement(reader);
                    var element = new TYVariable();
                    element.Deserialize(reader);
                    variables.Add(element);
                }
                reference = variables;
                break;
        }
    }

    public override string ToString() => $"{Name}: {Type} {Value}";

    // An object or variable read with nothing left is empty rather than an error, so without this
    // check a forged count would spin through billions of empty list elements.
    private static void RequireElement(NetworkReader reader)
    {
        if (!reader.CanRead)
        {
            throw new EndOfStreamException("ReadByte out of range:" + reader);
        }
    }

    private static List<T> AsList<T>(IList<T> list) => list as List<T> ?? new List<T>(list);

    // Counts travel unsigned but are read signed: 2^31 and above mean no elements. The capacity is
    // bounded by the bytes left, so a forged count cannot make us allocate more than the message holds.
    private static List<T> NewList<T>(NetworkReader reader, out int count)
    {
        count = Math.Max(0, reader.ReadInt32());
        return new List<T>(Math.Min(count, reader.Remaining));
    }
}
