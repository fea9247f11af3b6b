/// <summary>Stand-in for the offer dialog; the store brings it. Its cancel action runs at once, as if declined.</summary>
public static class BundleDialogBox
{
    public static void ShowStarterPack() => Pitwall.Engine.Log.Info("Starter pack offer (stand-in)");

    /// <summary>The one-plus-one bundle offered on a live lap without energy: declined at once.</summary>
    public static void ShowOnePlusOne(Action? onCancel)
    {
        Pitwall.Engine.Log.Info("One-plus-one bundle offer (stand-in)");
        onCancel?.Invoke();
    }
}
