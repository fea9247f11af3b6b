using System.Text;

namespace Pitwall.Client.Tests.Common;

public class AllocationTests
{
    // A pool of its own: other tests taking from the global pool at the same moment would make it grow.
    private static readonly GameUtility.StringBuilderPool s_Pool = new();

    private static void WriteFrameTexts(StringBuilder sb)
    {
        GameUtility.StringBuilderWrapper w = s_Pool.GetBuilderSafe();
        GameUtility.Append(w.stringBuilder, 1_234_567, 1);
        GameUtility.AppendWithSign(w.stringBuilder, 42, 3);
        GameUtility.AppendMoney(w.stringBuilder, -12_345L);
        GameUtility.AppendXPAbbreviation(w.stringBuilder, 99_950);
        GameUtility.AppendNumberMode(w.stringBuilder, 2_500_000_000L, GameUtility.NumberMode.PlayerStat);
        GameUtility.GetLapTimeText(ref sb, 65.25f, false);
        GameUtility.GetGapTimeText(ref sb, -1.5f);
        sb.Length = 0;
        s_Pool.ReturnBuilderWrapper(w);
    }

    [Fact]
    public void CountersAndTimersAllocateNothingOnceWarm()
    {
        var sb = new StringBuilder(256);
        for (int i = 0; i < 100; i++)
            WriteFrameTexts(sb);

        // The runtime may still be settling its compiled code in the first window on a loaded machine; a call that
        // allocates would allocate in every window, so the quietest of a few is the one to judge.
        var windows = new List<long>();
        for (int window = 0; window < 5 && (windows.Count == 0 || windows[^1] != 0); window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
                WriteFrameTexts(sb);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "bytes allocated in each window: " + string.Join(", ", windows));
    }
}
