using backend.game;
using System.Net;
using backend.content;
using backend.social;
using backend.storage;

namespace backend.services;

/// <summary>What the HTTP endpoints share: the options, the stores and the game server's bound address.</summary>
public sealed class ServiceContext(
    BackendOptions options,
    TokenStore tokens,
    JsonTreeStore tree,
    AccountStore accounts,
    AppRequestStore appRequests,
    ContentPackages content,
    Func<IPEndPoint?> gameEndPoint,
    FairArchive? fair = null,
    AnalyticsStore? analytics = null)
{
    /// <summary>The users' analytics events; null when this process keeps none.</summary>
    public AnalyticsStore? Analytics { get; } = analytics;

    /// <summary>The finished matches of this process's game server; null when it runs none.</summary>
    public FairArchive? Fair { get; } = fair;

    public BackendOptions Options { get; } = options;
    public TokenStore Tokens { get; } = tokens;
    public JsonTreeStore Tree { get; } = tree;
    public AccountStore Accounts { get; } = accounts;
    public AppRequestStore AppRequests { get; } = appRequests;
    public ContentPackages Content { get; } = content;

    /// <summary>In a cluster, the live silos' game servers ("host:port"), this silo's among them; null in one process.</summary>
    public Func<IReadOnlyList<string>>? GameServers { get; init; }
    /// <summary>Wrong passwords at the social sign-in, counted per account and per address.</summary>
    public SignInLimiter SignIns { get; } = new(options.Clock);

    /// <summary>The game server's bound end point, or null when this process runs none.</summary>
    public IPEndPoint? GameEndPoint => gameEndPoint();
}
