using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// The course of a run, one CSV row per minute of game time (and one at the start): money, the
/// register's pile, stage, staff level, the customers spawned, paid and angry so far, and the
/// stations unlocked. Rows go straight to the file, so a run of any length keeps the same memory.
/// </summary>
public sealed class RunSeries : IDisposable
{
    public const string Header = "minute,gameSeconds,money,registerMoney,stage,waiterLevel,customersSpawned,customersPaid,customersAngry,unlockedResources";

    private readonly StreamWriter _writer;
    private readonly char[] _line = new char[256];
    private double _next;
    private int _minute;

    /// <summary>Opens (and replaces) the file; a file error goes to the caller.</summary>
    public RunSeries(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(path, append: false) { AutoFlush = false };
        _writer.WriteLine(Header);
    }

    /// <summary>After each frame: writes a row when the game time passed the next whole minute.</summary>
    public void Sample()
    {
        double now = Time.TimeAsDouble;
        if (now + 1e-6 < _next) return;
        WriteRow(now);
        _minute++;
        _next = _minute * 60.0;
    }

    private void WriteRow(double now)
    {
        var model = App.HasInstance ? App.Instance.Model : null;
        int unlocked = App.HasInstance ? PlayerDataStorage.GetUnlockedResourceIDs()?.Count ?? 0 : 0;
        var inv = CultureInfo.InvariantCulture;
        Span<char> line = _line;
        int n = 0;
        Append(line, ref n, _minute);
        line[n++] = ',';
        now.TryFormat(line[n..], out int w, "0.###", inv);
        n += w;
        foreach (int value in (ReadOnlySpan<int>)stackalloc int[]
        {
            model?.MoneyNumber.Value ?? 0, model?.CashRegisterMoneyNumber.Value ?? 0, model?.UnlockModuleID.Value ?? 0,
            model?.WaiterLevel.Value ?? 0, RunStats.CustomersSpawned, RunStats.CustomersPaid, RunStats.CustomersAngry, unlocked,
        })
        {
            line[n++] = ',';
            Append(line, ref n, value);
        }
        _writer.WriteLine(line[..n]);
        // Each row reaches the disk, so a run that is stopped keeps what it wrote.
        _writer.Flush();
    }

    private static void Append(Span<char> line, ref int n, int value)
    {
        value.TryFormat(line[n..], out int written, provider: CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose() => _writer.Dispose();
}
