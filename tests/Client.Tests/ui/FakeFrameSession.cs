
namespace Pitwall.Client.Tests.UI;

/// <summary>The frame widgets' session as the test describes it, recording what was opened.</summary>
public sealed class FakeFrameSession : IFrameSession
{
    public GiftManager? Gifts { get; set; }
    public Action<int> OnLevelUp { get; set; } = static _ => { };
    public List<string> Opened { get; } = new();

    public void OpenStore(UserData.CurrencyType currency) => Opened.Add("store " + currency);
    public void ShowProtectionDialog() => Opened.Add("protection");
    public void ShowLevelUpDialog(XP.XPResponse xp) => OnLevelUp(xp.Level);
}
