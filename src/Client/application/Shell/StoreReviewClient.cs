namespace Pitwall.Client.Application.Shell;

/// <summary>Stand-in for the store's in-app review service: there is no store on a desktop, so it logs and reports done.</summary>
public class StoreReviewClient
{
    /// <summary>How many review prompts were launched (the developer console and tests read it).</summary>
    public int PromptsLaunched { get; private set; }

    /// <summary>Asks for the review information; the callback gets false on an error.</summary>
    public virtual void RequestReviewInfo(Action<bool> onInfo) => onInfo(true);

    /// <summary>Shows the review prompt and reports when it is closed.</summary>
    public virtual void LaunchReview(Action onFinished)
    {
        PromptsLaunched++;
        Pitwall.Engine.Log.Info("Store review prompt (stand-in): done.", "Review");
        onFinished();
    }
}
