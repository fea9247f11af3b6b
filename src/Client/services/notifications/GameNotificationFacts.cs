
/*
 * Answers the scheduler's questions from the live game objects, reading them anew at each call and
 * storing nothing. Where there is no running game instance, the nullable facts come back as null,
 * which tells the scheduler that there is nothing to announce. Event timestamps go through
 * ServerTime's correction so that they can be compared with Now, which comes from the same clock.
 */
namespace Pitwall.Client.Services.Notifications;

/// <summary>The schedule's facts read from the running game: its data objects, managers and the corrected clock.</summary>
public sealed class GameNotificationFacts : INotificationFacts
{
    public DateTime Now => ServerTime.LocalNow();

    public bool GameActiveAndReady => Game.IsActiveAndReady;

    public bool MainTutorialFinished => Game.instance?.tutorialManager.MainTutorialFinished == true;

    public IReadOnlyList<RaceFact?>? Races
    {
        get
        {
            SeasonsData? seasons = Game.instance?.SeasonsData;
            if (seasons?.PlayerSeason == null || seasons.CombinedRaces.Count == 0)
                return null;
            // Missing races stay in the list as null, so positions still match the season's
            // combined list.
            return seasons.CombinedRaces.Select(r => r == null ? (RaceFact?)null
                : new RaceFact(r.Finished, ServerTime.GetCorrectedLocalTimeOffset(r.RaceStartTimestamp), r.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace)).ToList();
        }
    }

    /// <summary>
    /// The pattern also fails when there is no game, so null covers both that case and energy that
    /// is not counting down.
    /// </summary>
    public TimeSpan? EnergyFullIn =>
        Game.instance?.energyManager is { RefillState: EnergyManager.RefillEnergyState.Countdown } energy ? energy.GetTimestampToFullyClaimed() : null;

    public TimeSpan? TutorialEnergyIn =>
        Game.instance is { tutorialManager.ShowTutorialEnergyNotification: true, energyManager: { RefillState: EnergyManager.RefillEnergyState.Countdown } energy }
            ? energy.TimespanToClaim : null;

    public DateTime? NextSaleStart => Game.instance?.storeManager.NextScheduledSaleTime();

    public DateTime? NextSimulatorStart => Game.instance?.SimulatorData?.GetNextSimulatorEventStartTime();

    /// <summary>
    /// A running event is preferred and the next one is the fallback; null is left when neither
    /// exists.
    /// </summary>
    public DateTime? SimulatorEventEnd =>
        (Game.instance?.SimulatorData is { } data ? data.GetSimulatorEvent() ?? data.NextSimEvent : null) is { } e
            ? ServerTime.GetCorrectedLocalTimeOffset(e.EndTimestamp) : null;

    public DateTime? SimulatorToCollectEnd =>
        Game.instance?.SimulatorData?.GetSimulatorEventToCollect() is { } e ? ServerTime.GetCorrectedLocalTimeOffset(e.EndTimestamp) : null;

    public JackpotFact? Jackpot =>
        Game.instance?.UserData.minigamesData?.DailyJackpotMinigame is { } j
            ? new JackpotFact(ServerTime.GetCorrectedLocalTimeOffset(j.Timestamp), j.Active) : null;

    public string Localise(LocId id) => Localisation.Localise(id);

    /// <summary>
    /// An empty range gives -1, which is not a usable index, without asking for a random number.
    /// </summary>
    public int RandomIndex(int length) => length <= 0 ? -1 : RandomUtility.GetRandom(0, length);

    /// <summary>
    /// Show takes button, text, title, the reverse of the order here. If the UI or the dialog is
    /// not there, nothing is shown and the caller is not told.
    /// </summary>
    public void ShowPermissionDialog(LocId title, LocId text, LocId button) =>
        UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, LocId.None, null, button, text, title);
}
