using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Seasons;

[Collection(Text.TextStateCollection.NAME)]
public sealed class SeasonCountdownTests
{
    [Fact]
    public void The_new_season_countdown_takes_a_new_text_only_when_its_words_change_and_allocates_nothing_meanwhile()
    {
        using var driver = new FrameDriver();
        using var texts = new Text.TextState(realAssets: true, driver: driver);
        Localisation.Start();
        Label label = new GameObject("Countdown").AddComponent(new Label());
        TimeSpan start = new(2, 5, 10, 3);
        SeasonScreen.SetTimeLeft(label, start);
        string shown = label.Text;
        Assert.Equal(GameUtility.FormatTimeSpan(start), shown);
        Assert.NotEqual("", shown);

        // Each second of the same day and hour reads the same: the label keeps its very text. Another test may take
        // from the shared text builders meanwhile, so the quietest of a few windows is the one judged.
        var windows = new List<long>();
        for (int window = 0; window < 5 && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int second = 0; second < 600; second++)
                SeasonScreen.SetTimeLeft(label, start - TimeSpan.FromSeconds(second));
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Same(shown, label.Text);
        Assert.True(windows[^1] == 0, "bytes allocated in each window: " + string.Join(", ", windows));

        SeasonScreen.SetTimeLeft(label, new TimeSpan(0, 0, 42));
        Assert.Equal(GameUtility.FormatTimeSpan(new TimeSpan(0, 0, 42)), label.Text);
        // Time past the end reads as none left.
        SeasonScreen.SetTimeLeft(label, TimeSpan.FromSeconds(-5));
        Assert.Equal(GameUtility.FormatTimeSpan(TimeSpan.Zero), label.Text);
    }
}
