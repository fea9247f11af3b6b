using System.Diagnostics;
using Pitwall.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Pitwall.Engine.Tests;

/// <summary>
/// The desktop notifier against a private session bus of its own, with a stand-in notification service on it, and
/// against no bus at all. CI installs the bus daemon; the private bus never touches the developer's desktop.
/// </summary>
public sealed class DesktopNotifierTests
{
    private sealed record Notified(string App, uint Replaces, string Icon, string Summary, string Body, string[] Actions, int Expire);

    /// <summary>A notification service that records what it is told and answers with ids 1, 2, ...</summary>
    private sealed class StandInService : IPathMethodHandler
    {
        public readonly List<Notified> Received = new();

        public string Path => FreedesktopNotifier.OBJECT_PATH;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            // Anything but Notify on the expected interface gets an error reply, so a wrongly
            // addressed call fails instead of being recorded.
            if (context.Request.InterfaceAsString != FreedesktopNotifier.INTERFACE || context.Request.MemberAsString != "Notify")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            Reader reader = context.Request.GetBodyReader();
            // Arguments are evaluated left to right, so the reads follow the order of the message
            // body: app, replaced id, icon, summary, body, actions, hints, expiry. Reordering the
            // record's members would break the decoding.
            var n = new Notified(reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadArrayOfString(),
                SkipHintsThenExpire(ref reader));
            uint id;
            // The id is the count after adding, so taking both under one lock keeps ids unique and
            // in step with the list.
            lock (Received)
            {
                Received.Add(n);
                id = (uint)Received.Count;
            }
            using MessageWriter writer = context.CreateReplyWriter("u");
            writer.WriteUInt32(id);
            context.Reply(writer.CreateMessage());
            return ValueTask.CompletedTask;
        }

        /// <summary>
        /// The hints stand between the actions and the expiry, so each key and value must be read
        /// past to reach the final integer. The reader is passed by ref so that its position
        /// carries on from the caller's.
        /// </summary>
        private static int SkipHintsThenExpire(ref Reader reader)
        {
            ArrayEnd end = reader.ReadDictionaryStart();
            while (reader.HasNext(end))
            {
                reader.ReadString();
                reader.ReadVariantValue();
            }
            return reader.ReadInt32();
        }
    }

    private sealed class PrivateBus : IAsyncDisposable
    {
        private readonly Process m_Daemon;

        private PrivateBus(Process daemon, string address)
        {
            m_Daemon = daemon;
            Address = address;
        }

        public string Address { get; }

        public static PrivateBus Start()
        {
            // The nofork option keeps the daemon as the very process started here, so killing it
            // later ends the bus. The address goes to standard output, which is redirected.
            var start = new ProcessStartInfo("dbus-daemon", "--session --nofork --print-address=1 --nopidfile")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            Process daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
            // Blocks until the daemon prints its address, by which time it can be connected to;
            // null means that its output closed first, and its error text then goes into the
            // exception.
            string? address = daemon.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(address))
                throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
            return new PrivateBus(daemon, address.Trim());
        }

        public ValueTask DisposeAsync()
        {
            // An InvalidOperationException while stopping the daemon is swallowed, so the process
            // object is still disposed. The wait is limited to five seconds.
            try
            {
                m_Daemon.Kill();
                m_Daemon.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }
            m_Daemon.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    [Fact]
    public async Task A_notification_reaches_the_service_on_the_bus_as_plain_text_and_without_a_service_the_answer_is_false()
    {
        // Declared first, so it is disposed last, after the connections that use the bus.
        await using PrivateBus bus = PrivateBus.Start();
        using var notifier = new FreedesktopNotifier(bus.Address, "Pitwall", "pitwall");

        // Nobody owns the service name yet: the bus refuses the call, and the caller falls back.
        Assert.False(await notifier.ShowAsync("Race soon", "Your team races in 10 minutes"));

        var service = new StandInService();
        using var serviceConnection = new DBusConnection(bus.Address);
        await serviceConnection.ConnectAsync();
        // The handler is added before the name is requested, so a call cannot reach the name while
        // nothing answers it.
        serviceConnection.AddMethodHandler(service);
        await serviceConnection.RequestNameAsync(FreedesktopNotifier.SERVICE, RequestNameOptions.None);

        // The same notifier now succeeds, so the earlier refusal must not have switched it off for
        // good.
        Assert.True(await notifier.ShowAsync("Race soon", "Team <b>Red</b> & you"));
        Assert.True(await notifier.ShowAsync("Energy", "Full"));
        Assert.Equal(2u, notifier.LastId);
        Notified first = service.Received[0];
        // Record equality compares arrays by reference, so a decoded array would not match an
        // equal one. Both sides get the shared empty array instead, and the next line checks the
        // real actions. The expected body shows the markup characters escaped.
        Assert.Equal(new Notified("Pitwall", 0, "pitwall", "Race soon", "Team &lt;b&gt;Red&lt;/b&gt; &amp; you", [], -1), first with { Actions = [] });
        Assert.Empty(first.Actions);
    }

    [Fact]
    public async Task Without_a_bus_every_notification_answers_false()
    {
        using var none = new FreedesktopNotifier("", "Pitwall");
        Assert.False(await none.ShowAsync("t", "x"));
        using var gone = new FreedesktopNotifier("unix:path=/nonexistent/pitwall-bus-" + Guid.NewGuid().ToString("N"), "Pitwall");
        // Asked twice, because a failed connection must leave the notifier able to answer false
        // again without throwing.
        Assert.False(await gone.ShowAsync("t", "x"));
        Assert.False(await gone.ShowAsync("t", "x"));
    }
}
