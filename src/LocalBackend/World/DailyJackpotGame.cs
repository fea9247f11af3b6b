namespace Pitwall.LocalBackend.World;

/// <summary>The daily jackpot game the player's "MiniGames" document keeps under "DailyJackpotMinigame".</summary>
public sealed class DailyJackpotGame
{
    public bool Active;
    public int[] DrawedCards = [];
    public long Timestamp;
    public int Revives;
}
