/*
 * Tests the HTTP routes for document pictures against a running TestServer. InitializeAsync starts
 * the server with small daily limits and signs one user in, and the tests then send forms with
 * that user's id and token. PostAsync builds ordinary forms, while StalledForm at the end holds an
 * upload open so that simultaneous uploads can be tested. Besides the status codes, several tests
 * count the files in the uploads folder to see what was really kept.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Ludo.Server.Media;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests;

/// <summary>Document picture uploads: who may upload, what is accepted, and reading the picture back.</summary>
public sealed class UploadTests : IAsyncLifetime
{
    private const string Mobile = "9812345678";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so these fields, the server and the
    /// user's quotas start afresh every time.
    /// </summary>
    private TestServer _server = null!;
    private TestSocket _socket = null!;
    private string _token = "";
    private string _userId = "";

    public async Task InitializeAsync()
    {
        // One picture may have 5 MB, but a day allows only three pictures and 1 MB together, so
        // the quotas can be reached with small files.
        _server = await TestServer.StartAsync(("UploadMaxBytes", $"{5 * 1024 * 1024}"),
            ("UploadsPerDay", "3"), ("UploadBytesPerDay", $"{1024 * 1024}"));
        _socket = await _server.ConnectAsync();
        _token = await _server.SignInAsync(_socket, Mobile);
        // Signing in yields only the token; the user id that the upload forms need comes from the
        // launch reply.
        var launch = await _socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, _token));
        _userId = launch["data"]!["_id"]!.GetValue<string>();
    }

    public async Task DisposeAsync()
    {
        // The socket is closed before the server it is connected to.
        await _socket.DisposeAsync();
        await _server.DisposeAsync();
    }

    private static byte[] Png() => PngEncoder.Encode(2, 2, new byte[16]);

    /// <summary>
    /// Builds 200 bytes in which only the JPEG start and end markers are set. That is enough for
    /// the server to recognise the type, though it holds no image that could be shown.
    /// </summary>
    private static byte[] Jpeg()
    {
        var bytes = new byte[200];
        bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF; bytes[3] = 0xE0;
        bytes[^2] = 0xFF; bytes[^1] = 0xD9;
        return bytes;
    }

    /// <summary>
    /// Builds and sends one form. A null id means the signed-in user, and a null bearer sends no
    /// header. The default bearer is replaced by the session token, because a parameter default
    /// cannot refer to a field; other text is sent as given.
    /// </summary>
    private async Task<HttpResponseMessage> PostAsync(string path, byte[] photo, string? id = null, string type = "pan",
        string? bearer = "", string fileName = "screenShot.png", string contentType = "image/png")
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(photo);
        file.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        // The picture goes first, so the server receives it before it has seen the id and type
        // fields.
        form.Add(file, "photos", fileName);
        form.Add(new StringContent(id ?? _userId), "id");
        form.Add(new StringContent(type), "type");
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = form };
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer == "" ? _token : bearer);
        return await _server.Http.SendAsync(request);
    }

    /// <summary>
    /// Pairs each route with a document type it accepts; panCardUpload takes two spellings.
    /// </summary>
    public static TheoryData<string, string> GoodUploads => new()
    {
        { "panCardUpload", "pan" },
        { "panCardUpload", "pancard" },
        { "dvUpload", "lic" },
        { "vtidUpload", "vid" },
        { "adharUpload", "adharcard" },
        { "passUpload", "passbook" },
    };

    [Theory]
    [MemberData(nameof(GoodUploads))]
    public async Task A_picture_is_stored_under_a_server_chosen_name_and_served_back_to_its_owner(string path, string type)
    {
        var png = Png();
        // The file name sent contains directory parts, none of which may show up in the address or
        // on disk.
        var response = await PostAsync(path, png, type: type, fileName: "../../etc/passwd.png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string image = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["image"]!.GetValue<string>();
        // The name must be 32 hexadecimal digits plus the extension. The doubled braces are how an
        // interpolated string writes {32}.
        Assert.Matches($"^{_server.BaseAddress}uploads/[0-9a-f]{{32}}\\.png$", image);
        // Exactly one file also means that no .part file is left once the upload has finished.
        Assert.Single(Directory.GetFiles(Path.Combine(_server.DataDir, "uploads")));

        var read = new HttpRequestMessage(HttpMethod.Get, image);
        read.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        var back = await _server.Http.SendAsync(read);
        Assert.Equal(HttpStatusCode.OK, back.StatusCode);
        Assert.Equal("image/png", back.Content.Headers.ContentType!.MediaType);
        Assert.Equal(png, await back.Content.ReadAsByteArrayAsync());

        // Identity documents are not public.
        Assert.Equal(HttpStatusCode.NotFound, (await _server.Http.GetAsync(image)).StatusCode);
    }

    [Fact]
    public async Task A_jpeg_is_recognised_by_its_bytes_whatever_its_name_says()
    {
        // Both the file name and the content type claim PNG, so the .jpg ending can only come from
        // the bytes.
        var response = await PostAsync("dvUpload", Jpeg(), type: "lic", fileName: "photo.png", contentType: "image/png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.EndsWith(".jpg", JsonNode.Parse(await response.Content.ReadAsStringAsync())!["image"]!.GetValue<string>());
    }

    [Fact]
    public async Task Uploads_that_are_too_large_not_pictures_or_for_someone_else_are_refused_and_nothing_is_kept()
    {
        // One byte over the limit, starting with a valid PNG, so that size is the only reason to
        // refuse it. It also exceeds the daily byte quota, yet the expected answer is 413, not
        // 429.
        var tooLarge = new byte[5 * 1024 * 1024 + 1];
        Png().CopyTo(tooLarge, 0);
        // The requests are wrapped in functions so that each is sent only when its turn comes;
        // sent together they would run into the limit on simultaneous uploads.
        var cases = new (string What, Func<Task<HttpResponseMessage>> Send, HttpStatusCode Expected)[]
        {
            ("too large", () => PostAsync("panCardUpload", tooLarge), HttpStatusCode.RequestEntityTooLarge),
            ("text named .png", () => PostAsync("panCardUpload", "hello, not a picture"u8.ToArray()), HttpStatusCode.UnsupportedMediaType),
            ("truncated png", () => PostAsync("panCardUpload", Png()[..10]), HttpStatusCode.UnsupportedMediaType),
            ("another user's id", () => PostAsync("panCardUpload", Png(), id: "0123456789abcdef01234567"), HttpStatusCode.Forbidden),
            ("no session", () => PostAsync("panCardUpload", Png(), bearer: null), HttpStatusCode.Unauthorized),
            ("bad session", () => PostAsync("panCardUpload", Png(), bearer: "forged"), HttpStatusCode.Unauthorized),
            ("type of another document", () => PostAsync("vtidUpload", Png(), type: "pan"), HttpStatusCode.BadRequest),
            ("form without a boundary", () => PostBrokenFormAsync("panCardUpload"), HttpStatusCode.BadRequest),
        };
        foreach (var c in cases)
        {
            var response = await c.Send();
            // Assert.True is used for its message, which names the case that failed.
            Assert.True(c.Expected == response.StatusCode, $"{c.What}: {response.StatusCode}");
            var error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>();
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
        string folder = Path.Combine(_server.DataDir, "uploads");
        // A folder that was never created passes as well as an empty one, since either way nothing
        // was kept.
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

    /// <summary>
    /// Declares a multipart body without naming a boundary. The header is added without validation,
    /// and the request carries no token either, yet 400 is expected rather than 401.
    /// </summary>
    private Task<HttpResponseMessage> PostBrokenFormAsync(string path)
    {
        var content = new ByteArrayContent("--x\r\nnot a form\r\n"u8.ToArray());
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data");
        return _server.Http.PostAsync(path, content);
    }

    /// <summary>
    /// Fills a PNG up to the wanted size with trailing zero bytes, which the server still accepts
    /// as a picture. A size smaller than the PNG itself makes CopyTo throw.
    /// </summary>
    private static byte[] PaddedPng(int size)
    {
        var bytes = new byte[size];
        Png().CopyTo(bytes, 0);
        return bytes;
    }

    [Fact]
    public async Task Each_user_has_a_daily_count_and_byte_quota_that_a_new_day_renews()
    {
        // The first picture uses 600 KB, so a second of that size would make 1200 KB and is
        // refused. The refusal costs nothing: two pictures of 1 KB still fit, for 602 KB and three
        // pictures, and only then does the count stop the next one.
        var steps = new (int Size, HttpStatusCode Expected)[]
        {
            (600 * 1024, HttpStatusCode.OK),
            (600 * 1024, HttpStatusCode.TooManyRequests), // would pass 1 MB today
            (1024, HttpStatusCode.OK),
            (1024, HttpStatusCode.OK),
            (1024, HttpStatusCode.TooManyRequests),       // a fourth picture today
        };
        foreach (var (size, expected) in steps)
        {
            var response = await PostAsync("panCardUpload", PaddedPng(size));
            Assert.Equal(expected, response.StatusCode);
        }
        Assert.Equal(3, Directory.GetFiles(Path.Combine(_server.DataDir, "uploads")).Length);

        // Moves the server's own clock, so the quota renews without real waiting.
        _server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("panCardUpload", PaddedPng(1024))).StatusCode);
    }

    [Fact]
    public async Task Two_uploads_at_a_time_stream_to_disk_and_a_third_is_refused_until_they_end()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var stalled = new[] { SendStalled(release.Task), SendStalled(release.Task) };
        string folder = Path.Combine(_server.DataDir, "uploads");
        // Two .part files show that both uploads are under way; a third sent earlier might still
        // find a free place.
        await SocketProtocolTests.WaitUntil(() => Directory.Exists(folder) && Directory.GetFiles(folder, "*.part").Length == 2);

        var third = await PostAsync("panCardUpload", Png());
        Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
        // The daily quotas also answer 429, so the text is checked to be sure that this refusal is
        // about simultaneous uploads.
        Assert.Contains("other uploads", await third.Content.ReadAsStringAsync());

        release.SetResult();
        foreach (var response in await Task.WhenAll(stalled))
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
        // This is the third stored picture of the day, exactly the limit, so it succeeds only
        // because the refused one was not counted.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync("panCardUpload", Png())).StatusCode);
    }

    /// <summary>An upload whose body stops half-way through the picture until <paramref name="release"/>.</summary>
    private Task<HttpResponseMessage> SendStalled(Task release)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "panCardUpload")
        {
            Content = StalledForm.Build(PaddedPng(200 * 1024), _userId, "pan", release),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _token);
        return _server.Http.SendAsync(request);
    }

    [Fact]
    public async Task The_session_may_also_come_as_a_form_field()
    {
        // No Authorization header is sent; the token is the last field, after the picture, and
        // must still identify the user.
        var form = new MultipartFormDataContent
        {
            { new ByteArrayContent(Png()), "photos", "screenShot.png" },
            { new StringContent(_userId), "id" },
            { new StringContent("passbook"), "type" },
            { new StringContent(_token), "session_token" },
        };

        var response = await _server.Http.PostAsync("passUpload", form);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}

/// <summary>A multipart form with the picture first, whose body pauses in the middle of the picture.</summary>
internal sealed class StalledForm(byte[] head, byte[] rest, Task release) : HttpContent
{
    /// <summary>
    /// The same text must separate the parts of the body and appear in the Content-Type header, or
    /// the server cannot find the fields.
    /// </summary>
    private const string Boundary = "stalled-form-boundary";

    /// <summary>
    /// Writes the multipart text by hand so that the cut can fall inside the picture. The first
    /// block holds the picture's headers and its first half; the second holds the remaining half,
    /// the id and type fields and the closing boundary.
    /// </summary>
    public static StalledForm Build(byte[] picture, string userId, string type, Task release)
    {
        var enc = System.Text.Encoding.ASCII;
        byte[] start = enc.GetBytes($"--{Boundary}\r\nContent-Disposition: form-data; name=\"photos\"; filename=\"screenShot.png\"\r\n" +
                                    "Content-Type: image/png\r\n\r\n");
        byte[] end = enc.GetBytes($"\r\n--{Boundary}\r\nContent-Disposition: form-data; name=\"id\"\r\n\r\n{userId}" +
                                  $"\r\n--{Boundary}\r\nContent-Disposition: form-data; name=\"type\"\r\n\r\n{type}\r\n--{Boundary}--\r\n");
        // A picture of 204800 bytes is cut into two halves of 102400; with an odd length the
        // second part gets the extra byte.
        int half = picture.Length / 2;
        var form = new StalledForm([.. start, .. picture[..half]], [.. picture[half..], .. end], release);
        form.Headers.TryAddWithoutValidation("Content-Type", $"multipart/form-data; boundary={Boundary}");
        return form;
    }

    protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
    {
        await stream.WriteAsync(head);
        // Without the flush the first half could stay in a buffer, and a test waiting for the
        // .part file might never see it.
        await stream.FlushAsync();
        // The request stays open until the caller completes this task. If the connection is gone
        // by then, sending the rest fails and so does the request.
        await release;
        await stream.WriteAsync(rest);
    }

    /// <summary>
    /// The length covers both parts from the start, so during the pause the server knows that more
    /// of the body is to come.
    /// </summary>
    protected override bool TryComputeLength(out long length)
    {
        length = head.Length + rest.Length;
        return true;
    }
}
