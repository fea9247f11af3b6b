using System.Numerics;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

/// <summary>
/// A desktop player at the hub turns the mouse wheel over each list the game shows: tables, the store, the options,
/// the cups and the leaderboards. Every list longer than its view moves, wherever the pointer is over it.
/// </summary>
public sealed class WheelScrollTests : WorldClientTestBase
{
    public WheelScrollTests(BackendHost backend) : base(backend)
    {
    }

    private void Boot()
    {
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        CloseOpenDialogs();
    }

    // The lists on the screen now that hold more than their view shows.
    private static List<ScrollRect> LongLists(UIScreen screen) =>
        screen.GameObject.GetComponentsInChildren<ScrollRect>()
            .Where(s => s.IsActiveAndEnabled && s.Content != null && s.Vertical && s.ContentBounds.Height > s.ViewBounds.Height + 40)
            .ToList();

    private void WheelDown(ScrollRect list, string where)
    {
        Rect view = list.RectTransform.ScreenRect;
        // A third of the way down the view: over a row's text or the gap between rows, wherever they fall.
        var at = new Vector2(view.X + view.Width * 0.5f, view.Y + view.Height / 3);
        Driver.PointerMove(at);
        EventSystem events = UISystem.Ensure(Driver.Loop).Events;
        try
        {
            // A popup the hub queues (a reward, the inbox) may come over the list meanwhile: it is closed first.
            Until(() =>
            {
                CloseOpenDialogs();
                return events.Hovered is { } over && IsInside(over, list.GameObject);
            });
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{where}: the pointer over {list.Name} is over {events.Hovered?.Name ?? "nothing"}, so the wheel cannot reach the list");
        }
        float before = list.Content!.AnchoredPosition.Y;
        Driver.Input.PendingWheel = -2;
        Driver.Frame();
        Until(() => list.Content.AnchoredPosition.Y < before - 1 || list.VerticalNormalizedPosition <= 0.001f);
        Assert.True(list.Content.AnchoredPosition.Y < before - 1, $"{where}: the wheel did not move {list.Name}");

        // And back up, to the top.
        Driver.Input.PendingWheel = 50;
        Driver.Frame();
        Until(() => list.VerticalNormalizedPosition >= 0.999f);
    }

    [Fact]
    public void The_wheel_scrolls_the_stores_token_packs()
    {
        Boot();
        UIManager.instance!.ChangeScreen(nameof(StoreScreen), true);
        Until(() => UIManager.instance?.currentScreen is StoreScreen { isUIActive: true } && UIManager.instance.isReady && !UIManager.instance.isScreenFadeActive);
        var store = (StoreScreen)UIManager.instance!.currentScreen!;
        // The token packs with the free tokens are more than the view holds for any player; the tab is tapped,
        // again if a popup the hub queued took the tap.
        RectTransform tab = store.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Tab" + StoreScreen.StoreSection.Currency);
        Until(() =>
        {
            CloseOpenDialogs();
            Driver.Tap(tab.ScreenRect.Center);
            return store.m_Sections[(int)StoreScreen.StoreSection.Currency].ActiveInHierarchy;
        });
        Settle(300);
        ScrollRect list = Assert.Single(LongLists(store));
        WheelDown(list, nameof(StoreScreen));
    }

    private static bool IsInside(GameObject over, GameObject list)
    {
        for (GameObject? o = over; o != null; o = o.Parent)
            if (o == list)
                return true;
        return false;
    }

    [Fact]
    public void The_wheel_scrolls_every_long_list_of_the_hub_store_options_and_competitions()
    {
        Boot();
        var seen = new List<string>();
        foreach (string screen in new[] { nameof(StoreScreen), nameof(OptionsScreen), nameof(CompetitionsScreen), nameof(GlobalLeaderboardScreen), nameof(SeasonScreen) })
        {
            UIManager.instance!.ChangeScreen(screen, true);
            Until(() => UIManager.instance?.currentScreen is { isUIActive: true } s && s.GetType().Name == screen && UIManager.instance.isReady);
            CloseOpenDialogs();
            Settle(300);
            foreach (ScrollRect list in LongLists(UIManager.instance!.currentScreen!))
            {
                WheelDown(list, screen);
                seen.Add(screen + "/" + list.Name);
            }
        }
        // The options, the competitions, the leaderboard and the hub's races are long for any player.
        Assert.Contains(seen, s => s.StartsWith(nameof(CompetitionsScreen), StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(nameof(SeasonScreen), StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(nameof(OptionsScreen), StringComparison.Ordinal));
        Assert.Contains(seen, s => s.StartsWith(nameof(GlobalLeaderboardScreen), StringComparison.Ordinal));
    }
}
