/*
 * Carries the six colours of one set as plain data, each white until assigned.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>A team colour set (also a livery's colours).</summary>
public class TeamColours : BaseCosmetic
{
    public Color PrimaryColor = Color.White;
    public Color SecondaryColor = Color.White;
    public Color TertiaryColor = Color.White;
    public Color TrimColor = Color.White;
    public Color FontColor = Color.White;
    public Color SponsorsColor = Color.White;

    /// <summary>
    /// Virtual, so a derived set can supply another main colour.
    /// </summary>
    public virtual Color MainColor => PrimaryColor;
}
