using System.Collections;

namespace engine;

/// <summary>
/// The enumerators of one coroutine, innermost on top: the first is held in a field, so a coroutine that nests
/// nothing (most of them) allocates no stack.
/// </summary>
internal struct EnumeratorStack
{
    private IEnumerator? bottom;
    private List<IEnumerator>? above;

    public readonly int Count => bottom is null ? 0 : 1 + (above?.Count ?? 0);

    public void Push(IEnumerator routine)
    {
        if (bottom is null)
        {
            bottom = routine;
            return;
        }

        (above ??= []).Add(routine);
    }

    public readonly IEnumerator Peek() =>
        above is { Count: > 0 } ? above[^1] : bottom ?? throw new InvalidOperationException("The coroutine has no enumerator left.");

    public IEnumerator Pop()
    {
        if (above is { Count: > 0 })
        {
            var top = above[^1];
            above.RemoveAt(above.Count - 1);
            return top;
        }

        var last = bottom ?? throw new InvalidOperationException("The coroutine has no enumerator left.");
        bottom = null;
        return last;
    }
}
