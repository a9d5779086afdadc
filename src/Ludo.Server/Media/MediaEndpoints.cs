/*
 * Maps the HTTP routes for avatars, for document uploads and for reading stored documents back.
 * The upload routes share UploadAsync, which runs the cheap header checks first, identifies the
 * caller, takes an in-flight slot, streams the form and lets UploadStore commit the picture under
 * the daily quota. The caller comes from the bearer header or, failing that, from a form field,
 * which is known only after the body has been read. Slots and the partial file are given up in one
 * finally block, whatever the outcome. Failures detected here are answered as JSON with an "error"
 * text, except on the two GET routes, which answer a bare 404.
 */
using Ludo.Server.Accounts;
using Ludo.Server.Config;
using Ludo.Server.Hosting;
using Ludo.Server.Messaging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Ludo.Server.SocketIo;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Media;

/// <summary>Default avatars, document uploads and the stored document pictures.</summary>
public static class MediaEndpoints
{
    /// <summary>Upload paths and the document words ("type") each accepts.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> UploadPaths = new Dictionary<string, string[]>
    {
        ["panCardUpload"] = ["pan", "pancard"],
        ["dvUpload"] = ["lic"],
        ["vtidUpload"] = ["vid"],
        ["adharUpload"] = ["adharcard"],
        ["passUpload"] = ["passbook"],
    };

    /// <summary>
    /// Room on top of the picture limit for boundaries, part headers and text fields, so a picture
    /// of exactly the allowed size still fits in the request.
    /// </summary>
    private const long FormOverheadBytes = 64 * 1024;

    public static IEndpointRouteBuilder MapMedia(this IEndpointRouteBuilder app)
    {
        app.MapGet("/avatars/{number:int}.png", (int number, AvatarCatalog avatars, HttpContext http) =>
        {
            var png = avatars.Get(number);
            if (png is null)
                return Results.NotFound();
            http.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Bytes(png, "image/png");
        });

        foreach (var (path, types) in UploadPaths)
        {
            string endpoint = path;
            string[] accepted = types;
            // CurrentValue is read for each request, so changed limits apply from the next upload
            // on.
            app.MapPost("/" + endpoint, (HttpContext http, AccountService accounts, UploadStore store,
                    IOptionsMonitor<LudoOptions> options, ILoggerFactory logs) =>
                    UploadAsync(http, endpoint, accepted, accounts, store, options.CurrentValue, logs.CreateLogger("Ludo.Server.Uploads")))
                .DisableAntiforgery();
        }

        app.MapGet("/" + UploadStore.Folder + "/{name}", (string name, HttpContext http, AccountService accounts, UploadStore store) =>
            ServeUploadAsync(http, name, accounts, store));
        return app;
    }

    /// <summary>
    /// Order matters here: each check that needs no body comes before the first read, and nothing
    /// is committed until caller, owner id, type and picture bytes have been accepted.
    /// </summary>
    private static async Task<IResult> UploadAsync(HttpContext http, string endpoint, string[] acceptedTypes,
        AccountService accounts, UploadStore store, LudoOptions options, ILogger log)
    {
        long limit = options.UploadMaxBytes;
        // The server's own body limit can only be changed before reading starts; after that the
        // feature is read-only, and it may be absent altogether.
        var sizeFeature = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
            sizeFeature.MaxRequestBodySize = limit + FormOverheadBytes;
        // Without a Content-Length the comparison with null is false, so such a request passes
        // here and is stopped while its body is being read.
        if (http.Request.ContentLength > limit + FormOverheadBytes)
            return TooLarge(limit);
        if (!MediaTypeHeaderValue.TryParse(http.Request.ContentType, out var contentType) ||
            !contentType.MediaType.Equals("multipart/form-data", StringComparison.OrdinalIgnoreCase))
            return Error(StatusCodes.Status400BadRequest, "Send the picture as a multipart form.");
        // The boundary may arrive in quotes, which are not part of it. A missing one ends up with
        // length 0 and is refused.
        string boundary = HeaderUtilities.RemoveQuotes(contentType.Boundary).ToString();
        if (boundary.Length is 0 or > 200)
            return Error(StatusCodes.Status400BadRequest, "The upload could not be read.");

        // With the session in the header the caller is known before a byte of the body is read.
        SignedInUser? caller = null;
        // A header token that fails ends the request with 401; the form's session_token is
        // consulted only when there is no bearer token.
        if (BearerToken(http.Request) is { } bearer)
        {
            caller = await accounts.AuthenticateAsync(bearer, mobile: null, http.RequestAborted);
            if (caller is null)
                return Error(StatusCodes.Status401Unauthorized, AccountTexts.SessionExpired);
            if (caller.User.Blocked)
                return Error(StatusCodes.Status403Forbidden, AccountTexts.Blocked);
            // The picture's size is unknown at this point, so 0 is added: this turns away only
            // users who have already used up the day, before their body is read. CommitAsync makes
            // the binding check.
            if (OverDailyQuota(store, caller.User.Id, 0, options) is { } quota)
                return quota;
        }
        // Uploads at once: per user, or per address while the caller is not known yet.
        string slotKey = caller is null ? "address:" + AddressKey.Of(http.Connection.RemoteIpAddress) : "user:" + caller.User.Id;
        // Taken outside the try, because a refused slot must not be released by the finally block.
        if (!store.InFlight.TryTake(slotKey, options.UploadsAtOnce))
            return Error(StatusCodes.Status429TooManyRequests, BusyText);
        // Stays null until a second slot is really held, so the finally block releases only what
        // was taken.
        string? userSlot = null;
        UploadStore.PendingUpload? picture = null;
        try
        {
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            try
            {
                var reader = new MultipartReader(boundary, http.Request.Body)
                {
                    HeadersLengthLimit = 16 * 1024,
                    HeadersCountLimit = 16,
                };
                int sections = 0;
                while (await reader.ReadNextSectionAsync(http.RequestAborted) is { } section)
                {
                    // The seventeenth part ends the upload, whether it is a field or a file.
                    if (++sections > 16)
                        return Error(StatusCodes.Status400BadRequest, "The upload has too many parts.");
                    if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition) ||
                        !disposition.DispositionType.Equals("form-data"))
                        return Error(StatusCodes.Status400BadRequest, "The upload could not be read.");
                    string name = HeaderUtilities.RemoveQuotes(disposition.Name).ToString();
                    if (disposition.IsFileDisposition())
                    {
                        // The check for an earlier picture must precede ReceiveAsync: overwriting
                        // the variable would leave the first partial file without anyone to
                        // dispose it.
                        if (name != "photos" || picture is not null)
                            return Error(StatusCodes.Status400BadRequest, "Attach exactly one picture, as 'photos'.");
                        picture = await store.ReceiveAsync(section.Body, limit, http.RequestAborted);
                    }
                    else
                    {
                        // A repeated field name replaces the earlier value.
                        fields[name] = await ReadFieldAsync(section.Body, http.RequestAborted);
                    }
                }
            }
            catch (UploadTooLargeException)
            {
                return TooLarge(limit);
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                // This handler has to precede the general one below, which also accepts
                // BadHttpRequestException and would answer 400 instead of 413.
                return TooLarge(limit);
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
            {
                // A broken form (bad boundary, bad parts, cut off).
                return Error(StatusCodes.Status400BadRequest, "The upload could not be read.");
            }

            // Only uploads without a bearer token get here with no caller. They repeat the session
            // and blocked checks made above for header callers.
            if (caller is null)
            {
                string? token = fields.GetValueOrDefault("session_token")?.Trim();
                caller = string.IsNullOrEmpty(token) ? null : await accounts.AuthenticateAsync(token, mobile: null, http.RequestAborted);
                if (caller is null)
                    return Error(StatusCodes.Status401Unauthorized, AccountTexts.SessionExpired);
                if (caller.User.Blocked)
                    return Error(StatusCodes.Status403Forbidden, AccountTexts.Blocked);
                // The address slot is still held; this second one makes the upload count towards
                // the same per-user limit as uploads identified by header.
                if (!store.InFlight.TryTake("user:" + caller.User.Id, options.UploadsAtOnce))
                    return Error(StatusCodes.Status429TooManyRequests, BusyText);
                userSlot = "user:" + caller.User.Id;
            }
            // A missing id is null, differs from the caller's id and is refused as well.
            if (fields.GetValueOrDefault("id")?.Trim() != caller.User.Id)
                return Error(StatusCodes.Status403Forbidden, "You can only upload documents for your own account.");
            string? type = fields.GetValueOrDefault("type")?.Trim();
            // The comparison is case-sensitive: panCardUpload takes "pan" or "pancard", but "PAN"
            // gets 400.
            if (string.IsNullOrEmpty(type) || !acceptedTypes.Contains(type))
                return Error(StatusCodes.Status400BadRequest, $"'type' must be {string.Join(" or ", acceptedTypes)}.");
            if (picture is null || picture.Size == 0)
                return Error(StatusCodes.Status400BadRequest, "Attach the picture as 'photos'.");
            // Judged from the first and last bytes kept during receipt; the file name and content
            // type sent with the part play no role.
            var kind = picture.Detect();
            if (kind is null)
                return Error(StatusCodes.Status415UnsupportedMediaType, "Only PNG or JPEG pictures can be uploaded.");

            // Quota check and insert share one transaction, so parallel uploads cannot each pass
            // on the same remaining allowance.
            string? stored = await store.CommitAsync(picture, caller.User.Id, endpoint, type, kind.Value,
                options.UploadsPerDay, options.UploadBytesPerDay, http.RequestAborted);
            // Null means over quota. Usage is read again for the reply, and if that reading is
            // under the limit, for example just after midnight UTC, the fallback still answers
            // 429.
            if (stored is null)
                return OverDailyQuota(store, caller.User.Id, picture.Size, options) ?? Error(StatusCodes.Status429TooManyRequests, DailyText);
            log.LogInformation("User {UserId} uploaded a {Type} picture ({Bytes} bytes) to {Endpoint}",
                caller.User.Id, type, picture.Size, endpoint);
            var address = http.RequestServices.GetRequiredService<PublicAddress>();
            // No slash is added after BaseUrl, so the address is well formed only if BaseUrl ends
            // with one.
            return Results.Json(new { image = address.BaseUrl + UploadStore.Folder + "/" + stored }, JsonText.SerializerOptions);
        }
        finally
        {
            // After a commit the partial file has been renamed, so this finds nothing to delete;
            // on the other paths it removes the received data.
            picture?.Dispose();
            store.InFlight.Release(slotKey);
            if (userSlot is not null)
                store.InFlight.Release(userSlot);
        }
    }

    private const string BusyText = "Please wait until your other uploads have finished.";
    private const string DailyText = "You have reached today's upload limit. Please try again tomorrow.";

    /// <summary>
    /// Returns the 429 reply when the day is used up, or null to go on. The last comparison matters
    /// when adding is 0: with 100 of 100 bytes used, 100 + 0 &gt; 100 is false, but 100 &gt;= 100
    /// still refuses.
    /// </summary>
    private static IResult? OverDailyQuota(UploadStore store, string userId, long adding, LudoOptions options)
    {
        var (count, bytes) = store.UsageToday(userId);
        return count >= options.UploadsPerDay || bytes + adding > options.UploadBytesPerDay || bytes >= options.UploadBytesPerDay
            ? Error(StatusCodes.Status429TooManyRequests, DailyText)
            : null;
    }

    private static async Task<string> ReadFieldAsync(Stream body, CancellationToken ct)
    {
        const int MaxChars = 4096;
        using var reader = new StreamReader(body, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: false, bufferSize: 1024, leaveOpen: true);
        // One character more than allowed, so an overlong field shows itself without being read to
        // its end: 4096 characters pass, while a total of 4097 stops the loop and throws.
        // UploadAsync turns that exception into a 400.
        var buffer = new char[MaxChars + 1];
        int total = 0, n;
        while (total <= MaxChars && (n = await reader.ReadAsync(buffer.AsMemory(total), ct)) > 0)
            total += n;
        if (total > MaxChars)
            throw new InvalidDataException("A form field is too long.");
        return new string(buffer, 0, total);
    }

    /// <summary>Document pictures are private: only their owner's session may read them.</summary>
    private static async Task<IResult> ServeUploadAsync(HttpContext http, string name, AccountService accounts, UploadStore store)
    {
        var found = store.Find(name);
        if (found is null)
            return Results.NotFound();
        string? token = BearerToken(http.Request);
        var caller = token is null ? null : await accounts.AuthenticateAsync(token, mobile: null, http.RequestAborted);
        // No session, another user's session and an unknown name all give the same 404, so the
        // reply does not reveal that a picture exists.
        if (caller is null || caller.User.Id != found.Value.Record.UserId)
            return Results.NotFound();
        http.Response.Headers.CacheControl = "private, no-store";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.File(found.Value.Path, found.Value.Record.ContentType);
    }

    /// <summary>
    /// The scheme is matched in any case, so "bearer abc" gives "abc"; another scheme, or the
    /// prefix with nothing after it, gives null.
    /// </summary>
    internal static string? BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && header.Length > prefix.Length
            ? header[prefix.Length..].Trim()
            : null;
    }

    /// <summary>
    /// Whole-number division: a limit of 5242880 bytes reads as 5 MB.
    /// </summary>
    private static IResult TooLarge(long limit) =>
        Error(StatusCodes.Status413PayloadTooLarge, $"The picture must be at most {limit / (1024 * 1024)} MB.");

    private static IResult Error(int status, string message) =>
        Results.Json(new { error = message }, JsonText.SerializerOptions, statusCode: status);
}
