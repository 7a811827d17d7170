namespace helper.network;

/// <summary>Where a polled web request stands.</summary>
public enum HttpRequestStatus
{
    /// <summary>Still running; poll again next frame.</summary>
    InProgress = 0,

    /// <summary>The server answered (any status code).</summary>
    Completed = 1,

    /// <summary>No answer: the host could not be reached, the connection broke or the body was too large.</summary>
    NetworkError = 2,

    /// <summary>No answer within the request's time-out.</summary>
    TimedOut = 3,

    /// <summary>Given up by the caller before it finished.</summary>
    Aborted = 4,
}
