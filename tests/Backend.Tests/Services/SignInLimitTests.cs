/*
 * Drives the login endpoint over HTTP until its two limits answer 429, one for the account and one
 * for the client's address. The test registers two accounts, uses up the first one's allowance,
 * moves the fixture's clock forward to earn a try back, then guesses at unknown names until the
 * address is refused as well. The steps share one server and what it has counted so far, so their
 * order matters.
 */
using System.Net;
using System.Text.Json.Nodes;
using backend.social;
using backend.tests.support;

namespace backend.tests.services;

public sealed class SignInLimitTests(ServicesFixture services) : IClassFixture<ServicesFixture>
{
    private async Task<HttpResponseMessage> PostAsync(string path, string name, string password) =>
        await services.SendAsync(HttpMethod.Post, path, null, new JsonObject { ["name"] = name, ["password"] = password }.ToJsonString());

    [Fact]
    public async Task Wrong_passwords_are_limited_per_account_and_per_address_with_a_429_that_says_when_to_try_again()
    {
        (await PostAsync("social/register", "Ann", "secret-1")).Dispose();
        (await PostAsync("social/register", "Bob", "secret-2")).Dispose();

        for (int i = 0; i < SignInLimiter.AccountBurst; i++)
        {
            using var wrong = await PostAsync("social/login", "Ann", "guess-" + i);
            Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        }
        // Past the account's limit even the right password waits; another account from the same address does not.
        using (var limited = await PostAsync("social/login", "ANN", "secret-1"))
        {
            // The name went out in capitals, so this also shows that tries are counted without
            // regard to case.
            Assert.Equal((HttpStatusCode)429, limited.StatusCode);
            Assert.Equal(SignInLimiter.AccountRefill, limited.Headers.RetryAfter!.Delta);
            Assert.Contains("try again in 60 seconds", await limited.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using (var bob = await PostAsync("social/login", "Bob", "secret-2"))
            Assert.Equal(HttpStatusCode.OK, bob.StatusCode);

        // Moving the clock by one refill earns a try back without a real wait.
        services.Clock.Now += SignInLimiter.AccountRefill;
        using (var ann = await PostAsync("social/login", "Ann", "secret-1"))
            Assert.Equal(HttpStatusCode.OK, ann.StatusCode);

        // Guessing across many names runs into the address's limit, which then holds for every account.
        int tries = 0;
        HttpStatusCode status;
        // Each guess uses a new name, so only the address's count can grow to its limit. The bound
        // on tries ends the loop when no limit answers: a burst of 3 would allow 4 guesses.
        do
        {
            using var guess = await PostAsync("social/login", "nobody" + tries++, "guess");
            status = guess.StatusCode;
        }
        while (status == HttpStatusCode.Unauthorized && tries <= SignInLimiter.AddressBurst);
        Assert.Equal((HttpStatusCode)429, status);
        using (var bob = await PostAsync("social/login", "Bob", "secret-2"))
            Assert.Equal((HttpStatusCode)429, bob.StatusCode);
    }
}
