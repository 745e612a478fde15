using System.Diagnostics;
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

// Usage: dotnet Zephyrine.Engine.CrashProbe.dll <data folder>
// Opens the preferences store there and, a few hundred times a second, raises the counter key (continuing from the
// stored value), sets a few keys that follow it, and prints each counter value on stdout once it is set. Only the
// write-behind puts anything on disk: the test kills this process with SIGKILL and checks what survived.
// It stops by itself after a minute, so an orphan never lingers.

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Zephyrine.Engine.CrashProbe <data folder>");
    return 2;
}

Log.MessageLogged += entry =>
{
    if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
};

using PrefsStore store = PrefsStore.Open(args[0]);
int counter = store.GetInt(ProbeKeys.Counter);
TextWriter stdout = Console.Out; // autoflushed: each line leaves at once
var clock = Stopwatch.StartNew();
while (clock.Elapsed < TimeSpan.FromMinutes(1))
{
    counter++;
    store.SetInt(ProbeKeys.Counter, counter);
    store.SetFloat(ProbeKeys.Half, counter * 0.5f);
    store.SetString(ProbeKeys.Text, counter.ToString(CultureInfo.InvariantCulture));
    if (counter % 7 == 0) store.DeleteKey(ProbeKeys.Churn);
    else store.SetInt(ProbeKeys.Churn, counter);
    stdout.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
    Thread.Sleep(2);
}
return 0;

internal static class ProbeKeys
{
    public const string Counter = "probe.counter";
    public const string Half = "probe.half";
    public const string Text = "probe.text";
    public const string Churn = "probe.churn";
}
