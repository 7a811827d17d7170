using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>Map content packages: HEAD for the size, GET for the download (ranges allowed).</summary>
internal static class ContentEndpoints
{
    public static void Map(WebApplication app, ServiceContext context) =>
        app.MapMethods("/content/{key}.zip", ["GET", "HEAD"], (string key) =>
            context.Content.TryGet(key, out string file)
                ? Results.File(file, "application/zip", key + ".zip", enableRangeProcessing: true)
                : HttpReplies.Error(StatusCodes.Status404NotFound, "Unknown content package."));
}
