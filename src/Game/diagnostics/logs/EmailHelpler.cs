using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Diagnostics.Logs;

/// <summary>Opens the desktop's mail program with a feedback mail to the support address.</summary>
public static class EmailHelpler
{
    public static void SendFeedbackEmail()
    {
        var config = GameConfig.Instance;
        var url = FeedbackUrl(config.SupportEmail, config.FeedbackSubject, config.FeedbackBody);
        if (url == null)
        {
            Log.Error("Feedback mail: the support address (deployment setting supportEmail) is missing or not an address");
            return;
        }
        Application.OpenURL(url);
    }

    /// <summary>"mailto:" + address + "?subject=" + subject + "&amp;body=" + body, each part escaped; null for an address that is not one.</summary>
    public static string? FeedbackUrl(string address, string subject, string body)
    {
        if (!IsPlainAddress(address)) return null;
        return "mailto:" + Escape(address).Replace("%40", "@", StringComparison.Ordinal) + "?subject=" + Escape(subject) + "&body=" + Escape(body);
    }

    // Percent-escaping as for a form, with "+" for a blank turned into "%20" as mail programs expect.
    private static string Escape(string text) => Uri.EscapeDataString(text ?? "").Replace("+", "%20", StringComparison.Ordinal);

    private static bool IsPlainAddress(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        int at = address.IndexOf('@');
        return at > 0 && at == address.LastIndexOf('@') && at < address.Length - 1 && address.IndexOfAny(new[] { '?', '&', '#', ' ', '\n', '\r', ',', ';' }) < 0;
    }
}
