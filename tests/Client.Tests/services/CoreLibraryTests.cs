/*
 * Pins the behaviour of three small library pieces that other client code builds on: the Json
 * reader and writer, the EventDispatcher and the MainThreadDispatcher. The Json tests compare
 * exact text and exact number types, and check that bad input gives null with a reported problem.
 * The dispatcher tests record calls in a list and compare their order. The last test needs a
 * FrameDriver, since work handed over from another thread runs only when a frame is driven.
 */
using System.Globalization;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Services;

public sealed class CoreLibraryTests
{
    public static TheoryData<object?, string> Written => new()
    {
        { null, "null" },
        { "é", "\"\\u00e9\"" },
        { "a\"b\\c/d\n\t\b\f\r", "\"a\\\"b\\\\c/d\\n\\t\\b\\f\\r\"" },
        { "\u0001", "\"\\u0001\"" },
        { true, "true" },
        { 'x', "\"x\"" },
        { 0.1, "0.1" },
        { 3.0, "3" },
        { 1e20f, "1E+20" },
        { 2.5m, "2.5" },
        { 3_000_000_000L, "3000000000" },
        { (byte)7, "7" },
        { DayOfWeek.Monday, "\"Monday\"" },
        { new List<object?> { 1, "a", null }, "[1,\"a\",null]" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void The_writer_gives_the_librarys_text(object? value, string text) => Assert.Equal(text, Json.Serialize(value));

    [Fact]
    public void A_map_is_written_in_its_own_order_with_no_white_space()
    {
        var map = new Dictionary<string, object?> { ["n"] = 12, ["list"] = new[] { 1, 2 }, ["text"] = "a b" };
        Assert.Equal("{\"n\":12,\"list\":[1,2],\"text\":\"a b\"}", Json.Serialize(map));
    }

    [Fact]
    public void Numbers_read_back_with_their_width_whatever_the_regional_settings()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // A culture whose decimal separator is a comma (the build runs without the full culture data).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // With the separators swapped, a culture-bound double.Parse would take the point in 1.5
        // for a group separator and give 15, so this setting exposes a reader that forgets the
        // invariant culture.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var map = (Dictionary<string, object?>)Json.Deserialize("{\"a\":12,\"b\":3000000000,\"c\":1.5,\"d\":-2e3,\"e\":[true,null,\"\\u00e9\"]}")!;
            Assert.IsType<int>(map["a"]);
            // 3000000000 is above int.MaxValue (2147483647), so it must widen to long, while 12
            // stays an int. A fraction or an exponent gives a double.
            Assert.Equal(3_000_000_000L, Assert.IsType<long>(map["b"]));
            Assert.Equal(1.5, Assert.IsType<double>(map["c"]));
            Assert.Equal(-2000.0, map["d"]);
            Assert.Equal(new object?[] { true, null, "é" }, (List<object?>)map["e"]!);
            Assert.Equal(["a", "b", "c", "d", "e"], map.Keys);
        }
        finally
        {
            // The culture is restored even when an assertion fails, so that code running later in
            // this context does not inherit the comma.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("{\"a\":12x}", "unreadable value '12x'")]
    [InlineData("{\"a\":1,}", "expected a member name")]
    [InlineData("{\"a\" 1}", "expected ':'")]
    [InlineData("[1,2", "unterminated array")]
    [InlineData("\"abc", "unterminated text")]
    [InlineData("{} {}", "text after the end")]
    [InlineData("nul", "unreadable value 'nul'")]
    public void The_reader_says_what_it_could_not_read_instead_of_guessing(string text, string problem)
    {
        // The result is null for unreadable text, and null is also a valid value, so a caller can
        // tell the two apart only by the reported problem.
        Assert.Null(Json.Deserialize(text, out string? reported));
        Assert.Contains(problem, reported);
    }

    [Fact]
    public void Empty_input_is_null_without_a_problem_and_deep_nesting_is_refused()
    {
        Assert.Null(Json.Deserialize("", out string? none));
        Assert.Null(none);
        // Ten thousand open brackets would also count as an unterminated array. Asking for the
        // nesting message shows that the depth limit stops the reader first, before recursion
        // could exhaust the stack and end the process.
        Assert.Null(Json.Deserialize(new string('[', 10_000), out string? deep));
        Assert.Contains("nesting", deep);
    }

    [Fact]
    public void A_subscriber_removed_during_a_publish_is_still_called_in_that_publish()
    {
        var dispatcher = new EventDispatcher();
        var calls = new List<string>();
        object second = new();
        dispatcher.AddSubscriber("go", (_, _) =>
        {
            // The first callback removes the second by its owner in mid-publish. The running
            // publish still reaches the second, and the next one does not, which gives first,
            // second null, first.
            calls.Add("first");
            dispatcher.RemoveSubscriber(second);
        });
        // The first publish passes no argument, yet args[0] is read without a length check, so the
        // dispatcher must hand over at least one element, here null.
        dispatcher.AddSubscriber("go", (_, args) => calls.Add("second " + (args[0] ?? "null")), second);

        dispatcher.Publish("go");
        dispatcher.Publish("go", "again");

        Assert.Equal(["first", "second null", "first"], calls);
    }

    [Fact]
    public void A_later_subscription_of_the_same_pair_replaces_the_callback()
    {
        var dispatcher = new EventDispatcher();
        object owner = new();
        var calls = new List<int>();
        // The pair is the event name and the owner. The second call with both the same must leave
        // one subscriber, so a publish adds only 2.
        dispatcher.AddSubscriber("e", (_, _) => calls.Add(1), owner);
        dispatcher.AddSubscriber("e", (_, _) => calls.Add(2), owner);
        dispatcher.Publish("e");
        Assert.Equal([2], calls);
        Assert.Equal(1, dispatcher.SubscriberCount("e"));
    }

    [Fact]
    public async Task Invoke_from_another_thread_waits_for_the_next_frame_even_when_asked_to_run_at_once()
    {
        using var driver = new FrameDriver();
        var main = new MainThreadDispatcher(driver.Loop);
        bool ran = false;
        // The awaited task ends before any frame is driven, which also shows that Invoke returns
        // without blocking until the action has run.
        await Task.Run(() => main.Invoke(() => ran = true, runImmediately: true));
        Assert.False(ran);
        driver.Frame();
        Assert.True(ran);
    }
}
