using Pitwall.Engine;

namespace Pitwall.Client.Social.Inbox;

/// <summary>Base of the inbox rows: the time by which the rows are ordered, newest first.</summary>
public abstract class UINewsItemBase : Component
{
    public long Timestamp;
}
