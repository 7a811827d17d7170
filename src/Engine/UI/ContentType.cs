namespace engine.ui;

/// <summary>What a text field accepts.</summary>
public enum ContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with an optional leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Any printable character, shown as dots.</summary>
    Password,
}
