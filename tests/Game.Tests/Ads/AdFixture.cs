using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Tests.Shell;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>
/// A world with the SDKs started on a house-ad network of chosen behaviour, a recording analytics
/// back end and the game's dialog manager.
/// </summary>
public sealed class AdFixture : IDisposable
{
    public TestWorld World { get; }
    public RecordingStatic Analytics { get; }
    /// <summary>The game's ad-loading dialog, loaded by the dialog manager.</summary>
    public Pellmar.Dialog.ADLoadingDialog Dialog => SDKManager.LoadingDialog!;
    public HouseAdNetwork Network { get; }
    public MAXSDKManager Max => MAXSDKManager.Instance!;

    public AdFixture(HouseAdSettings settings, bool startSdk = true, string? deploymentSettings = null)
    {
        World = new TestWorld(inMemoryPrefs: true);
        if (deploymentSettings != null) File.WriteAllText(Path.Combine(World.DataPath, DeploymentSettings.FileName), deploymentSettings);
        Analytics = new RecordingStatic();
        _ = App.Instance;
        Network = HouseAdNetwork.Instance;
        Network.Settings = settings;
        if (startSdk) SDKManager.InitSDK();
    }

    /// <summary>Steps frames of real time; the game's time may be stopped meanwhile.</summary>
    public void Seconds(float seconds) => World.StepSeconds(seconds);

    public IEnumerable<string> AdEvents => Analytics.Events.Where(e => e.StartsWith("AD_", StringComparison.Ordinal) || e.StartsWith("Reward_", StringComparison.Ordinal));

    /// <summary>Presses the full-screen ad's close button through the pointer, as a player would.</summary>
    public void ClickClose() => Click(Network.View.CloseButton ?? throw new Xunit.Sdk.XunitException("no close button on screen"));

    /// <summary>Presses and lets go of a button through the pointer.</summary>
    public void Click(Zephyrine.Engine.UI.Button button) => Press(World, button);

    /// <summary>Presses and lets go of a button through the pointer in any world.</summary>
    public static void Press(TestWorld world, Zephyrine.Engine.UI.Button button)
    {
        var at = button.SceneObject.GetComponent<Zephyrine.Engine.UI.RectTransform>()!.ScreenCenter;
        var mouse = new Mouse { Position = at, Down = true };
        Input.AddSource(mouse);
        world.Step(2);
        mouse.Down = false;
        world.Step(2);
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
