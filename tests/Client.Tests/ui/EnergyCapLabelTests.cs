/*
 * Starts the whole client and inspects the top bar on each callback until the season screen is up.
 * Faults are collected and asserted at the end, so a failure lists every bad frame.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.UI;

/// <summary>The top bar's energy number and its cap, frame by frame from a start on the whole client.</summary>
public sealed class EnergyCapLabelTests : OwnBackendClientTestBase
{
    public EnergyCapLabelTests() : base("Counter") { }

    [Fact]
    public void From_the_first_frame_it_shows_the_energy_number_stands_beside_its_cap_with_no_space_between()
    {
        var lonely = new List<string>();
        int frames = 0, shown = 0;
        StartInFakeTeam(app =>
        {
            frames++;
            UITopBar? top = UIManager.instance?.navigation?.topBar;
            // Frames before the label exists, is active and has text are passed over.
            if (top?.energyWidget?.m_Label is { } value && top.m_EnergyCapLabel is { } cap && value.GameObject.ActiveInHierarchy && value.Text.Length > 0)
            {
                shown++;
                int capacity = NavigationData.Source.EnergyCapacity;
                if (cap.Text != "/" + capacity || value.Text.Trim() != value.Text || !cap.GameObject.ActiveInHierarchy)
                    lonely.Add("frame " + frames + ": '" + value.Text + "' '" + cap.Text + "'");
            }
            // Requiring over 30 inspected frames keeps the test from passing without having
            // looked.
            return UIManager.instance?.currentScreen is SeasonScreen && shown > 30;
        });
        Assert.Empty(lonely);
    }
}
