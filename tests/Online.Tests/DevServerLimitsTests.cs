/*
 * Sends hand-made requests to a development server started by OnlineWorld, and launches a second
 * server process to meet a taken port. Table rows for bad fields go through HttpClient, with the
 * sign-in rows encrypted first. The size test uses RawPost, which writes HTTP by hand over a
 * socket because it must choose the framing and read the answer while the body is still going out.
 * Every test starts and disposes its own server, so no state passes between them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Zephyrine.Game.Online;

namespace Zephyrine.Online.Tests;

/// <summary>The development server's answers to what it must not take: bad fields, bodies past its limit, a busy port.</summary>
public sealed class DevServerLimitsTests
{
    /// <summary>
    /// The last row is a valid push. It shows that the path itself works, so the 400 answers above
    /// it come from the fields.
    /// </summary>
    public static TheoryData<string, string, string, int, string> BadRequests => new()
    {
        // name, path, JSON body (an encrypted envelope for auth/signinD), status, what the error says
        { "device id is a number", "auth/signinD?gameId=7", """{"device_id":5}""", 400, "device_id must be a string" },
        { "device id is an object", "auth/signinD?gameId=7", """{"device_id":{"id":"x"}}""", 400, "device_id must be a string" },
        { "push data value is a number", "dev/push", """{"topic":"daily","data":{"k":1}}""", 400, "data.k must be a string" },
        { "push data is a string", "dev/push", """{"topic":"daily","data":"x"}""", 400, "data must be an object of string values" },
        { "push title is a number", "dev/push", """{"topic":"daily","title":5}""", 400, "title must be a string" },
        { "push user is text", "dev/push", """{"user_id":"12"}""", 400, "user_id must be a whole number" },
        { "push to nobody", "dev/push", """{"title":"Hi"}""", 400, "give a user_id, or a topic" },
        { "push body is a list", "dev/push", """[1,2]""", 400, "one JSON object" },
        { "good push", "dev/push", """{"topic":"daily","title":"Hi","data":{"k":"v"}}""", 200, "queued" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_field_is_answered_400_with_its_reason(string name, string path, string body, int status, string says)
    {
        await using var online = await OnlineWorld.StartAsync();
        // Sign-in bodies are wrapped and encrypted with the server's own key, so the server gets
        // past decryption and meets the bad field itself.
        if (path.StartsWith("auth/", StringComparison.Ordinal))
            body = new JsonObject { ["success"] = false, ["data"] = PayloadCipher.Encrypt(OnlineWorld.Key, body) }.ToJsonString();
        using var client = new HttpClient();
        using var response = await client.PostAsync(online.BaseAddress + path, new StringContent(body, Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        // Assert.True with a message is used so that a failure names the row and shows the
        // server's text.
        Assert.True((int)response.StatusCode == status, $"{name}: {(int)response.StatusCode} {text}");
        Assert.Contains(says, text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_past_the_limit_is_answered_413_whether_or_not_it_says_its_length(bool chunked)
    {
        await using var online = await OnlineWorld.StartAsync();
        int port = new Uri(online.BaseAddress).Port;
        // 10 << 20 is 10,485,760 bytes of title. With a Content-Length the server can refuse from
        // the header alone; a chunked body names no total, so the server has to count while
        // reading.
        var (status, _) = await RawPost(port, "/dev/push", 10 << 20, chunked);
        Assert.Equal("413", status);
        // The server still answers after it.
        var (after, _) = await RawPost(port, "/dev/push", 0, chunked);
        // Padding 0 leaves a valid body of 28 bytes, 26 of head and 2 of tail, which must be taken
        // as a normal push.
        Assert.Equal("200", after);
    }

    /// <summary>
    /// Posts {"topic":"daily","title":"xxx..."} with about <paramref name="padding"/> bytes of title and gives the status
    /// of the answer. The body is sent while the answer is read: the server answers and closes before it has all.
    /// </summary>
    private static async Task<(string Status, string Head)> RawPost(int port, string path, int padding, bool chunked)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        // The socket has its own using, so the stream must not close it as well.
        using var stream = new NetworkStream(socket, ownsSocket: false);
        byte[] head = Encoding.ASCII.GetBytes("{\"topic\":\"daily\",\"title\":\""), tail = Encoding.ASCII.GetBytes("\"}");
        // Sending runs as its own task because the server may answer and close early. Sending the
        // whole body before the first read could stall or lose that answer.
        var send = Task.Run(async () =>
        {
            try
            {
                // The length counts all three parts, for example 26 + 0 + 2 = 28 with no padding.
                // Connection: close makes the server end the connection after its answer.
                string length = chunked ? "Transfer-Encoding: chunked" : $"Content-Length: {head.Length + padding + tail.Length}";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"POST {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\n{length}\r\nConnection: close\r\n\r\n"));
                await Part(head);
                var block = new byte[64 * 1024];
                block.AsSpan().Fill((byte)'x');
                // The title goes out in blocks of 64 KiB, 160 of them for 10 MiB. Math.Min cuts
                // the last block when the padding is not a multiple of the block size.
                for (int sent = 0; sent < padding; sent += block.Length) await Part(block.AsMemory(0, Math.Min(block.Length, padding - sent)));
                await Part(tail);
                // A chunk of size zero marks the end of a chunked body; without it the server
                // would wait for more.
                if (chunked) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            catch (IOException) { } // the server closed its side once it had answered
        });

        // Writes one part of the body in the chosen framing. A chunk is its size in hex, a line
        // break, the bytes and another line break, so the 26 bytes of the head are announced as
        // 1a.
        async Task Part(ReadOnlyMemory<byte> bytes)
        {
            if (chunked) await stream.WriteAsync(Encoding.ASCII.GetBytes($"{bytes.Length:x}\r\n"));
            await stream.WriteAsync(bytes);
            if (chunked) await stream.WriteAsync("\r\n"u8.ToArray());
        }

        var answer = new StringBuilder();
        var buffer = new byte[4096];
        // A server that does not answer ends the test with a cancelled read after 20 seconds
        // instead of hanging it.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // A blank line ends the HTTP headers, which is all the status needs. A read of 0 means the
        // server has closed.
        while (!answer.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, limit.Token);
            if (read == 0) break;
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // Waits for the sender before the stream is disposed, and brings up any failure other than
        // the expected IOException.
        await send;
        var text = answer.ToString();
        Assert.StartsWith("HTTP/1.1 ", text);
        // "HTTP/1.1 " is 9 characters long, so the three after it are the status, as in "HTTP/1.1
        // 413".
        return (text.Substring(9, 3), text);
    }

    [Fact]
    public async Task A_second_server_on_a_busy_port_says_so_in_one_line_and_exits_1()
    {
        await using var online = await OnlineWorld.StartAsync();
        var folder = Path.Combine(Path.GetTempPath(), "devserver-busy-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zephyrine.DevServer.dll"));
        // The second server gets a valid key and a folder of its own, so the port, held by the
        // first server throughout the test, is what it fails on.
        info.Environment["ZEPHYRINE_AES_KEY"] = OnlineWorld.Key;
        info.Environment["ZEPHYRINE_DEV_SERVER_PORT"] = new Uri(online.BaseAddress).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        info.Environment["ZEPHYRINE_DEV_SERVER_DIR"] = folder;
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        try
        {
            using var server = Process.Start(info)!;
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // Both pipes are read from the start. If one filled up unread, the child would block
            // on writing and not exit.
            var errRead = server.StandardError.ReadToEndAsync(limit.Token);
            var outRead = server.StandardOutput.ReadToEndAsync(limit.Token);
            try { await server.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                // Cancelling the wait does not end the process, so it is killed here together with
                // its children before the time-out is passed on.
                server.Kill(entireProcessTree: true);
                throw;
            }
            string err = await errRead, output = await outRead;

            Assert.True(server.ExitCode == 1, $"exit {server.ExitCode}\n{output}\n{err}");
            // Empty entries are dropped, so the trailing line break does not count as a second
            // line.
            var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains($"port {info.Environment["ZEPHYRINE_DEV_SERVER_PORT"]} on 127.0.0.1 is in use", line);
            Assert.DoesNotContain("Exception", output + err);
        }
        finally
        {
            // A folder that was not created raises DirectoryNotFoundException, which is an
            // IOException, so that case is covered too.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
