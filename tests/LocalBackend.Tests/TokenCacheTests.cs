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
        // A token is checked as a whole text and as a slice of the header it came in; both must agree at every step.
        void Check(string? expected, string token)
        {
            Assert.Equal(expected, tokens.ValidateIdToken(token));
            Assert.Equal(expected, tokens.ValidateIdToken(("Bearer " + token).AsSpan(7)));
        }
        Check("alice", alice);
        Check("bob", bob);

        // One character changed in the signature is another text: checked afresh, and refused.
        string tampered = alice[..^2] + (alice[^2] == 'A' ? 'B' : 'A') + alice[^1];
        Check(null, tampered);
        Check(null, alice[..^1]);

        accounts.Remove("bob");
        Check(null, bob);

        clock.Shift(TimeSpan.FromMinutes(59));
        Check("alice", alice);
        clock.Shift(TimeSpan.FromMinutes(2));
        Check(null, alice);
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
