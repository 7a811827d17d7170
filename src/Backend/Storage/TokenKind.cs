namespace backend.storage;

/// <summary>What a bearer token opens: the JSON database or the social account provider.</summary>
public enum TokenKind
{
    Database = 0,
    Social = 1,
}
