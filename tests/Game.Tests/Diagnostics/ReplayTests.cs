using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics.Replay;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Diagnostics;

/// <summary>
/// A five-minute session played by pointer drags at uneven frame lengths, with one round trip to
/// a server whose answer pays money, is recorded once; replays of it are compared with it.
/// </summary>
public sealed class ReplayTests : IClassFixture<ReplayTests.RecordedSession>
{
    private readonly RecordedSession _session;

    public ReplayTests(RecordedSession session) => _session = session;

    [Fact]
    public void A_replay_matches_every_checksum_without_the_server()
    {
        Assert.True(_session.BonusPaid, "the server's answer reached the game while recording");
        var replay = Replay(_session, Resources.RootPath);
        Assert.Null(replay.Divergence);
        Assert.True(replay.Finished);
        Assert.Equal(_session.Frames, replay.Frames);
        Assert.Equal(_session.Trace.Count, replay.Checks);
        Assert.Equal(_session.Trace, replay.Trace);
        Assert.Equal(_session.FinalMoney, replay.FinalMoney);
    }

    [Fact]
    public void A_moved_start_of_the_player_is_found_at_the_first_checksum_that_differs()
    {
        var resources = Path.Combine(Path.GetTempPath(), "zephyrine-replay-res-" + Guid.NewGuid().ToString("N"));
        CopyFolder(Resources.RootPath, resources);
        try
        {
            var layout = Path.Combine(resources, "Scenes", "Restaurant.json");
            var text = File.ReadAllText(layout);
            Assert.Contains("\"Character\": [-4, 0, 1.4]", text, StringComparison.Ordinal);
            File.WriteAllText(layout, text.Replace("\"Character\": [-4, 0, 1.4]", "\"Character\": [-3, 0, 1.4]", StringComparison.Ordinal));
            Assert.NotEmpty(SessionFacts.Differences(_session.Header(resources)));

            var replay = Replay(_session, resources);

            Assert.NotNull(replay.Divergence);
            // The first checksum of the replay that is not the recording's is the one reported.
            int first = Enumerable.Range(0, replay.Trace.Count).First(i => replay.Trace[i] != _session.Trace[i]);
            long frame = (first + 1) * 30L;
            Assert.Equal(frame, replay.DivergedFrame);
            Assert.StartsWith($"replay diverged at frame {frame}: ", replay.Divergence, StringComparison.Ordinal);
            Assert.Matches(@": \w[\w ]* -?\d+ vs -?\d+$", replay.Divergence);
        }
        finally { Directory.Delete(resources, true); }
    }

    private static ReplayResult Replay(RecordedSession session, string resources)
    {
        using var world = new TestWorld();
        Resources.RootPath = resources;
        var (header, frames) = RecordingHeader.Open(session.Path);
        SessionFacts.PrepareFolder(header, world.DataPath);
        Boot();
        SessionFacts.Apply(header, world.Runtime);
        var probe = new GameStateProbe();
        using var player = new SessionPlayer(world.Runtime, header, frames, probe);
        var trace = new Trace(player, probe);
        world.Runtime.Tap = trace;
        var result = new ReplayResult();
        while (!player.Finished && player.Divergence == null)
        {
            if (Time.FrameCount == RecordedSession.BonusFrame) RecordedSession.AskForBonus(session.BonusUrl);
            world.Runtime.Step(0f);
        }
        // After a divergence the rest of the trace still shows the first difference.
        result.Divergence = player.Divergence;
        result.DivergedFrame = player.DivergedFrame;
        result.Finished = player.Finished;
        result.Frames = player.Frames;
        result.Checks = player.Checks;
        result.Trace = trace.Values;
        result.FinalMoney = App.Instance.Model.MoneyNumber.Value;
        Resources.RootPath = session.OriginalResources;
        return result;
    }

    private static void Boot()
    {
        GameBoot.Register();
        FirstSceneUI.AutoStart = true;
        Scenes.LoadScene(GameBoot.FirstScene);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private sealed class ReplayResult
    {
        public string? Divergence;
        public long DivergedFrame;
        public bool Finished;
        public long Frames;
        public int Checks;
        public List<string> Trace = new();
        public int FinalMoney;
    }

    /// <summary>Passes every call to the recorder or player, keeps the state at each checksum, and plays the backend's part in a recording.</summary>
    private sealed class Trace(IFrameTap inner, IStateProbe probe, Action<InputState>? backend = null) : IFrameTap
    {
        private readonly long[] _values = new long[probe.Names.Count];
        public List<string> Values { get; } = new();
        public float FrameDelta(float measured) => inner.FrameDelta(measured);
        public bool ReadsBackendInput => inner.ReadsBackendInput;

        public void BackendInput(InputState state)
        {
            backend?.Invoke(state);
            inner.BackendInput(state);
        }

        public bool Focus(bool backendFocus) => inner.Focus(backendFocus);
        public bool KeyboardCaptured(bool gui) => inner.KeyboardCaptured(gui);

        public void FrameEnded()
        {
            if (Time.FrameCount % 30 == 0)
            {
                probe.Read(_values);
                Values.Add(string.Join(",", _values) + "," + Rand.Draws.ToString(CultureInfo.InvariantCulture));
            }
            inner.FrameEnded();
        }
    }

    /// <summary>The recorded session, made once for the tests of this class.</summary>
    public sealed class RecordedSession : IDisposable
    {
        public const int BonusFrame = 3000;
        public const int Bonus = 37;
        private const double Minutes = 5;

        private readonly HttpListener _server = new();

        public RecordedSession()
        {
            OriginalResources = Resources.RootPath;
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephyrine-session-" + Guid.NewGuid().ToString("N") + ".zrec");
            int port;
            using (var probe = new TcpListener(IPAddress.Loopback, 0))
            {
                probe.Start();
                port = ((IPEndPoint)probe.LocalEndpoint).Port;
            }
            BonusUrl = $"http://127.0.0.1:{port}/bonus";
            _server.Prefixes.Add($"http://127.0.0.1:{port}/");
            _server.Start();
            _ = Task.Run(Serve);

            using var world = new TestWorld();
            Boot();
            var probeState = new GameStateProbe();
            var recorder = new SessionRecorder(world.Runtime, Path, SessionFacts.Capture(world.Runtime), probeState);
            var jitter = new Random(7);
            var trace = new Trace(recorder, probeState, Drags);
            world.Runtime.Tap = trace;
            while ((double)Time.UnscaledTime < Minutes * 60)
            {
                if (Time.FrameCount == BonusFrame) AskForBonus(BonusUrl);
                // Frames of 10 to 27 ms, and now and then a long one.
                float dt = jitter.Next(50) == 0 ? 0.12f : 0.010f + (float)jitter.NextDouble() * 0.017f;
                world.Runtime.Step(dt);
                if (Time.FrameCount == BonusFrame + 200)
                {
                    // Wait for the answer on the wall clock: the recording keeps the frame it landed in.
                    for (int i = 0; i < 500 && WebRequests.InFlight > 0; i++) Thread.Sleep(10);
                }
            }
            Frames = recorder.Frames;
            recorder.Dispose();
            Trace = trace.Values;
            FinalMoney = App.Instance.Model.MoneyNumber.Value;
            BonusPaid = _bonusPaid;
            _server.Stop();
        }

        public string Path { get; }
        public string BonusUrl { get; }
        public string OriginalResources { get; }
        public long Frames { get; }
        public List<string> Trace { get; }
        public int FinalMoney { get; }
        public bool BonusPaid { get; }
        private static bool _bonusPaid;

        public RecordingHeader Header(string resources)
        {
            var (header, frames) = RecordingHeader.Open(Path);
            frames.Dispose();
            Resources.RootPath = resources;
            return header;
        }

        /// <summary>The game asks the server for a bonus and pays what it answers.</summary>
        public static void AskForBonus(string url)
        {
            _bonusPaid = false;
            WebRequests.Send(new Zephyrine.Engine.WebRequest { Url = url, Timeout = TimeSpan.FromSeconds(5) }, result =>
            {
                if (result.IsError || !int.TryParse(result.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int bonus)) return;
                App.Instance.Model.MoneyNumber.Value += bonus;
                _bonusPaid = true;
            });
        }

        /// <summary>The player's hand: a drag from the middle of the window every few seconds, each in another direction.</summary>
        private static void Drags(InputState state)
        {
            double t = (double)Time.UnscaledTime;
            int drag = (int)(t / 3.0);
            double into = t - drag * 3.0;
            var centre = new Vector2(640, 420);
            if (into < 2.0 && t > 4.0)
            {
                float angle = drag * 2.4f;
                float reach = (float)Math.Min(1.0, into * 3) * 90f;
                state.MousePosition = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach + new Vector2(0.3f, 0.7f);
                state.SetMouseButton(0, true);
            }
            else
            {
                state.MousePosition = centre;
                state.SetMouseButton(0, false);
            }
        }

        private async Task Serve()
        {
            while (_server.IsListening)
            {
                HttpListenerContext context;
                try { context = await _server.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                var body = System.Text.Encoding.UTF8.GetBytes(Bonus.ToString(CultureInfo.InvariantCulture));
                context.Response.ContentType = "text/plain";
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        }

        public void Dispose()
        {
            _server.Close();
            File.Delete(Path);
        }
    }
}
