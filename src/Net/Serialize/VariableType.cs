namespace ty.entities.serialize;

/// <summary>The kind of value a <see cref="TYVariable"/> holds; the number is its type code on the wire.</summary>
public enum VariableType : uint
{
    NULL = 0,
    BOOLEAN = 1,
    INTEGER = 2,
    DOUBLE = 3,
    STRING = 4,
    OBJECT = 5,
    BOOL_ARRAY = 6,
    INT_ARRAY = 7,
    DOUBLE_ARRAY = 8,
    STRING_ARRAY = 9,
    OBJECT_ARRAY = 10,
    ARRAY = 11,
}
