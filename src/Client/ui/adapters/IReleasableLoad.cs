namespace Pitwall.Client.UI.Adapters;

/// <summary>An asynchronous picture load that a screen releases when it is left.</summary>
public interface IReleasableLoad
{
    void ReleaseLoad();
}
