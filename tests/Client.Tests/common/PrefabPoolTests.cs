/*
 * Exercises PrefabPool on a real object tree. Most results are read off the container's name,
 * which shows waiting copies, total copies and the pool's name, and off the parent and active flag
 * of single copies. Row is the factory given to each pool, and m_Built counts its calls, so a test
 * can tell a reused copy from a new one. Destruction is asserted only after a driven frame.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Common;

public sealed class PrefabPoolTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private int m_Built;

    public void Dispose() => m_Driver.Dispose();

    private GameObject Row()
    {
        m_Built++;
        // The name differs from the "Row" given to the pools, so finding "Row" on the children
        // shows that the pool renamed them.
        var row = new RectTransform("built row");
        row.With(new Label("row"));
        return row.GameObject;
    }

    [Fact]
    public void The_container_name_follows_the_counts()
    {
        var pool = new PrefabPool(Row, "Row", 3);
        Assert.Equal("PrefabPool: 3 / 3 : Row", pool.prefabContainer.Name);
        Assert.All(pool.prefabContainer.Children, c => Assert.Equal(("Row", false), (c.Name, c.ActiveSelf)));
        GameObject first = pool.GetInstance();
        pool.GetInstance();
        Assert.Equal("PrefabPool: 1 / 3 : Row", pool.prefabContainer.Name);
        Assert.True(first.ActiveSelf);
        // Not a local pool: handed-out copies leave the container.
        Assert.Null(first.Parent);
        // Three copies were built up front and two are out, so this call takes the last one
        // waiting. The next call finds none and has to build, which moves the total from 3 to 4.
        pool.GetInstance();
        GameObject fourth = pool.GetInstance();
        Assert.Equal("PrefabPool: 0 / 4 : Row", pool.prefabContainer.Name);
        Assert.Equal((4, 4), (m_Built, pool.totalCount));
        pool.ReturnInstance(fourth);
        Assert.Equal("PrefabPool: 1 / 4 : Row", pool.prefabContainer.Name);
        Assert.Equal((false, pool.prefabContainer), (fourth.ActiveSelf, fourth.Parent));
    }

    [Fact]
    public void The_copy_returned_last_is_handed_out_first()
    {
        var pool = new PrefabPool(Row, "Row", 0);
        Assert.Equal(0, m_Built);
        GameObject copy = pool.GetInstance();
        for (int i = 0; i < 5; i++)
        {
            pool.ReturnInstance(copy);
            Assert.Same(copy, pool.GetInstance());
        }
        Assert.Equal(1, m_Built);
        // The only copy is still out after the loop, so this builds a second one; the build count
        // is therefore asserted before it.
        Assert.NotNull(pool.GetInstance<Label>());
    }

    [Fact]
    public void A_copy_returned_twice_waits_once()
    {
        var pool = new PrefabPool(Row, "Row", 1);
        GameObject copy = pool.GetInstance();
        pool.ReturnInstance(copy);
        // If the second return were queued as well, the two takes below would hand the same object
        // to two users.
        pool.ReturnInstance(copy);
        Assert.Equal("PrefabPool: 1 / 1 : Row", pool.prefabContainer.Name);
        Assert.Same(copy, pool.GetInstance());
        Assert.NotSame(copy, pool.GetInstance());
    }

    [Fact]
    public void A_local_pool_keeps_its_copies_under_the_container()
    {
        var list = new GameObject("List");
        var pool = new PrefabPool(Row, "Row", 2, list);
        GameObject copy = pool.GetInstance();
        Assert.Same(list, copy.Parent);
        Assert.Equal("PrefabPool: 1 / 2 : Row", list.Name);
    }

    [Fact]
    public void Reset_and_destroy()
    {
        var pool = new PrefabPool(Row, "Row", 2);
        GameObject used = pool.GetInstance();
        pool.ResetPool();
        Assert.Equal(0, pool.totalCount);
        // The reset sets the total to 0 but leaves the container's name as it was, and the copy in
        // use survives.
        Assert.Equal("PrefabPool: 1 / 2 : Row", pool.prefabContainer.Name);
        Assert.False(used.IsDestroyed);

        var second = new PrefabPool(Row, "Row", 2);
        GameObject handedOut = second.GetInstance();
        GameObject waiting = second.prefabContainer.Children[0];
        second.DestroyUnusedInstances();
        m_Driver.Frame();
        Assert.True(waiting.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
        // Unlike the call above, which reached only the waiting copy, this one also takes the
        // handed-out copy and the container.
        second.Destroy();
        m_Driver.Frame();
        Assert.True(handedOut.IsDestroyed);
        Assert.True(second.prefabContainer.IsDestroyed);
    }
}
