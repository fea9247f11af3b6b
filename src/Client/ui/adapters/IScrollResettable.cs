namespace Pitwall.Client.UI.Adapters;

/// <summary>A scroll view a screen puts back at the start of its content (horizontal 0, vertical 1) on entry.</summary>
public interface IScrollResettable
{
    void ResetToStart();
}
