/*
 * Looks up the running loop's audio service on every access, and throws when there is none.
 */
namespace Pitwall.Engine;

/// <summary>Static view of the current loop's audio, for game code.</summary>
public static class Audio
{
    private static AudioService Current => GameLoop.Current?.Audio
        ?? throw new InvalidOperationException("No game loop is running to play sound with.");

    public static AudioSource Music => Current.Music;
    public static AudioSource Effects => Current.Effects;
    public static bool IsAudible => Current.IsAudible;

    /// <summary>
    /// The service clamps what is set to 0..1 and takes NaN as 0, so 1.5 reads back as 1.
    /// </summary>
    public static float MasterVolume
    {
        get => Current.MasterVolume;
        set => Current.MasterVolume = value;
    }
}
