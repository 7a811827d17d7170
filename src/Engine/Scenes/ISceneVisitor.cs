namespace engine;

/// <summary>Receives the active objects of the loaded scenes in draw order (see <see cref="SceneManager.Visit{TVisitor}"/>).</summary>
public interface ISceneVisitor
{
    /// <summary>Called before the object's children; return false to skip them (and the matching Exit).</summary>
    bool Enter(GameObject node);

    /// <summary>Called after the object's children.</summary>
    void Exit(GameObject node);
}
