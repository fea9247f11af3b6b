namespace Pitwall.Engine.Platform;

/// <summary>A notification channel the app registered (id, name, importance, description).</summary>
public sealed record NotificationChannel(string Id, string Name, int Importance, string Description);
