using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>How the outgoing log mail is secured.</summary>
public enum MailSecurity
{
    /// <summary>Plain connection upgraded with STARTTLS; the send fails when the server cannot.</summary>
    StartTls,
    /// <summary>TLS from the first byte (usually port 465).</summary>
    SslOnConnect,
    /// <summary>No TLS: allowed only to a server on this machine (a local relay or a test server).</summary>
    None,
}

/// <summary>
/// The log console's settings (Resources/LogSetting.json) and the log mail's account, which belongs
/// to the deployment: read from the deployment settings logMailTo (addresses split by commas),
/// logMailSender, logMailPassword, logMailSmtpHost, logMailSmtpPort, logMailSecurity and
/// logMailSubjectPrefix. None of them is ever written to the log.
/// </summary>
public sealed class LogSetting : ScriptableSingleton<LogSetting>
{
    public int PageLength = 100;
    public float ClickInterval = 0.5f;
    public int OpenEntryClickCount = 5;
    public float OpenEntryHoldPointerTime = 3f;
    public string ExportFileSavePath = "log.txt";
    public int FrontSize = 15;
    public string _mailLogFileName = "log.txt";

    [System.Text.Json.Serialization.JsonIgnore] public List<string> MailToAccountList = new();
    [System.Text.Json.Serialization.JsonIgnore] public string MailSenderAccount = "";
    [System.Text.Json.Serialization.JsonIgnore] public string MailSenderPassword = "";
    [System.Text.Json.Serialization.JsonIgnore] public string MailSMTPClient = "";
    [System.Text.Json.Serialization.JsonIgnore] public int MailSMTPPort = 587;
    [System.Text.Json.Serialization.JsonIgnore] public MailSecurity MailSecurity = MailSecurity.StartTls;
    [System.Text.Json.Serialization.JsonIgnore] public string MailSubjectPrefix = "Zephyrine";

    public string MailLogFileName => _mailLogFileName;
    public string FullExportFileSavePath => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Application.DataPath, ExportFileSavePath);
    public string ExportFileSaveDirectory => Path.GetDirectoryName(FullExportFileSavePath) ?? Application.DataPath;
    public int MaxDisplayHeight => FrontSize * PageLength - 350;

    protected override void HandleOnEnable()
    {
        if (PageLength < 1) PageLength = 100;
        if (FrontSize < 1) FrontSize = 15;
        if (string.IsNullOrWhiteSpace(ExportFileSavePath) || Path.IsPathRooted(ExportFileSavePath) || ExportFileSavePath.Split('/', '\\').Contains(".."))
        {
            Log.Error("LogSetting: the export file must be a path inside the data folder; log.txt is used");
            ExportFileSavePath = "log.txt";
        }
        if (string.IsNullOrWhiteSpace(_mailLogFileName) || _mailLogFileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) _mailLogFileName = "log.txt";
        ReadMailAccount();
    }

    /// <summary>Reads the mail account from the deployment settings.</summary>
    public void ReadMailAccount()
    {
        MailToAccountList = (DeploymentSettings.Get("logMailTo") ?? "")
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        MailSenderAccount = DeploymentSettings.Get("logMailSender") ?? "";
        MailSenderPassword = DeploymentSettings.Get("logMailPassword") ?? "";
        MailSMTPClient = DeploymentSettings.Get("logMailSmtpHost") ?? "";
        MailSMTPPort = DeploymentSettings.GetInt("logMailSmtpPort");
        MailSecurity = Enum.Parse<MailSecurity>(DeploymentSettings.Get("logMailSecurity") ?? nameof(MailSecurity.StartTls));
        MailSubjectPrefix = DeploymentSettings.Get("logMailSubjectPrefix") ?? "";
    }
}
