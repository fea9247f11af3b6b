/*
 * Tests the link widget alone, without a screen, against a sign-in service that the test controls.
 * The constructor attaches a context whose session holds m_Auth; a test sets m_Auth.Answer, builds
 * the widget and clicks its button. The outcome is read from the request count, the widget's
 * linked state and whether the button can still be pressed.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.UI;

public sealed class SocialLinkTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly LinkingAuth m_Auth = new();

    public SocialLinkTests() => new ClientContext(m_Driver.Loop) { Widgets = new FakeWidgetSession { Auth = m_Auth } }.Attach();

    public void Dispose()
    {
        m_Driver.Dispose();
    }

    /// <summary>Answers a link request the way the test says, and remembers whether it is linked.</summary>
    internal sealed class LinkingAuth : BaseAuthenticationService
    {
        /// <summary>
        /// Nothing in this class sets it after a successful link; the test's Answer has to do so,
        /// or the account goes on counting as unlinked.
        /// </summary>
        public bool Linked;
        public int Requests;
        /// <summary>
        /// Receives the success, error and cancel callbacks of a link request and decides which to
        /// call. While it is null a request is counted but gets no reply.
        /// </summary>
        public Action<Action?, Action<string>?, Action?>? Answer;

        /// <summary>
        /// Linked concerns Facebook only; asking about another provider gives false even when it is
        /// set.
        /// </summary>
        public override bool IsProviderLinked(AuthProvider provider) => provider == AuthProvider.Facebook && Linked;

        public override void LinkFacebookAuthentication(Action? success, Action<string>? error, Action? cancel)
        {
            Requests++;
            Answer?.Invoke(success, error, cancel);
        }

        /// <summary>
        /// The remaining overrides report success at once, or do nothing, so that only the link
        /// request can vary between tests.
        /// </summary>
        public override void CheckAlreadyLoggedIn(Action<bool> callback) => callback(true);
        public override void AnonymousAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void FacebookAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void GoogleAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void LinkGoogleAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override bool IsOtherSocialProviderLinked(AuthProvider provider) => false;
        public override void Logout(Action? callback) => callback?.Invoke();
        public override void Unlink(AuthProvider provider, Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void DeleteAccount(Action? callback) => callback?.Invoke();
        public override void ReauthenticateUser(Action? success, Action<string>? error) => success?.Invoke();
        public override void CheckFacebookStatus() { }
    }

    /// <summary>
    /// The ActionButton is fetched after Setup and is not added here, so it has to come from the
    /// widget itself.
    /// </summary>
    private static (UIFacebookLinkWidget Widget, ActionButton Button) Widget()
    {
        var go = new GameObject("Link");
        var widget = go.AddComponent(new UIFacebookLinkWidget());
        widget.Setup();
        return (widget, go.GetComponent<ActionButton>()!);
    }

    [Fact]
    public void The_button_links_once_and_is_not_pressable_when_the_account_is_linked()
    {
        // Linked is set before success is called, so a widget that asks for the state inside that
        // callback already sees the account as linked.
        m_Auth.Answer = (success, _, _) => { m_Auth.Linked = true; success?.Invoke(); };
        var (widget, button) = Widget();
        Assert.True(button.Interactable);
        button.Click();
        Assert.Equal(1, m_Auth.Requests);
        Assert.True(widget.isLinked);
        Assert.False(button.Interactable);
        // The second click has to be swallowed by the disabled button: the count stays at 1, so no
        // further request reaches the service.
        button.Click();
        Assert.Equal(1, m_Auth.Requests);
    }

    /// <summary>
    /// Error and cancel take separate callbacks but must end in the same state: not linked, and a
    /// button that allows another try.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_or_cancelled_link_leaves_the_button_pressable(bool fails)
    {
        m_Auth.Answer = (_, error, cancel) =>
        {
            if (fails)
                error?.Invoke("The sign-in was refused.");
            else
                cancel?.Invoke();
        };
        var (widget, button) = Widget();
        button.Click();
        Assert.False(widget.isLinked);
        Assert.True(button.Interactable);
    }
}
