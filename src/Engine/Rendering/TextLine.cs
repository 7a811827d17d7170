namespace engine.rendering;

/// <summary>One laid-out line of a text: its characters in the source string and where it sits in canvas units.</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Y, float Width);
