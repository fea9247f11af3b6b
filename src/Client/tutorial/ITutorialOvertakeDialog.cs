namespace Pitwall.Client.Tutorial;

/// <summary>What the tutorial reads of the overtake dialog: whether it has shown its lane result.</summary>
public interface ITutorialOvertakeDialog
{
    bool LaneResultShown { get; }
}
