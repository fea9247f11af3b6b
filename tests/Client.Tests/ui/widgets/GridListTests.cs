/*
 * Checks how UIGridList creates, reuses, orders, pools and reveals its items. List builds a grid
 * whose template counts the copies it makes, and Fill does a refresh the way the list expects:
 * hide everything, then ask for the next item once per row. Tests compare m_Made, the list order
 * and the grid's child order before and after such refreshes to tell reuse from new copies.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class GridListTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    /// <summary>
    /// Counts calls to the default template, so an unchanged value proves that items were reused. A
    /// template passed in by a test is not counted.
    /// </summary>
    private int m_Made;

    public void Dispose() => m_Driver.Dispose();

    private sealed class Row : Component
    {
        public int Value;
    }

    private UIGridList List(bool pooled = false, int poolSize = 0, Func<GameObject>? template = null)
    {
        var grid = new RectTransform("Grid");
        var list = grid.GameObject.AddComponent(new UIGridList
        {
            m_Grid = grid,
            m_ItemPrefab = template ?? (() =>
            {
                m_Made++;
                var row = new RectTransform("Row");
                row.GameObject.AddComponent(new Row());
                return row.GameObject;
            }),
            m_UsePrefabPool = pooled,
            m_PrefabPoolSize = poolSize,
        });
        // Started by hand so that the pool is filled before any frame runs; a pool of 4 has
        // already made 4 copies when List returns.
        list.OnStart();
        return list;
    }

    private static void Fill(UIGridList list, int rows)
    {
        // Hiding also starts the next-item sequence again from the first item. Without it a second
        // Fill would not reuse the items by index.
        list.HideListItems();
        for (int i = 0; i < rows; i++)
            list.GetOrCreateNextItem<Row>()!.Value = i;
    }

    private static bool[] Shown(UIGridList list) => list.GetGameObjectList().Select(o => o!.ActiveSelf).ToArray();

    /// <summary>
    /// Five items are made first. Refilling with 3 hides the last two, and refilling with 7 makes 7
    /// - 5 = 2 more. The pooled rows give the same result because the first five rows have already
    /// used up the pool of 2.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new[] { true, true, true, false, false })]
    [InlineData(false, 7, new[] { true, true, true, true, true, true, true })]
    [InlineData(true, 3, new[] { true, true, true, false, false })]
    [InlineData(true, 7, new[] { true, true, true, true, true, true, true })]
    public void A_refresh_reuses_items_by_index_appends_what_is_missing_and_keeps_the_rest_hidden(bool pooled, int rows, bool[] shown)
    {
        UIGridList list = List(pooled, poolSize: 2);
        Fill(list, 5);
        GameObject[] before = list.GetGameObjectList().Select(o => o!).ToArray();
        int made = m_Made;

        Fill(list, rows);

        Assert.Equal(shown, Shown(list));
        Assert.Equal(before, list.GetGameObjectList().Take(5));
        Assert.Equal(made + Math.Max(0, rows - 5), m_Made);
        // Display order follows list order.
        Assert.Equal(list.GetGameObjectList(), list.m_Grid!.GameObject.Children.Where(c => list.GetGameObjectList().Contains(c)));
    }

    [Fact]
    public void An_index_past_the_end_makes_the_next_item_and_a_destroyed_one_answers_none()
    {
        UIGridList list = List();
        Fill(list, 3);
        // Index 10 with three items does not leave a gap: the new item lands at index 3.
        Row created = list.GetOrCreateItem<Row>(10)!;
        Assert.Equal(4, list.itemCount);
        Assert.Same(created, list.GetItem<Row>(3));

        // A destroyed item keeps its slot. Asking for it returns null rather than a replacement,
        // and the count stays at 4. Destroying index 99 changes nothing.
        list.GetGameObjectList()[1]!.DestroyImmediate();
        Assert.Null(list.GetOrCreateItem<Row>(1));
        list.DestroyListItem(99);
        Assert.Equal(4, list.itemCount);
    }

    [Fact]
    public void Pooled_items_go_back_to_the_pool_and_come_out_again_without_new_copies()
    {
        UIGridList list = List(pooled: true, poolSize: 4);
        Assert.Equal(4, m_Made);
        Fill(list, 4);
        Assert.Equal(4, m_Made);
        GameObject first = list.GetItem(0)!;

        // Emptying a pooled list returns its items instead of destroying them, so the next Fill
        // makes no copies. Only unloading the list destroys them, which is checked one frame
        // later.
        list.DestroyListItems();
        Assert.Equal(0, list.itemCount);
        Assert.False(first.IsDestroyed);
        Fill(list, 4);
        Assert.Equal(4, m_Made);
        Assert.Contains(first, list.GetGameObjectList());

        list.OnUnload();
        m_Driver.Frame();
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Sorting_newest_first_reverses_the_display_order_only()
    {
        UIGridList list = List();
        Fill(list, 3);
        list.SortList(UIGridList.SortOrder.NewestToOldest);
        // The children are reversed while the list keeps 0, 1, 2, so lookups by index still find
        // the same rows after a sort.
        Assert.Equal(new[] { 2, 1, 0 }, list.m_Grid!.GameObject.Children.Select(c => c.GetComponent<Row>()!.Value));
        Assert.Equal(new[] { 0, 1, 2 }, list.GetGameObjectList().Select(c => c!.GetComponent<Row>()!.Value));
    }

    [Fact]
    public void An_animated_list_reveals_its_items_one_per_interval_in_order_after_a_refresh()
    {
        UIGridList list = List();
        list.m_ShouldAnimate = UIGridList.Animation.Animate;
        list.m_AnimationInterval = 0.1f;
        Fill(list, 3);
        var seen = new List<int>();
        // Thirty frames are about 0.5 seconds, enough for three intervals of 0.1 with room to see
        // that the count then stays at 3.
        for (int frame = 0; frame < 30; frame++)
        {
            m_Driver.Frame();
            list.OnUpdate();
            seen.Add(Shown(list).Count(s => s));
        }
        // At 60 frames a second: nothing at first, then one more item every 6 frames.
        Assert.Equal(0, seen[0]);
        Assert.Equal(1, seen[6]);
        Assert.Equal(2, seen[12]);
        Assert.Equal(3, seen[18]);
        Assert.Equal(3, seen[29]);
    }

    [Fact]
    public void Copies_made_ahead_start_the_grid_lists_nested_in_them()
    {
        UIGridList? inner = null;
        UIGridList outer = List(pooled: true, poolSize: 1, template: () =>
        {
            var row = new RectTransform("Row");
            var nestedGrid = new RectTransform("Nested", row.GameObject);
            // Nothing here starts the inner list directly. Its two cells can exist only if making
            // the outer pool's copy also started the lists nested inside that copy.
            inner = nestedGrid.GameObject.AddComponent(new UIGridList
            {
                m_Grid = nestedGrid,
                m_UsePrefabPool = true,
                m_PrefabPoolSize = 2,
                m_ItemPrefab = () => new RectTransform("Cell").GameObject,
            });
            return row.GameObject;
        });
        Assert.NotNull(outer.prefabPool);
        Assert.NotNull(inner!.prefabPool);
        Assert.Equal(2, inner.prefabPool!.totalCount);
    }
}
