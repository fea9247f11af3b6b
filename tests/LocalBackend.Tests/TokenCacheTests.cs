using Pitwall.LocalBackend.Auth;

namespace Pitwall.LocalBackend.Tests;

/// <summary>An id token already checked once is trusted again only as the full check would trust it.</summary>
public class TokenCacheTests
{
    [Fact]
    public void A_checked_token_still_expires_still_needs_its_account_and_is_kept_only_by_its_exact_text()
    {
        var clock = new ServerClock(TimeSpan.Zero);
        var accounts = new HashSet<string> { "alice", "bob" };
        var tokens = new TokenService(TestBackend.NewDirectory(), clock, "project", TimeSpan.FromHours(1), uid => accounts.Contains(uid));
        string alice = tokens.CreateIdToken("alice", "custom");
        string bob = tokens.CreateIdToken("bob", "custom");
        Assert.Equal("alice", tokens.ValidateIdToken(alice));
        Assert.Equal("bob", tokens.ValidateIdToken(bob));

        // One character changed in the signature is another text: checked afresh, and refused.
        string tampered = alice[..^2] + (alice[^2] == 'A' ? 'B' : 'A') + alice[^1];
        Assert.Null(tokens.ValidateIdToken(tampered));

        accounts.Remove("bob");
        Assert.Null(tokens.ValidateIdToken(bob));

        clock.Shift(TimeSpan.FromMinutes(59));
        Assert.Equal("alice", tokens.ValidateIdToken(alice));
        clock.Shift(TimeSpan.FromMinutes(2));
        Assert.Null(tokens.ValidateIdToken(alice));
    }

    [Fact]
    public void Tokens_past_the_kept_number_are_still_checked_and_accepted()
    {
        var tokens = new TokenService(TestBackend.NewDirectory(), new ServerClock(TimeSpan.Zero), "project", TimeSpan.FromHours(1));
        var issued = Enumerable.Range(0, TokenService.MAX_VERIFIED_TOKENS + 10).Select(i => tokens.CreateIdToken("user" + i, "custom")).ToList();
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < issued.Count; i++)
                Assert.Equal("user" + i, tokens.ValidateIdToken(issued[i]));
    }
}
