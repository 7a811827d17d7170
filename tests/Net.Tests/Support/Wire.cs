/*
 * Runs one serialisation or deserialisation at a time on its own writer or reader, so tests
 * compare plain byte arrays and no position or leftover bytes carry over between calls.
 */
using ty.entities.serialize;

namespace ty.tests.support;

/// <summary>Short helpers that encode through a fresh writer and decode through a fresh reader.</summary>
public static class Wire
{
    public static byte[] Write(Action<NetworkWriter> write)
    {
        var writer = new NetworkWriter();
        write(writer);
        return writer.ToArraySegment().ToArray();
    }

    public static byte[] Encode(IMessageBase message) => Write(message.Serialize);

    public static byte[] Encode(TYVariable variable) => Write(variable.Serialize);

    public static TYObject DecodeObject(byte[] bytes)
    {
        var obj = new TYObject();
        obj.Deserialize(new NetworkReader(bytes));
        return obj;
    }

    /// <summary>
    /// Hands the reader back as well, so that the caller can examine it after the variable has been
    /// decoded.
    /// </summary>
    public static TYVariable DecodeVariable(byte[] bytes, out NetworkReader reader)
    {
        reader = new NetworkReader(bytes);
        var variable = new TYVariable();
        variable.Deserialize(reader);
        return variable;
    }
}
