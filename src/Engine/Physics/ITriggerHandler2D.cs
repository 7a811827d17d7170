namespace engine.physics;

/// <summary>Implemented by components that want to know when another collider enters or leaves one of their object's colliders.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(BoxCollider2D other);

    void OnTriggerExit2D(BoxCollider2D other);
}
