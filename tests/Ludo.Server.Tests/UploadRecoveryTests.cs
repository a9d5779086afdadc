/*
 * Runs a real server process on a temporary data folder, kills it and starts it again on the same
 * folder. Before the kill the test produces three kinds of file: a finished upload, a partial one
 * held open by StalledForm, and one that no record names. After the restart only the finished
 * upload may remain, and its owner must still be able to read it with the old session token.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Ludo.Server.Media;
using Ludo.Server.Tests.Support;

namespace Ludo.Server.Tests;

/// <summary>A server killed outright in the middle of uploads leaves nothing behind once it starts again.</summary>
public sealed class UploadRecoveryTests
{
    [Fact]
    public async Task After_a_kill_during_uploads_the_next_start_removes_partial_and_unrecorded_files_and_keeps_stored_ones()
    {
        const string mobile = "9822222222";
        // The random name gives each run its own folder; both server starts receive the same path,
        // which is how the second one finds what the first left behind.
        string dataDir = Path.Combine(Path.GetTempPath(), "ludo-recovery", Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(dataDir, UploadStore.Folder);
        // Declared outside the first server's scope because the checks after the restart need the
        // token and the picture's address.
        string token, userId, kept;
        try
        {
            await using (var server = await ServerProcess.StartInAsync(dataDir))
            {
                using var http = new HttpClient { BaseAddress = server.BaseAddress };
                await using var socket = await TestSocket.ConnectAsync(server.BaseAddress);
                await socket.RequestAsync("SIGNUP", new JsonObject { ["user_name"] = "Kill Tester", ["mobile_number"] = mobile });
                // The one-time code is read from the server's dev/sms route, so sign-in needs no
                // real text message.
                var code = (await http.GetFromJsonAsync<JsonObject>($"dev/sms/{mobile}"))!["otp"]!.GetValue<string>();
                token = (await socket.RequestAsync("VOTP", new JsonObject { ["mobile_number"] = mobile, ["otp"] = code }))
                    ["data"]!["session_token"]!.GetValue<string>();
                userId = (await socket.RequestAsync("AppLunchDetails", TestServer.LaunchData(mobile, token)))["data"]!["_id"]!.GetValue<string>();

                kept = await UploadAsync(http, token, new MultipartFormDataContent
                {
                    { new ByteArrayContent(PngEncoder.Encode(2, 2, new byte[16])), "photos", "screenShot.png" },
                    { new StringContent(userId), "id" },
                    { new StringContent("pan"), "type" },
                });

                // One upload is cut off by the kill half-way through its picture.
                var picture = new byte[300 * 1024];
                PngEncoder.Encode(2, 2, new byte[16]).CopyTo(picture, 0);
                // Holds back the second half of the upload until after the kill. Asynchronous
                // continuations keep SetResult from running the form's remaining write inside the
                // call.
                var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var request = new HttpRequestMessage(HttpMethod.Post, "panCardUpload") { Content = StalledForm.Build(picture, userId, "pan", never.Task) };
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var cut = http.SendAsync(request);
                // The request is deliberately not awaited; a .part file on disk shows that the
                // server is in the middle of receiving it.
                await SocketProtocolTests.WaitUntil(() => Directory.GetFiles(folder, "*.part").Length == 1);

                // A kill between renaming a finished picture and recording it leaves a file no record names.
                File.WriteAllBytes(Path.Combine(folder, "0123456789abcdef0123456789abcdef.png"), picture);

                await server.KillAsync();
                never.SetResult(); // the rest of the body now meets a closed connection
                await Assert.ThrowsAnyAsync<Exception>(() => cut.WaitAsync(TimeSpan.FromSeconds(10)));
            }
            // The kept picture, the partial file and the unrecorded file are all still there, so
            // the clean-up seen below is the work of the restart.
            Assert.Equal(3, Directory.GetFiles(folder).Length);

            await using (var restarted = await ServerProcess.StartInAsync(dataDir))
            {
                // The folder is read as soon as the start returns, so the clean-up must be
                // finished by then.
                Assert.Equal([Path.GetFileName(new Uri(kept).AbsolutePath)], Directory.GetFiles(folder).Select(Path.GetFileName));
                using var http = new HttpClient { BaseAddress = restarted.BaseAddress };
                // The stored address names the first server, so only its path is reused and
                // resolved against the new base address.
                var read = new HttpRequestMessage(HttpMethod.Get, new Uri(kept).AbsolutePath.TrimStart('/'));
                read.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(read)).StatusCode);
            }
        }
        finally
        {
            // A folder that cannot be deleted yet must not hide the test's own result, so an
            // IOException is ignored.
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Sends one complete form, insists on 200 and returns the picture's address from the reply.
    /// </summary>
    private static async Task<string> UploadAsync(HttpClient http, string token, HttpContent form)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "panCardUpload") { Content = form };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["image"]!.GetValue<string>();
    }
}
