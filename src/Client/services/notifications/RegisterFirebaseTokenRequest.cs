namespace Pitwall.Client.Services.Notifications
{
    /// <summary>The body of "notifications-registerfirebasetoken".</summary>
    public class RegisterFirebaseTokenRequest
    {
        public string Token = "";
    }
}
