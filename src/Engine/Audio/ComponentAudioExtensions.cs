namespace engine.audio;

/// <summary>Gives every component the game's sound output as <c>Audio</c>, like the other engine services.</summary>
public static class ComponentAudioExtensions
{
    extension(Component component)
    {
        public AudioSystem Audio => AudioSystem.Of(component.Context);
    }
}
