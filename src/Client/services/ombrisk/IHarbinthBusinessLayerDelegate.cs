namespace Pitwall.Client.Services.Ombrisk;

/// <summary>What the session layer reports, through the game.</summary>
public interface IHarbinthBusinessLayerDelegate
{
    void ReportInitEvent();

    void ReportClientInitEvent();

    void ReportMatchEvent();

    void ReportSessionEvent(long seconds);
}
