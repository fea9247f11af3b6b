namespace Pitwall.Client.Backend;

/// <summary>A confirmation dialog by text ids (0 = none), in the order cancel label, confirm label, text, title.</summary>
public sealed record ConfirmationRequest(int CancelLabel, int ConfirmLabel, int Text, int Title, Action? OnConfirm = null, Action? OnCancel = null)
{
    /// <summary>Literal texts for dialogs whose words are not in the string tables (sign-in errors, device facts).</summary>
    public string? TitleText { get; init; }
    public string? BodyText { get; init; }
    public string? ConfirmText { get; init; }
}
