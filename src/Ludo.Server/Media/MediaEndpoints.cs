using Ludo.Server.Accounts;
using Ludo.Server.Config;
using Ludo.Server.Hosting;
using Ludo.Server.Messaging;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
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
            app.MapPost("/" + endpoint, (HttpContext http, AccountService accounts, UploadStore store,
                    IOptionsMonitor<LudoOptions> options, ILoggerFactory logs) =>
                    UploadAsync(http, endpoint, accepted, accounts, store, options.CurrentValue, logs.CreateLogger("Ludo.Server.Uploads")))
                .DisableAntiforgery();
        }

        app.MapGet("/" + UploadStore.Folder + "/{name}", (string name, HttpContext http, AccountService accounts, UploadStore store) =>
            ServeUploadAsync(http, name, accounts, store));
        return app;
    }

    private static async Task<IResult> UploadAsync(HttpContext http, string endpoint, string[] acceptedTypes,
        AccountService accounts, UploadStore store, LudoOptions options, ILogger log)
    {
        long limit = options.UploadMaxBytes;
        var sizeFeature = http.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false })
            sizeFeature.MaxRequestBodySize = limit + FormOverheadBytes;
        if (http.Request.ContentLength > limit + FormOverheadBytes)
            return TooLarge(limit);
        if (!http.Request.HasFormContentType)
            return Error(StatusCodes.Status400BadRequest, "Send the picture as a multipart form.");

        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync(new FormOptions
            {
                MultipartBodyLengthLimit = limit + FormOverheadBytes,
                ValueCountLimit = 16,
                ValueLengthLimit = 4096,
                MultipartHeadersLengthLimit = 16 * 1024,
                BufferBodyLengthLimit = limit + FormOverheadBytes,
            }, http.RequestAborted);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge(limit);
        }
        catch (InvalidDataException) when (http.Request.ContentLength is null)
        {
            // A body of unknown length ran past the form's length limit (or the form is broken).
            return TooLarge(limit);
        }
        catch (InvalidDataException)
        {
            // The declared length was checked above, so the form itself is broken (no boundary, bad parts).
            return Error(StatusCodes.Status400BadRequest, "The upload could not be read.");
        }
        catch (IOException)
        {
            return Error(StatusCodes.Status400BadRequest, "The upload could not be read.");
        }

        string? token = BearerToken(http.Request) ?? NonEmpty(form["session_token"]);
        var caller = token is null ? null : await accounts.AuthenticateAsync(token, mobile: null, http.RequestAborted);
        if (caller is null)
            return Error(StatusCodes.Status401Unauthorized, AccountTexts.SessionExpired);
        if (caller.User.Blocked)
            return Error(StatusCodes.Status403Forbidden, AccountTexts.Blocked);
        if (NonEmpty(form["id"]) != caller.User.Id)
            return Error(StatusCodes.Status403Forbidden, "You can only upload documents for your own account.");
        string? type = NonEmpty(form["type"]);
        if (type is null || !acceptedTypes.Contains(type))
            return Error(StatusCodes.Status400BadRequest, $"'type' must be {string.Join(" or ", acceptedTypes)}.");

        var file = form.Files.GetFile("photos");
        if (file is null || file.Length == 0)
            return Error(StatusCodes.Status400BadRequest, "Attach the picture as 'photos'.");
        if (file.Length > limit)
            return TooLarge(limit);

        byte[] bytes = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
            await stream.ReadExactlyAsync(bytes, http.RequestAborted);
        var kind = ImageSniffer.Detect(bytes);
        if (kind is null)
            return Error(StatusCodes.Status415UnsupportedMediaType, "Only PNG or JPEG pictures can be uploaded.");

        string name = await store.SaveAsync(caller.User.Id, endpoint, type, kind.Value, bytes, http.RequestAborted);
        log.LogInformation("User {UserId} uploaded a {Type} picture ({Bytes} bytes) to {Endpoint}",
            caller.User.Id, type, bytes.Length, endpoint);
        return Results.Json(new { image = ConfigEndpoints.BaseUrl(http.Request) + UploadStore.Folder + "/" + name }, JsonText.SerializerOptions);
    }

    /// <summary>Document pictures are private: only their owner's session may read them.</summary>
    private static async Task<IResult> ServeUploadAsync(HttpContext http, string name, AccountService accounts, UploadStore store)
    {
        var found = store.Find(name);
        if (found is null)
            return Results.NotFound();
        string? token = BearerToken(http.Request);
        var caller = token is null ? null : await accounts.AuthenticateAsync(token, mobile: null, http.RequestAborted);
        if (caller is null || caller.User.Id != found.Value.Record.UserId)
            return Results.NotFound();
        http.Response.Headers.CacheControl = "private, no-store";
        http.Response.Headers.XContentTypeOptions = "nosniff";
        return Results.File(found.Value.Path, found.Value.Record.ContentType);
    }

    internal static string? BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && header.Length > prefix.Length
            ? header[prefix.Length..].Trim()
            : null;
    }

    private static string? NonEmpty(Microsoft.Extensions.Primitives.StringValues values)
    {
        string text = values.ToString().Trim();
        return text.Length == 0 ? null : text;
    }

    private static IResult TooLarge(long limit) =>
        Error(StatusCodes.Status413PayloadTooLarge, $"The picture must be at most {limit / (1024 * 1024)} MB.");

    private static IResult Error(int status, string message) =>
        Results.Json(new { error = message }, JsonText.SerializerOptions, statusCode: status);
}
