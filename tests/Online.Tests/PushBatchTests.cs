/*
 * Sends one batch of five pushed messages through the game in two ways: straight into
 * DesktopPush.ReadMessages, and over HTTP from a stub server that a booted game logs in to and
 * polls. Both tests expect messages 1 and 5 to come through and messages 2, 3 and 4 to cost one
 * warning each.
 */
using System.Text.Json;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;

namespace Zephyrine.Online.Tests;

/// <summary>Pushed messages as the game takes them: one bad or oversized message costs only itself, and none can forge a log line.</summary>
public sealed class PushBatchTests
{
    /// <summary>
    /// Encrypts with the same key that OnlineWorld writes to the settings as aesKey; under any
    /// other key the game could not read the stub's answers.
    /// </summary>
    private static string Envelope(string payload) =>
        JsonSerializer.Serialize(new { success = true, data = PayloadCipher.Encrypt(OnlineWorld.Key, payload) });

    /// <summary>
    /// Two million letters plus a few dozen characters of JSON give a size that begins with 2000,
    /// which the check on the third warning relies on.
    /// </summary>
    private static readonly string Huge = new('x', 2_000_000);

    /// <summary>A batch of five: good, data not a text, a title that is a number, two megabytes, good with a forged line.</summary>
    private static string Batch() => JsonSerializer.Serialize(new
    {
        messages = new object[]
        {
            new { id = 1, title = "Lunch rush", body = "Customers are waiting", data = new Dictionary<string, string> { ["k"] = "v" } },
            new { id = 2, title = "Bad data", data = new { n = 5 } },
            new { id = 3, title = 42 },
            new { id = 4, title = "Huge", body = Huge },
            new { id = 5, title = "Hi\n12:00:00.000 f1 [error] forged", body = "ok" },
        },
    });

    [Fact]
    public void A_batch_keeps_its_good_messages_and_skips_each_bad_or_oversized_one_with_one_warning()
    {
        // ReadMessages needs no server here, but the world must exist before the call because it
        // collects the warnings.
        using var world = new TestWorld();
        var list = DesktopPush.ReadMessages(Batch());

        Assert.Equal(new long[] { 1, 5 }, list!.Select(m => m.id));
        var warnings = world.Warnings.Select(w => w.Message).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.StartsWith("Push message 2 skipped: it is not a message", warnings[0]);
        Assert.StartsWith("Push message 3 skipped: it is not a message", warnings[1]);
        Assert.StartsWith("Push message 4 skipped: it is 2000", warnings[2]);
        Assert.Contains("above the 16 KiB a message may have", warnings[2]);

        // Not a message list at all: the caller learns the server has no such answer.
        Assert.Null(DesktopPush.ReadMessages("{\"code\":404}"));
        Assert.Null(DesktopPush.ReadMessages("{\"messages\":7}"));
        Assert.Empty(DesktopPush.ReadMessages("{\"messages\":[]}")!);
    }

    [Fact]
    public async Task Pushed_texts_reach_the_log_escaped_and_bounded()
    {
        // Read by the stub on each poll. While it is false every poll gets the whole batch again.
        bool sent = false;
        using var stub = new StubHttpServer(r => r.Target.TrimStart('/').Split('?')[0] switch
        {
            UserServiceStub.LoginPath => StubHttpServer.Response(200, Envelope("{\"IsFetchFormService\":true,\"user_id\":5,\"token\":\"tok-5\"}")),
            DesktopPush.MessagesPath => StubHttpServer.Response(200, Envelope(sent ? "{\"messages\":[]}" : Batch())),
            _ => StubHttpServer.Response(200, Envelope("{\"success\":true}")),
        });
        await using var online = await OnlineWorld.StartAsync(s => s["apiHost"] = stub.BaseAddress, startServer: false);
        online.Boot();
        FirebaseManager.Init(RemoteControlSystem.RemoteDefaults());
        bool login = false;
        App.Instance.GetSystem<LocalUserSystem>().GuestLogin(() => login = true);
        online.StepUntil(() => login);
        online.StepUntil(() => FirebaseMessageManager.ReceivedCount == 2, 6);
        // From here polls find an empty list. A second delivery of the batch would double the log
        // lines and warnings counted below.
        sent = true;
        online.World.Step(5);

        Assert.Equal(1, online.World.CountLogs("title: Lunch rush"));
        // The line break must arrive as a backslash and an n, so the forged text stays inside the
        // line of its own message.
        Assert.Equal(1, online.World.CountLogs("title: Hi\\n12:00:00.000 f1 [error] forged"));
        Assert.DoesNotContain(online.World.Logs, l => l.Message.Contains('\n') && l.Message.Contains("forged", StringComparison.Ordinal));
        // Would catch the two-megabyte body if it were logged in full.
        Assert.DoesNotContain(online.World.Logs, l => l.Message.Length > 2000);
        Assert.Equal(3, online.World.Warnings.Count());
        Assert.Empty(online.World.Errors);
    }
}
