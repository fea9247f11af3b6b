namespace Pitwall.Client.Application;

/// <summary>How the host runs the session; nobody watches a run with the unattended flags set.</summary>
public sealed class SessionSettings
{
    /// <summary>A new player gets a generated name and the offered picture at once.</summary>
    public bool ChooseUnattended { get; set; }

    /// <summary>A player who must pick a team joins the first one offered.</summary>
    public bool JoinUnattended { get; set; }
}
