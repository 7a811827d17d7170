using ty.entities.serialize;

namespace ty.entities.requests;

/// <summary>Any game request: a name chosen by the caller and its body.</summary>
public sealed class CustomRequest(string eventType, IMessageBase? data) : IRequest
{
    public string RequestEvent { get; } = eventType;

    public IMessageBase? Message { get; } = data;
}
