/*
 * Connects two chat calls to the world code: sending a team message and claiming a chat card's
 * reward. Both run in the call's transaction for the signed-in uid, and the team id is passed on
 * exactly as the client sent it.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"chat-" functions: a member writes in his team's chat, or claims the reward of a chat card.</summary>
public sealed class ChatFunctions : IFunctionGroup
{
    public sealed class SendMessageRequest
    {
        public string TeamId = "";
        public long LocalSentTimestamp;
        public string Message = "";
    }

    public sealed class ClaimNotificationRewardRequest
    {
        public int Notification;
        public long Timestamp;
        public string TeamId = "";
    }

    /// <summary>The stored message; the client does not read it.</summary>
    public sealed class SendMessageResponse
    {
        public long Timestamp;
    }

    public void Register(FunctionRegistry registry)
    {
        // Neither call is marked as writing, so a refusal can be answered from a snapshot without
        // waiting for the writer.
        registry.Add<SendMessageRequest, SendMessageResponse>(FunctionNames.CHAT_SUBMIT_TEAM_MESSAGE, Submit);
        registry.Add<ClaimNotificationRewardRequest, JsonObject>(FunctionNames.CHAT_CLAIM_NOTIFICATION_REWARDS, Claim);
    }

    private static SendMessageResponse Submit(FunctionContext c, SendMessageRequest request)
    {
        JsonObject stored = ChatMessages.Submit(c.Transaction, c.RequireUid, request.TeamId, request.LocalSentTimestamp, request.Message);
        // The timestamp is read back from the stored message, not copied from the client's
        // LocalSentTimestamp.
        return new SendMessageResponse { Timestamp = TeamWorld.Long(stored, "Timestamp") };
    }

    /// <summary>
    /// The object from ClaimVip is the whole reply, with no wrapper around it.
    /// </summary>
    private static JsonObject Claim(FunctionContext c, ClaimNotificationRewardRequest request) =>
        ChatEvents.ClaimVip(c.Transaction, c.RequireUid, request.TeamId, request.Notification, request.Timestamp);
}
