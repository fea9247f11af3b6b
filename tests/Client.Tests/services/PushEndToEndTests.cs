using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Services;

/// <summary>
/// A message the backend sends to a signed-in player reaches the running headless client over its socket and
/// shows on the toast once, however often the same message is sent.
/// </summary>
public sealed class PushEndToEndTests : OwnBackendClientTestBase
{
    public PushEndToEndTests() : base("Listener")
    {
    }

    private void Send(string id, List<bool> replies) =>
        CloudFunctions.ExecuteCloudFunctionURL(PushNotificationManager.SEND_NOTIFICATION,
            new SendNotificationRequest { MessageId = id, Type = "LeaderMessage", Title = "From the leader", Body = "Race at eight" },
            r => replies.Add(System.Text.Json.Nodes.JsonNode.Parse(r.FunctionResult!)!["Sent"]!.GetValue<bool>()), null);

    [Fact]
    public void A_pushed_message_shows_in_the_running_client_once()
    {
        App app = StartInFakeTeam(a => a.pushNotificationManager.IsInitialized);
        var local = Assert.IsType<LocalPushMessaging>(Context.PushMessaging);
        Until(() => local.FollowedUid != null);
        Settle(60);
        UIToast toast = Assert.IsType<UIToast>(UIToast.Current);
        while (toast.shown != null)
            toast.Step(UIToast.SHOW_SECONDS);

        var replies = new List<bool>();
        Send("leader-1", replies);
        // The world's own messages (a team-mate's gift) may come between: they are stepped past.
        Until(() =>
        {
            if (toast.shown is { } shown && shown != ("From the leader", "Race at eight"))
                toast.Step(UIToast.SHOW_SECONDS);
            return toast.shown == ("From the leader", "Race at eight");
        });

        Send("leader-1", replies);
        Until(() => replies.Count == 2);
        Settle(60);
        Assert.Equal([true, false], replies);
        Assert.Single(app.pushNotificationManager.ProcessedMessages, id => id == "leader-1");
        Assert.All(app.pushNotificationManager.ProcessedMessages.Where(id => id != "leader-1"), id => Assert.StartsWith("gift-", id));
    }
}
