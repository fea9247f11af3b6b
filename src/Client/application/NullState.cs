namespace Pitwall.Client.Application;

/// <summary>The game state from the creation of a session until play starts.</summary>
public class NullState : GameState
{
    public override State type => State.Null;
}
