using helper.firebase;

namespace helper.fb;

/// <summary>The social account service: sign in with a name and password, or create an account.</summary>
public interface ISocialAccounts
{
    CloudOperation<SocialAccount> SignIn(string name, string password);

    CloudOperation<SocialAccount> Register(string name, string password);
}
