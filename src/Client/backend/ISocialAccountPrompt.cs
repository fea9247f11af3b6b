
namespace Pitwall.Client.Backend;

/// <summary>The stand-in social provider's sheet: the player types an account name, or cancels.</summary>
public interface ISocialAccountPrompt
{
    /// <summary>Asks for an account of the provider; exactly one callback runs, on the main thread.</summary>
    void Ask(AuthProvider provider, Action<string> onAccount, Action onCancel);

    /// <summary>True while the sheet waits for the player.</summary>
    bool isOpen => false;
}

/// <summary>Used until a screen offers the prompt: every request is cancelled.</summary>
public sealed class NoSocialAccountPrompt : ISocialAccountPrompt
{
    public void Ask(AuthProvider provider, Action<string> onAccount, Action onCancel)
    {
        Pitwall.Engine.Log.Info("No social sign-in prompt is available; " + provider + " sign-in cancelled.", "Auth");
        onCancel();
    }
}
