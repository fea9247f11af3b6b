/// <summary>
/// Stand-in for the gift choice after a gift roll; the gifts screens bring it. It closes at once, so the roll
/// cycle goes on.
/// </summary>
public static class GiftingDialogBox
{
    public static void Show(Action? onClose, GiftManager.GiftOption[]? options)
    {
        Pitwall.Engine.Log.Info("Gift choice of " + (options?.Length ?? 0) + " team-mates (stand-in)");
        onClose?.Invoke();
    }
}
