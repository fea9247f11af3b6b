/*
 * Tests the pool of reusable string builders and the switch that decides what a failed GameUtility
 * assert does. The pool hands out wrappers, which go back through ReturnBuilderWrapper or, for the
 * global pool, by being disposed. Most pool tests create a pool of their own, so other users of
 * the global one cannot disturb their counts.
 */
using System.Text;

namespace Pitwall.Client.Tests.Common;

public class StringBuilderPoolTests
{
    [Fact]
    public void NestedTakesGiveDistinctEmptyBuilders()
    {
        var pool = new GameUtility.StringBuilderPool();
        using GameUtility.StringBuilderWrapper a = pool.GetBuilderSafe();
        using GameUtility.StringBuilderWrapper b = pool.GetBuilderSafe();
        Assert.NotSame(a.stringBuilder, b.stringBuilder);
        Assert.Equal(0, a.stringBuilder.Length);
        Assert.Equal(0, b.stringBuilder.Length);
        Assert.Equal(GameUtility.StringBuilderPool.INITIAL_CAPACITY, a.stringBuilder.Capacity);
    }

    [Fact]
    public void ReturnedBuilderComesBackEmptyAndKeepsItsCapacity()
    {
        var pool = new GameUtility.StringBuilderPool();
        GameUtility.StringBuilderWrapper first = pool.GetBuilderSafe();
        first.stringBuilder.Append('x', 2000);
        // The grown capacity is recorded, not assumed, because StringBuilder decides itself how
        // far to grow.
        int grown = first.stringBuilder.Capacity;
        pool.ReturnBuilderWrapper(first);

        GameUtility.StringBuilderWrapper again = pool.GetBuilderSafe();
        Assert.Same(first, again);
        Assert.Equal(0, again.stringBuilder.Length);
        Assert.Equal(grown, again.stringBuilder.Capacity);
    }

    [Fact]
    public void ReturningTwiceDoesNotHandOneBuilderToTwoUsers()
    {
        var pool = new GameUtility.StringBuilderPool();
        GameUtility.StringBuilderWrapper w = pool.GetBuilderSafe();
        pool.ReturnBuilderWrapper(w);
        pool.ReturnBuilderWrapper(w);
        // The double return leaves one wrapper waiting, so of the two takes below the first gets
        // it and the second must get a new one.
        Assert.Equal(1, pool.WrapperCount);
        Assert.NotSame(pool.GetBuilderSafe(), pool.GetBuilderSafe());
    }

    [Fact]
    public void DisposeReturnsToTheGlobalPool()
    {
        // Declared outside the using block so that the builder can still be inspected after its
        // wrapper has gone back.
        StringBuilder builder;
        using (GameUtility.StringBuilderWrapper w = GameUtility.GlobalStringBuilderPool.GetBuilderSafe())
        {
            builder = w.stringBuilder;
            builder.Append("text");
        }
        // Another thread may take it in between; what matters is that it was emptied on the way back.
        Assert.Equal(0, builder.Length);
    }

    [Fact]
    public void TakesAndReturnsFromManyThreadsStayConsistent()
    {
        var pool = new GameUtility.StringBuilderPool();
        Parallel.For(0, 2000, i =>
        {
            GameUtility.StringBuilderWrapper w = pool.GetBuilderSafe();
            // A builder shared by two threads, or returned without being emptied, could show text
            // here. An exception in the loop body comes out of Parallel.For and fails the test.
            Assert.Equal(0, w.stringBuilder.Length);
            w.stringBuilder.Append(i);
            pool.ReturnBuilderWrapper(w);
        });
        var seen = new HashSet<GameUtility.StringBuilderWrapper>();
        // Read once beforehand, because each take lowers the count while the loop runs. A wrapper
        // stored twice in the pool would make Add return false.
        int count = pool.WrapperCount;
        for (int i = 0; i < count; i++)
            Assert.True(seen.Add(pool.GetBuilderSafe()));
    }
}

/// <summary>
/// The assert mode is a static setting, so tests in parallel could see it while it is switched to
/// throwing.
/// </summary>
[Collection(SharedStateCollection.NAME)]
public class AssertSwitchTests
{
    [Fact]
    public void FailedAssertIsSilentByDefaultAndThrowsWhenAsked()
    {
        Assert.Equal(GameUtility.AssertMode.LogError, GameUtility.assertMode);
        // In LogError mode a failed assert returns normally, with or without a message; an
        // exception here would fail the test.
        GameUtility.Assert(false);
        GameUtility.Assert(false, "quiet");
        try
        {
            GameUtility.assertMode = GameUtility.AssertMode.ThrowException;
            // Without a message of its own, the exception carries this default text.
            Assert.Equal("Assertion failed", Assert.Throws<GameUtility.AssertException>(() => GameUtility.Assert(false)).Message);
            Assert.Equal("boom", Assert.Throws<GameUtility.AssertException>(() => GameUtility.Assert(false, "boom")).Message);
            GameUtility.Assert(true, "fine");
        }
        finally
        {
            // Restored even when an assertion above fails, since the mode would otherwise stay on
            // throwing for the rest of the process.
            GameUtility.assertMode = GameUtility.AssertMode.LogError;
        }
    }
}
