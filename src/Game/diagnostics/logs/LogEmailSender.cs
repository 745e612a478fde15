/*
 * Builds a mail with the exported log or a given report attached, and sends it over SMTP in a
 * background task. SendEmail first cancels a running send, then checks the settings and builds the
 * whole message on the caller's thread, and only then starts the task that connects, signs in and
 * sends. The running task and its cancellation source are shared under one lock. Failures end up
 * in the log, not with the caller.
 */
using System.Globalization;
using System.Net;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>
/// Mails the exported log through the deployment's SMTP account, off the frame loop. One send at a
/// time: a new one cancels the one in progress. The password and the addresses never reach the log
/// (addresses are shown masked).
/// </summary>
public static class LogEmailSender
{
    public const string UserState = "Log message";
    /// <summary>
    /// Guards _send and _cancel, which belong together: a cancel must reach the source of the task
    /// it has just looked at. _isSent is outside the lock and volatile instead, as the background
    /// task writes it.
    /// </summary>
    private static readonly object Gate = new();
    private static CancellationTokenSource? _cancel;
    private static Task? _send;
    private static volatile bool _isSent;

    /// <summary>The last send has finished, whatever its outcome.</summary>
    public static bool IsSent => _isSent;
    public static bool IsSending { get { lock (Gate) return _send is { IsCompleted: false }; } }

    static LogEmailSender() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        // Must come before the fields are cleared, since CancelSend finds the running task through
        // them.
        CancelSend();
        lock (Gate)
        {
            _send = null;
            _cancel = null;
        }
        _isSent = false;
    });

    /// <summary>Starts mailing the export file; the task ends when the send has finished (it never throws).</summary>
    public static Task SendEmail() => SendEmail(LogSetting.Instance);

    public static Task SendEmail(LogSetting setting) => SendEmail(setting, null);

    /// <summary>Starts mailing <paramref name="report"/> (a problem report's zip) instead of the export file; null, the export file.</summary>
    public static Task SendEmail(LogSetting setting, string? report)
    {
        // Runs before the checks, so a call that is then refused has still cancelled the send in
        // progress.
        CancelSend();
        MimeMessage message;
        try
        {
            if (setting.MailToAccountList.Count == 0) throw new InvalidOperationException("the log mail has no recipients (deployment setting logMailTo)");
            if (string.IsNullOrEmpty(setting.MailSenderAccount)) throw new InvalidOperationException("the log mail has no sender (deployment setting logMailSender)");
            if (string.IsNullOrEmpty(setting.MailSMTPClient)) throw new InvalidOperationException("the log mail has no SMTP host (deployment setting logMailSmtpHost)");
            // Without TLS the password and the log would cross the network in clear text, so only
            // a loopback host passes.
            if (setting.MailSecurity == MailSecurity.None && !IsLoopback(setting.MailSMTPClient))
                throw new InvalidOperationException("a log mail without TLS may only go to a server on this machine");
            // Addresses are parsed and the attachment is read here, so a malformed address or an
            // unreadable file is reported before any connection is made.
            message = BuildMessage(setting, report);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ParseException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Log mail not sent: " + e.Message);
            // A refused mail counts as finished too, so code that waits on IsSent does not wait
            // for a task that was never started.
            _isSent = true;
            return Task.CompletedTask;
        }
        var cancel = new CancellationTokenSource();
        // Copies the account values now, so a later change to the settings does not reach a send
        // already under way.
        var account = new Account(setting.MailSMTPClient, setting.MailSMTPPort, setting.MailSecurity, setting.MailSenderAccount, setting.MailSenderPassword);
        // Cleared before the task starts; cleared afterwards, it could overwrite the true set by a
        // send that ended at once.
        _isSent = false;
        var send = Task.Run(() => Send(message, account, cancel.Token));
        lock (Gate)
        {
            _cancel = cancel;
            _send = send;
        }
        Log.Info(Mask(setting.MailSenderAccount) + " Send To " + Mask(setting.MailToAccountList[0]) + "... ");
        return send;
    }

    /// <summary>Cancels a send that has started and not finished.</summary>
    public static void CancelSend()
    {
        lock (Gate)
        {
            // A finished send is left alone, and before the first send there is nothing to cancel.
            if (_send is { IsCompleted: false }) _cancel?.Cancel();
        }
    }

    private readonly record struct Account(string Host, int Port, MailSecurity Security, string User, string Password);

    private static MimeMessage BuildMessage(LogSetting setting, string? report)
    {
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(setting.MailSenderAccount));
        foreach (var to in setting.MailToAccountList) message.To.Add(MailboxAddress.Parse(to));
        message.Subject = setting.MailSubjectPrefix + " Log Mail";
        var body = new BodyBuilder
        {
            TextBody = "Attachment: " + setting.MailLogFileName + "\nPlease download the attachment from this mailbox to read the log.",
        };
        if (report != null)
        {
            // A problem report: the zip is the mail; it must be there.
            Log.Info("add attachment " + report);
            message.Subject = setting.MailSubjectPrefix + " Problem Report";
            body.TextBody = "Attachment: " + Path.GetFileName(report) + "\nA problem report: the log, the save, the session's recording and the settings with secrets masked.";
            // A missing report makes the read throw, and SendEmail then refuses the mail.
            body.Attachments.Add(Path.GetFileName(report), File.ReadAllBytes(report), new ContentType("application", "zip"));
            message.Body = body.ToMessageBody();
            return message;
        }
        var path = setting.FullExportFileSavePath;
        // A missing export file, unlike a missing report, does not stop the mail: it goes out
        // without an attachment.
        if (File.Exists(path))
        {
            Log.Info("add attachment " + path);
            body.Attachments.Add(setting.MailLogFileName, File.ReadAllBytes(path), new ContentType("text", "plain"));
        }
        message.Body = body.ToMessageBody();
        return message;
    }

    private static async Task Send(MimeMessage message, Account account, CancellationToken token)
    {
        try
        {
            using var client = new SmtpClient();
            // Any setting other than the two named uses StartTls, which fails the connection when
            // the server does not offer it, rather than going on unencrypted.
            var options = account.Security switch
            {
                MailSecurity.SslOnConnect => SecureSocketOptions.SslOnConnect,
                MailSecurity.None => SecureSocketOptions.None,
                _ => SecureSocketOptions.StartTls,
            };
            await client.ConnectAsync(account.Host, account.Port, options, token).ConfigureAwait(false);
            await client.AuthenticateAsync(account.User, account.Password, token).ConfigureAwait(false);
            await client.SendAsync(message, token).ConfigureAwait(false);
            // The server has accepted the message by now, so the goodbye ignores the token; a late
            // cancel would otherwise log a delivered mail as canceled.
            await client.DisconnectAsync(true, CancellationToken.None).ConfigureAwait(false);
            Log.Info("Log Send To " + Mask(account.User) + Mask(message.To.Mailboxes.First().Address) + "  compoleted userState:" + UserState);
        }
        catch (OperationCanceledException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] Send canceled.", UserState));
        }
        catch (Exception e)
        {
            // Catches everything else so that the task does not fault, as MailExport drops the
            // task and would not see the exception. Only the type and message are logged.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[{0}] {1}", UserState, e.GetType().Name + ": " + e.Message));
        }
        finally
        {
            // Runs after success, cancellation and failure alike.
            _isSent = true;
        }
    }

    /// <summary>"alice@example.com" → "a***@example.com".</summary>
    public static string Mask(string address)
    {
        int at = address.IndexOf('@');
        if (at <= 0) return "***";
        return address[0] + "***" + address[at..];
    }

    private static bool IsLoopback(string host) =>
        string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
