using Zephyrine.Engine;
using Zephyrine.Game.Tests.Shell;
using Zephyrine.Testing;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>
/// A world with the SDKs started on a house-ad network of chosen behaviour, a recording analytics
/// back end and a loading dialog that can be watched.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public sealed class FakeLoadingDialog : IAdLoadingDialog
    {
        public List<string> Calls = new();
        public bool IsOpen { get; set; }
        public void Open()
        {
            Calls.Add("open");
            IsOpen = true;
        }
        public void Close()
        {
            Calls.Add("close");
            IsOpen = false;
        }
    }

    public TestWorld World { get; }
    public RecordingStatic Analytics { get; }
    public FakeLoadingDialog Dialog { get; } = new();
    public HouseAdNetwork Network { get; }
    public MAXSDKManager Max => MAXSDKManager.Instance!;

    public AdFixture(HouseAdSettings settings, bool startSdk = true)
    {
        World = new TestWorld(inMemoryPrefs: true);
        Analytics = new RecordingStatic();
        _ = App.Instance;
        Network = HouseAdNetwork.Instance;
        Network.Settings = settings;
        SDKManager.LoadingDialog = Dialog;
        if (startSdk) SDKManager.InitSDK();
    }

    /// <summary>Steps frames of real time; the game's time may be stopped meanwhile.</summary>
    public void Seconds(float seconds) => World.StepSeconds(seconds);

    public IEnumerable<string> AdEvents => Analytics.Events.Where(e => e.StartsWith("AD_", StringComparison.Ordinal) || e.StartsWith("Reward_", StringComparison.Ordinal));

    /// <summary>Presses the full-screen ad's close button through the pointer, as a player would.</summary>
    public void ClickClose()
    {
        var button = Network.View.CloseButton ?? throw new Xunit.Sdk.XunitException("no close button on screen");
        var at = button.SceneObject.GetComponent<Zephyrine.Engine.UI.RectTransform>()!.ScreenCenter;
        var mouse = new Mouse { Position = at, Down = true };
        Input.AddSource(mouse);
        World.Step(2);
        mouse.Down = false;
        World.Step(2);
        Input.RemoveSource(mouse);
    }

    private sealed class Mouse : IInputSource
    {
        public System.Numerics.Vector2 Position;
        public bool Down;
        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = Position;
            state.SetMouseButton(0, Down);
        }
    }

    public void Dispose()
    {
        Analytics.Dispose();
        World.Dispose();
    }
}
