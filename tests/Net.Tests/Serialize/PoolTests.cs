/*
 * Checks that the writer and reader pools reuse an instance after Dispose, reset it before the
 * next user sees it, and ignore a second Dispose. Each test rents with GetWriter or GetReader and
 * gives back by disposing.
 */
using ty.entities.serialize;

namespace ty.tests.serialize;

// The pools are per thread, so these tests see only their own thread's stacks.
public class PoolTests
{
    [Fact]
    public void A_recycled_writer_comes_back_empty_and_is_the_same_instance()
    {
        PooledNetworkWriter first;
        using (first = NetworkWriterPool.GetWriter())
        {
            first.WriteString("used before");
        }

        using var second = NetworkWriterPool.GetWriter();

        Assert.Same(first, second);
        Assert.Equal(0, second.Length);
    }

    [Fact]
    public void A_recycled_reader_starts_at_zero_on_its_new_segment()
    {
        var first = NetworkReaderPool.GetReader([1, 2, 3]);
        first.ReadByte();
        first.Dispose();

        // The old position was 1, which on this one-byte segment would already be the end, so a
        // reset that missed it would show.
        using var second = NetworkReaderPool.GetReader([9]);

        Assert.Same(first, second);
        Assert.Equal(0, second.Position);
        Assert.Equal(1, second.Length);
        Assert.Equal(9, second.ReadByte());
    }

    [Fact]
    public void Disposing_twice_does_not_hand_one_writer_to_two_users()
    {
        var writer = NetworkWriterPool.GetWriter();
        writer.Dispose();
        writer.Dispose();

        // Had the second Dispose put the writer back again, a and b would be one instance and
        // write into each other's bytes.
        using var a = NetworkWriterPool.GetWriter();
        using var b = NetworkWriterPool.GetWriter();

        Assert.NotSame(a, b);
    }

    [Fact]
    public void Disposing_a_reader_twice_does_not_hand_it_to_two_users()
    {
        var reader = NetworkReaderPool.GetReader([1]);
        reader.Dispose();
        reader.Dispose();

        using var a = NetworkReaderPool.GetReader([1]);
        // A reader pooled twice would be moved to this segment while a was still using it.
        using var b = NetworkReaderPool.GetReader([2]);

        Assert.NotSame(a, b);
    }
}
