namespace ty.entities.serialize;

/// <summary>A request body: something that can write itself into an outgoing message.</summary>
public interface IMessageBase
{
    void Serialize(NetworkWriter writer);
}
