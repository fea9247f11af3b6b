namespace Pitwall.Client.Data.Player;

/// <summary>What the player data asks of the navigation frame: its widgets re-read values and reward flights land on them.</summary>
public interface IPlayerDataDisplay
{
    /// <summary>Every currency widget and the XP widget re-read their values.</summary>
    void RefreshFinanceWidgets();

    /// <summary>The widget of one currency (the XP widget for XP) re-reads its value.</summary>
    void RefreshFinanceWidget(UserData.CurrencyType type);

    void UpdateProtectionWidget();

    void RefreshBlockTokens();

    void RefreshProfilePicture();

    /// <summary>The bottom bar recounts its badges; the player-details widget of the current screen refreshes its gift and announcement badges.</summary>
    void RefreshNotificationBadges();

    /// <summary>
    /// The XP widget's animated count to a reply's XP; when done it stores XP and level in the game data and the
    /// level in the profile and shows the level-up dialog. Without a widget the values are stored at once.
    /// </summary>
    void AnimateXPWidget(UserData data, XP.XPResponse xp);

    /// <summary>A currency flight (amount, currency, start transform or null, completion).</summary>
    void TriggerCurrencyParticles(int amount, UserData.CurrencyType currency, object? start, Action? done);

    /// <summary>An XP flight of the reply's gain from a start transform or null.</summary>
    void TriggerXPParticles(XP.XPResponse xp, object? start);

    /// <summary>A counter flight (amount to add, current value, particle type, start transform or null, completion).</summary>
    void TriggerNonCurrencyParticles(int amount, int current, NonCurrencyParticle type, object? start, Action? done);
}
