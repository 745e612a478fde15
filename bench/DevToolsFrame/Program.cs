using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Lanthorn;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;

namespace Zephyrine.Bench;

/// <summary>
/// What the developer tools cost a headless frame: a scene with a few hundred objects, without the
/// tools, with them closed (how players run) and with the terminal open over a full log.
/// Run: dotnet run -c Release --project bench/DevToolsFrame
/// </summary>
[MemoryDiagnoser]
public class DevToolsFrame
{
    [Params("none", "closed", "terminal open")]
    public string Tools = "closed";

    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "zephyrine-bench-" + Guid.NewGuid().ToString("N"));
        Runtime.Reset();
        _runtime = Runtime.Start(new RuntimeOptions { DataPath = data, InMemoryPrefs = true });
        for (int i = 0; i < 300; i++) Scenes.ActiveScene.Add(new SceneObject("Filler " + i));
        if (Tools != "none")
        {
            DeveloperTools.Override = Tools == "terminal open";
            Scenes.ActiveScene.Add(DeveloperTools.Build());
            _runtime.Step(1f / 60f);
            if (Tools == "terminal open")
            {
                var terminal = _runtime.World.FindObjectOfType<Terminal>(includeInactive: true)!;
                terminal.Enabled = true;
                Terminal.TerminalStateType = TerminalState.Open;
                for (int i = 0; i < 500; i++) Terminal.Log("line {0} of the log", i);
            }
        }
        for (int i = 0; i < 120; i++) _runtime.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.Reset();

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);
}

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
