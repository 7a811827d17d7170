/*
 * Serves one fixed HTML page that tells players what the game stores and how to remove it. The
 * text is built once, when the class is initialised, and the same string answers each request. It
 * uses nothing from the request or the service context, so it needs no token and does not vary
 * with the server's settings.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>The privacy page the game's settings open: what is stored, where, and how to delete it.</summary>
internal static class PrivacyEndpoints
{
    /// <summary>
    /// The content type names UTF-8, matching the charset declared in the page itself.
    /// </summary>
    public static void Map(WebApplication app) =>
        app.MapGet("/privacy", () => Results.Content(Page, "text/html; charset=utf-8"));

    /// <summary>
    /// The page makes statements about other code: file names, what is encrypted, how passwords are
    /// kept and what account deletion removes. A change to any of those must be carried over here
    /// by hand, as nothing ties them together. In this interpolated raw string a single brace opens
    /// an expression, so the literal braces of the style rule are written as small string
    /// expressions. The indentation of the closing quotes is stripped from each line, so no line of
    /// text may be indented less than they are.
    /// </summary>
    private static readonly string Page = $"""
        <!DOCTYPE html>
        <html lang="en">
        <head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>Bingo: privacy</title>
        <style>body{"{"}font-family:sans-serif;max-width:42em;margin:2em auto;padding:0 1em;line-height:1.5{"}"}</style></head>
        <body>
        <h1>Privacy</h1>
        <p>Bingo keeps only what it needs to let you play and keep your progress. Nothing it stores is sold
        or shared.</p>
        <h2>On your computer</h2>
        <p>In the game's data folder ({WebUtility.HtmlEncode("$XDG_DATA_HOME/bingo")} on Linux, or the folder named
        with <code>--data-dir</code>):</p>
        <ul>
        <li><code>data.sav</code> (and its backup <code>data.sav.bak</code>): your player record, encrypted: name,
        avatar, player id, gems, credits, powerups, level and XP, map and puzzle progress, bonus days and match statistics;</li>
        <li><code>prefs.json</code>: settings such as sound and music, your player id and name, and which kind of account you use;</li>
        <li><code>cloud_user.dat</code>: the anonymous identity this device uses for the cloud save, encrypted;</li>
        <li>the analytics events (what you played and collected, with counts), which are also sent to the game's
        server when it is set up to collect them, and <code>bingo.log</code>, a technical log for troubleshooting;</li>
        <li>the folder <code>backend</code> when the game runs its own server: its database holds the same records
        for this computer only.</li>
        </ul>
        <h2>On the game's server</h2>
        <ul>
        <li>During a match: your player name, avatar and id, and your tickets and daubs, for as long as the match runs.</li>
        <li>With a social account: its name, e-mail address (if you gave one) and a salted hash of the password,
        never the password itself; your player record under the account's id, so you can play on another computer;
        and the invitations you send.</li>
        <li>Sign-in tokens, which expire on their own.</li>
        </ul>
        <h2>Deleting your data</h2>
        <p>In the game, open the settings menu and choose <em>Delete account</em>: it removes your cloud record and every
        preference on this computer and starts the game afresh. To remove everything from this computer, also
        delete the game's data folder. A server operator can remove a social account on request.</p>
        </body>
        </html>
        """;
}
