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
    private TestServer _server = null!;
    private TestSocket _socket = null!;
    private string _token = "";
    private string _userId = "";

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(("UploadMaxBytes", $"{5 * 1024 * 1024}"));
        _socket = await _server.ConnectAsync();
        _token = await _server.SignInAsync(_socket, Mobile);
        var launch = await _socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(Mobile, _token));
        _userId = launch["data"]!["_id"]!.GetValue<string>();
    }

    public async Task DisposeAsync()
    {
        await _socket.DisposeAsync();
        await _server.DisposeAsync();
    }

    private static byte[] Png() => PngEncoder.Encode(2, 2, new byte[16]);

    private static byte[] Jpeg()
    {
        var bytes = new byte[200];
        bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF; bytes[3] = 0xE0;
        bytes[^2] = 0xFF; bytes[^1] = 0xD9;
        return bytes;
    }

    private async Task<HttpResponseMessage> PostAsync(string path, byte[] photo, string? id = null, string type = "pan",
        string? bearer = "", string fileName = "screenShot.png", string contentType = "image/png")
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(photo);
        file.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        form.Add(file, "photos", fileName);
        form.Add(new StringContent(id ?? _userId), "id");
        form.Add(new StringContent(type), "type");
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = form };
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer == "" ? _token : bearer);
        return await _server.Http.SendAsync(request);
    }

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
        var response = await PostAsync(path, png, type: type, fileName: "../../etc/passwd.png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        string image = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["image"]!.GetValue<string>();
        Assert.Matches($"^{_server.BaseAddress}uploads/[0-9a-f]{{32}}\\.png$", image);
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
        var response = await PostAsync("dvUpload", Jpeg(), type: "lic", fileName: "photo.png", contentType: "image/png");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.EndsWith(".jpg", JsonNode.Parse(await response.Content.ReadAsStringAsync())!["image"]!.GetValue<string>());
    }

    [Fact]
    public async Task Uploads_that_are_too_large_not_pictures_or_for_someone_else_are_refused_and_nothing_is_kept()
    {
        var tooLarge = new byte[5 * 1024 * 1024 + 1];
        Png().CopyTo(tooLarge, 0);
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
            Assert.True(c.Expected == response.StatusCode, $"{c.What}: {response.StatusCode}");
            var error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>();
            Assert.False(string.IsNullOrWhiteSpace(error));
        }
        string folder = Path.Combine(_server.DataDir, "uploads");
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);
    }

    private Task<HttpResponseMessage> PostBrokenFormAsync(string path)
    {
        var content = new ByteArrayContent("--x\r\nnot a form\r\n"u8.ToArray());
        content.Headers.TryAddWithoutValidation("Content-Type", "multipart/form-data");
        return _server.Http.PostAsync(path, content);
    }

    [Fact]
    public async Task The_session_may_also_come_as_a_form_field()
    {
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
