using System.Runtime.InteropServices;

namespace ty.entities.serialize;

/// <summary>Reinterprets a double's 8 bytes as an unsigned integer and back, so doubles travel bit-exact.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct UIntDouble
{
    [FieldOffset(0)]
    public double doubleValue;

    [FieldOffset(0)]
    public ulong longValue;
}
