namespace engine.audio;

/// <summary>A handle to one sound playing on an <see cref="IAudioDevice"/>; 0 is "no voice".</summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None = default;

    public bool IsNone => Id == 0;
}
