/*
 * Checks that the exported log is mailed, refused, cancelled or rejected as it should be, and that
 * passwords and full addresses stay out of the log. LoopbackSmtp runs an SMTP server inside the
 * test process; its Store collects messages and its Users collects login names, both into lists on
 * the owner. The mail tests build an account with Account, point it at that server's port and
 * await LogEmailSender.SendEmail under a time limit. The remaining tests cover reading the account
 * from settings.json and building the mailto link for feedback.
 */
using System.Buffers;
using System.Net;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Tests.DevTools;

/// <summary>An SMTP server on 127.0.0.1 and a free port that wants a login and keeps what it receives.</summary>
public sealed class LoopbackSmtp : IDisposable
{
    /// <summary>
    /// Cancelling this is what ends the server, both in Dispose and after a failed start.
    /// </summary>
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Runs for as long as the server does, so it completes early only when the start fails.
    /// </summary>
    private readonly Task _running;

    /// <summary>
    /// Blocks until the server listens, so Port is valid once the constructor returns. A hold time
    /// delays the reply to each message, which keeps a send in progress long enough to be
    /// cancelled.
    /// </summary>
    public LoopbackSmtp(string user, string password, TimeSpan? holdEachMessage = null)
    {
        // Port 0: the system gives the listener a free port as it binds, so no other process can take it in
        // between, and the port is known only once the server listens.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(e => e.Endpoint(new IPEndPoint(IPAddress.Loopback, 0)).AuthenticationRequired(true).AllowUnsecureAuthentication(true))
            .Build();
        // Continuations run asynchronously so that the waiting code does not execute on the
        // server's thread, inside its EndpointStarted event.
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var listeners = new EndpointListenerFactory();
        // Subscribed before the server starts; a later subscription could miss the event and wait
        // out the full 20 s.
        listeners.EndpointStarted += (_, e) => listening.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(listeners);
        services.Add(new Store(this, holdEachMessage ?? TimeSpan.Zero));
        services.Add(new Users(user, password, this));
        _running = new SmtpServer.SmtpServer(options, services).StartAsync(_stop.Token);
        // Three outcomes race: the listener is up, the server task ended, or 20 s passed. WhenAny
        // hands back the task that finished first, and comparing it by reference below tells which
        // one it was.
        var started = Task.WhenAny(listening.Task, _running, Task.Delay(TimeSpan.FromSeconds(20))).GetAwaiter().GetResult();
        if (started != listening.Task)
        {
            // Throwing from a constructor means the caller's using never gets an object to
            // dispose, so the server has to be stopped here.
            _stop.Cancel();
            throw new Xunit.Sdk.XunitException(_running.IsFaulted ? $"the SMTP server did not start: {_running.Exception!.GetBaseException().Message}" : "the SMTP server did not start listening within 20 s");
        }
        // The task has completed by now, so reading Result does not block.
        Port = listening.Task.Result;
    }

    public int Port { get; }
    /// <summary>
    /// Server code adds to this list under a lock on the list itself, as it does for Logins, since
    /// messages arrive on other threads than the test's.
    /// </summary>
    public List<MimeMessage> Received { get; } = new();
    public List<string> Logins { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        // A cancelled or faulted task makes Wait throw an AggregateException, which is an expected
        // way for the server to end. The 5 s limit keeps a stuck session from hanging the test
        // run.
        try { _running.Wait(TimeSpan.FromSeconds(5)); }
        catch (AggregateException) { }
    }

    private sealed class Store(LoopbackSmtp owner, TimeSpan hold) : MessageStore
    {
        public override async Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // Waits before the message is stored and acknowledged, so during the hold the client
            // has no final reply. The token ends the wait early when the session is cancelled.
            if (hold > TimeSpan.Zero) await Task.Delay(hold, cancellationToken);
            // The message can arrive split over several buffer segments; ToArray joins them into
            // the one block that MemoryStream needs.
            using var stream = new MemoryStream(buffer.ToArray());
            var message = await MimeMessage.LoadAsync(stream, cancellationToken);
            lock (owner.Received) owner.Received.Add(message);
            return SmtpResponse.Ok;
        }
    }

    private sealed class Users(string user, string password, LoopbackSmtp owner) : IUserAuthenticator
    {
        public Task<bool> AuthenticateAsync(ISessionContext context, string u, string p, CancellationToken token)
        {
            // Recorded before the password is compared, so refused logins can be counted too.
            lock (owner.Logins) owner.Logins.Add(u);
            return Task.FromResult(u == user && p == password);
        }
    }
}

public sealed class LogMailTests
{
    private const string Password = "s3cret-Pa55";

    /// <summary>
    /// A complete, valid account for the loopback server; tests spoil one property at a time.
    /// MailSecurity.None is accepted because the host is this machine, and a remote host with the
    /// same setting is refused.
    /// </summary>
    private static LogSetting Account(int port, string password = Password) => new()
    {
        MailToAccountList = new List<string> { "dev@example.test", "qa@example.test" },
        MailSenderAccount = "game@example.test",
        MailSenderPassword = password,
        MailSMTPClient = "127.0.0.1",
        MailSMTPPort = port,
        MailSecurity = MailSecurity.None,
        MailSubjectPrefix = "Zephyrine",
    };

    private static void AssertNoSecretLogged(DevToolsFixture f)
    {
        // The log can grow from the sending thread, and enumerating a list while it changes would
        // throw.
        lock (f.World.Logs)
        {
            Assert.DoesNotContain(f.World.Logs, l => l.Message.Contains(Password, StringComparison.Ordinal));
            Assert.DoesNotContain(f.World.Logs, l => l.Message.Contains("dev@example.test", StringComparison.Ordinal));
            Assert.DoesNotContain(f.World.Logs, l => l.Message.Contains("game@example.test", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task The_exported_log_arrives_attached_at_a_real_smtp_server()
    {
        using var f = new DevToolsFixture();
        using var server = new LoopbackSmtp("game@example.test", Password);
        f.LogGesture.IsOpen = true;
        f.Step();
        Log.Info("a line worth mailing");
        f.Step();
        // Must come before the send, which attaches the file written by the export.
        Assert.True(f.LogConsole.Control.ExportLog());
        await LogEmailSender.SendEmail(Account(server.Port)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.True(LogEmailSender.IsSent);
        var mail = Assert.Single(server.Received);
        Assert.Equal("Zephyrine Log Mail", mail.Subject);
        Assert.Equal(new[] { "dev@example.test", "qa@example.test" }, mail.To.Mailboxes.Select(m => m.Address));
        Assert.Equal("game@example.test", mail.From.Mailboxes.Single().Address);
        Assert.StartsWith("Attachment: log.txt", mail.TextBody, StringComparison.Ordinal);
        var attachment = Assert.Single(mail.Attachments.OfType<MimePart>());
        Assert.Equal("log.txt", attachment.FileName);
        using var content = new MemoryStream();
        // Attachment content is transfer-encoded inside the mail, so it has to be decoded before
        // its text can be searched.
        await attachment.Content!.DecodeToAsync(content);
        Assert.Contains("a line worth mailing", System.Text.Encoding.UTF8.GetString(content.ToArray()), StringComparison.Ordinal);
        f.Step();
        // Each address is cut to its first letter and domain: game@ becomes g*** and dev@ becomes
        // d***. The two follow each other without a separator, and the wording must match to the
        // letter.
        Assert.Contains(f.World.Logs, l => l.Message == "Log Send To g***@example.testd***@example.test  compoleted userState:Log message");
        Assert.Contains(f.World.Logs, l => l.Message.StartsWith("add attachment ", StringComparison.Ordinal));
        AssertNoSecretLogged(f);
    }

    [Fact]
    public async Task A_refused_login_is_logged_with_the_user_state_and_sends_nothing()
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError("[Log message] ");
        // The server expects a different password from the one Account supplies, so each login is
        // refused.
        using var server = new LoopbackSmtp("game@example.test", "another password");
        await LogEmailSender.SendEmail(Account(server.Port)).WaitAsync(TimeSpan.FromSeconds(20));
        // True after a failure as well: IsSent says that the attempt is over, not that the mail
        // arrived.
        Assert.True(LogEmailSender.IsSent);
        Assert.Empty(server.Received);
        // Assert.All passes on an empty list, so this line makes sure that a login was really
        // tried.
        Assert.NotEmpty(server.Logins);
        Assert.All(server.Logins, user => Assert.Equal("game@example.test", user));
        Assert.Contains(f.World.Errors, l => l.Message.StartsWith("[Log message] AuthenticationException", StringComparison.Ordinal));
        AssertNoSecretLogged(f);
    }

    [Fact]
    public async Task A_send_in_progress_can_be_cancelled()
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError("[Log message] Send canceled.");
        // A hold of 30 s outlasts the 10 s allowed below, so the send can finish in time only by
        // being cancelled.
        using var server = new LoopbackSmtp("game@example.test", Password, holdEachMessage: TimeSpan.FromSeconds(30));
        var send = LogEmailSender.SendEmail(Account(server.Port));
        // Polls for up to 200 × 25 ms = 5 s until the client has logged in, so that the cancel
        // hits a running session and not one still connecting.
        for (int i = 0; i < 200 && server.Logins.Count == 0; i++) await Task.Delay(25);
        Assert.True(LogEmailSender.IsSending);
        LogEmailSender.CancelSend();
        await send.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(LogEmailSender.IsSent);
        Assert.Contains(f.World.Errors, l => l.Message == "[Log message] Send canceled.");
    }

    [Theory]
    // what is missing or wrong, the error logged
    [InlineData("recipients", "no recipients")]
    [InlineData("sender", "no sender")]
    [InlineData("host", "no SMTP host")]
    [InlineData("plain to a remote host", "only go to a server on this machine")]
    public void A_mail_that_cannot_be_sent_says_why_and_does_not_start(string fault, string error)
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError(error);
        // No server runs in this test; the account has to be rejected before any connection is
        // tried.
        var account = Account(25);
        switch (fault)
        {
            case "recipients": account.MailToAccountList.Clear(); break;
            case "sender": account.MailSenderAccount = ""; break;
            case "host": account.MailSMTPClient = ""; break;
            // Only the host changes, so the account still asks for no encryption, and that
            // combination with a remote host is what gets refused.
            default: account.MailSMTPClient = "mail.example.test"; break;
        }
        var send = LogEmailSender.SendEmail(account);
        // Completed as soon as it is returned, without an await, which shows that no background
        // send was started.
        Assert.True(send.IsCompleted);
        Assert.Contains(f.World.Errors, l => l.Message.Contains(error, StringComparison.Ordinal));
        Assert.False(LogEmailSender.IsSending);
    }

    [Fact]
    public void The_account_comes_from_the_deployment_settings()
    {
        using var world = new Zephyrine.Testing.TestWorld(inMemoryPrefs: true);
        Directory.CreateDirectory(world.DataPath);
        // Recipients are one comma-separated string whose parts are trimmed, and the security mode
        // is written in lower case to show that its name is matched without regard to case. No
        // subject prefix is given, so the value checked at the end does not come from this file.
        File.WriteAllText(Path.Combine(world.DataPath, "settings.json"),
            "{ \"logMailTo\": \"a@example.test, b@example.test\", \"logMailSender\": \"s@example.test\", \"logMailPassword\": \"pw\", " +
            "\"logMailSmtpHost\": \"smtp.example.test\", \"logMailSmtpPort\": 465, \"logMailSecurity\": \"sslonconnect\" }");
        var setting = new LogSetting();
        setting.ReadMailAccount();
        Assert.Equal(new[] { "a@example.test", "b@example.test" }, setting.MailToAccountList);
        Assert.Equal(("s@example.test", "pw", "smtp.example.test", 465, MailSecurity.SslOnConnect),
            (setting.MailSenderAccount, setting.MailSenderPassword, setting.MailSMTPClient, setting.MailSMTPPort, setting.MailSecurity));
        Assert.Equal("Zephyrine", setting.MailSubjectPrefix);
    }

    /// <summary>
    /// Subject and body are percent-encoded as UTF-8, with a space as %20 and not as a plus. An
    /// unescaped &amp; would begin another mailto field: "a+b &amp; c=d?" has to become
    /// a%2Bb%20%26%20c%3Dd%3F. An empty address, one without an @, or one carrying its own ?cc=
    /// part gives null instead of a link.
    /// </summary>
    [Theory]
    [InlineData("help@zephyrine.test", "Suggestion about Zephyrine", "Hello Zephyrine Team, \n",
        "mailto:help@zephyrine.test?subject=Suggestion%20about%20Zephyrine&body=Hello%20Zephyrine%20Team%2C%20%0A")]
    [InlineData("help@zephyrine.test", "a+b & c=d?", "100% #1",
        "mailto:help@zephyrine.test?subject=a%2Bb%20%26%20c%3Dd%3F&body=100%25%20%231")]
    [InlineData("help@zephyrine.test", "反馈", "", "mailto:help@zephyrine.test?subject=%E5%8F%8D%E9%A6%88&body=")]
    [InlineData("", "s", "b", null)]
    [InlineData("a@b.test?cc=x@y.test", "s", "b", null)]
    [InlineData("not an address", "s", "b", null)]
    public void The_feedback_link_escapes_its_parts(string address, string subject, string body, string? url) =>
        Assert.Equal(url, EmailHelpler.FeedbackUrl(address, subject, body));

    [Fact]
    public void The_feedback_mail_opens_the_mail_program_with_the_configured_texts()
    {
        using var f = new DevToolsFixture();
        // Only the address is set here; subject and body come from the configuration as it stands.
        GameConfig.Instance.SupportEmail = "help@zephyrine.test";
        EmailHelpler.SendFeedbackEmail();
        Assert.Equal("mailto:help@zephyrine.test?subject=Suggestion%20about%20Zephyrine&body=Hello%20Zephyrine%20Team%2C%20%0A", Application.LastOpenedUrl);
    }
}
