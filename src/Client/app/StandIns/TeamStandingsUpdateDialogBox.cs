/// <summary>
/// Stand-in for the team standings update shown after a level-up; the teams screens bring it. Until then the
/// sequence goes straight on to its close action.
/// </summary>
public static class TeamStandingsUpdateDialogBox
{
    public static void Show(Action? onClose)
    {
        Pitwall.Engine.Log.Info("Team standings update after a level-up (stand-in)");
        onClose?.Invoke();
    }
}
