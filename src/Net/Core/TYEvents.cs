namespace ty.core;

/// <summary>Names of the events the client delivers, locally raised and sent by the server, and the body keys it reads.</summary>
public static class TYEvents
{
    public const string CONNECTION = "connection";
    public const string CONNECTION_RESUME = "connectionResume";
    public const string CONNECTION_LOST = "connectionLost";
    public const string LOGIN = "login";
    public const string LOGIN_RESUME = "loginResume";
    public const string LOGIN_ERROR = "loginError";
    public const string LOGOUT = "logout";
    public const string ROOM_VARIABLES_UPDATE = "roomVariablesUpdate";
    public const string USER_VARIABLES_UPDATE = "userVariablesUpdate";
    public const string EXTENSION_RESPONSE = "extensionResponse";

    /// <summary>Body key of the connection id in "connection" and "connectionResume".</summary>
    public const string ID = "id";

    /// <summary>Body key of the <c>ARRAY</c> of changed variables in the two variable updates.</summary>
    public const string CHANGED_VARS = "changedVars";

    /// <summary>Body key of the game command name in "extensionResponse".</summary>
    public const string CMD = "cmd";
}
