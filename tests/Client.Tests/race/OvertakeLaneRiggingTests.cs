namespace Pitwall.Client.Tests.Race;

/// <summary>The licence races' scripted overtakes: the lanes are laid out so the chosen one gives the scripted outcome.</summary>
public sealed class OvertakeLaneRiggingTests
{
    [Theory]
    // A pass: the chosen lane is free, the defended count kept on the other lanes in order.
    [InlineData(new[] { true, false, false }, 0, true, new[] { false, true, false })]
    [InlineData(new[] { true, true, true }, 1, true, new[] { true, false, true })]
    [InlineData(new[] { false, false, false }, 2, true, new[] { false, false, false })]
    [InlineData(new[] { false, true, false }, 1, true, new[] { true, false, false })]
    // A block: the chosen lane is defended, then the rest of the count in order.
    [InlineData(new[] { false, true, false }, 2, false, new[] { false, false, true })]
    [InlineData(new[] { false, false, false }, 0, false, new[] { true, false, false })]
    [InlineData(new[] { true, true, false }, 2, false, new[] { true, false, true })]
    public void The_chosen_lane_comes_out_as_the_script_says(bool[] lanes, int chosen, bool succeeds, bool[] expected)
    {
        OvertakeDialogBox.RigLanes(lanes, chosen, succeeds);
        Assert.Equal(expected, lanes);
        Assert.Equal(!succeeds, lanes[chosen]);
    }
}
