namespace desktop.backendlink;

/// <summary>The embedded backend could not start (its data folder cannot be written: a full disk, a read-only folder); the message says so in one line.</summary>
public sealed class BackendStartException(string message, Exception inner) : Exception(message, inner);
