/*
 * Checks that a refused sign-in becomes a message the player can read. Answer replaces the HTTP
 * transport and returns a prepared response, so the status and the optional Retry-After header
 * alone decide the expected text.
 */
using System.Net;
using helper.fb;

namespace Game.Tests.Platform;

public sealed class BackendSocialAccountsTests
{
    private sealed class Answer(HttpResponseMessage response) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => Task.FromResult(response);
    }

    [Theory]
    [InlineData(HttpStatusCode.Unauthorized, null, "Wrong name or password.")]
    [InlineData(HttpStatusCode.TooManyRequests, 60, "Too many wrong passwords: try again in 60 seconds.")]
    [InlineData(HttpStatusCode.TooManyRequests, null, "Too many wrong passwords: try again later.")]
    public void A_refused_sign_in_tells_the_player_why(HttpStatusCode status, int? retryAfter, string message)
    {
        var response = new HttpResponseMessage(status);
        // Without a value the header stays unset, which must give the wording "try again later"
        // instead of a number of seconds.
        if (retryAfter is int seconds)
        {
            response.Headers.RetryAfter = new System.Net.Http.Headers.RetryConditionHeaderValue(TimeSpan.FromSeconds(seconds));
        }
        // Nothing has to listen at this address, because the stub handler answers before any
        // connection is made.
        var accounts = new BackendSocialAccounts(new HttpClient(new Answer(response)), () => "http://127.0.0.1:1");

        var signIn = accounts.SignIn("Ann", "secret-1");
        Assert.True(signIn.WaitUntilDone(TimeSpan.FromSeconds(10)));
        Assert.Equal(message, signIn.Error);
    }
}
