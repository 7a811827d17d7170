namespace engine.input;

/// <summary>Gives every component the game's input as <c>Input</c>, like the other engine services.</summary>
public static class ComponentInputExtensions
{
    extension(Component component)
    {
        /// <summary>Keys, pointer and typed text of this frame, and the keyboard focus.</summary>
        public InputSystem Input => InputSystem.Of(component.Context);
    }
}
