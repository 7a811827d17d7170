/*
 * Installs two handlers that give failures a JSON body. One catches exceptions that escape an
 * endpoint, the other fills in error statuses that were left without a body. Both write through
 * WriteAsync, so their replies have the shape of HttpReplies.Error.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;

namespace backend.services;

/// <summary>Gives every error reply the JSON "error" body, also those no endpoint writes: unknown paths, wrong methods, failures.</summary>
internal static class ErrorReplies
{
    public static void Use(WebApplication app, ILogger logger)
    {
        app.UseExceptionHandler(failed => failed.Run(async context =>
        {
            var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
            // The exception goes to the log only; the client gets a fixed sentence, so internal
            // details stay out of the reply.
            logger.LogError(error, "{Method} {Path} failed", context.Request.Method, context.Request.Path);
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await WriteAsync(context.Response, "The request failed on the server.");
        }));
        // This runs only for 4xx and 5xx responses that have no body yet, so messages written by
        // endpoints are kept.
        app.UseStatusCodePages(async pages =>
        {
            HttpResponse response = pages.HttpContext.Response;
            // A 404 gives "Not Found."; a status without a known phrase gives "Error."
            await WriteAsync(response, ReasonPhrases.GetReasonPhrase(response.StatusCode) is { Length: > 0 } reason ? reason + "." : "Error.");
        });
    }

    private static Task WriteAsync(HttpResponse response, string message)
    {
        response.ContentType = "application/json; charset=utf-8";
        return response.WriteAsync(new System.Text.Json.Nodes.JsonObject { ["error"] = message }.ToJsonString());
    }
}
