namespace helper.fb;

/// <summary>The permission set a Facebook login asks for.</summary>
public enum LoginType
{
    READ = 0,
    READ_WITH_USER_FRIENDS = 1,
    PUBLISH = 2,
}
