using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>The colour set of a country's national team.</summary>
public class NationalTeamColours : TeamColours
{
    public Nationality.Country Country;

    public override Color MainColor => PrimaryColor;
}
