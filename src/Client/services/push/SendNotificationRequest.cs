namespace Pitwall.Client.Services.Push;

/// <summary>A message the developer menu sends to the player's own device through the backend.</summary>
public sealed class SendNotificationRequest
{
    public string MessageId = "";
    public string Type = "";
    public string Result = "";
    public string Title = "";
    public string Body = "";
}
