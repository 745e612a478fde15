using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;

namespace Zephyrine.Game.Autopilot;

/// <summary>
/// The bot that plays the game through the player's own input. <see cref="Install"/> puts a small
/// driver in the persistent scene; whenever a restaurant with the player's character is live, the
/// driver hands the character's <see cref="InputController"/> an <see cref="AutopilotInput"/> (and
/// switches keyboard and gamepad steering off). Scene loads do not undo it: the driver finds the
/// new character and installs the bot again.
/// </summary>
public static class AutopilotBot
{
    public const string DriverName = "Autopilot";

    /// <summary>Installs the bot for this run (once; later calls return the same driver).</summary>
    public static AutopilotDriver Install()
    {
        var existing = Runtime.Current.World.FindObjectOfType<AutopilotDriver>(includeInactive: true);
        if (existing != null) return existing;
        var obj = new SceneObject(DriverName);
        Scenes.DontDestroyOnLoad(obj);
        return obj.AddComponent<AutopilotDriver>();
    }

    /// <summary>The installed driver, or null.</summary>
    public static AutopilotDriver? Driver =>
        Runtime.HasCurrent ? Runtime.Current.World.FindObjectOfType<AutopilotDriver>(includeInactive: true) : null;
}

/// <summary>Keeps an <see cref="AutopilotInput"/> on the player's input controller of the live restaurant.</summary>
public sealed class AutopilotDriver : Component
{
    private InputController? _controller;
    private readonly AdWatcher _adWatcher = new();

    /// <summary>The bot now steering, or null while no restaurant is live.</summary>
    public AutopilotInput? Bot { get; private set; }

    /// <summary>The controller the bot steers.</summary>
    public InputController? Controller => _controller;

    /// <summary>Restaurants the bot was installed into (one per load of the restaurant scene).</summary>
    public int Installs { get; private set; }

    /// <summary>Closes ads when they can be closed, through the pointer.</summary>
    public AdWatcher AdWatcher => _adWatcher;

    protected override void Awake() => Input.AddSource(_adWatcher);

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) Input.RemoveSource(_adWatcher);
    }

    protected override void Update() => Attach();

    /// <summary>Installs the bot into the live character's controller if it is not there yet.</summary>
    public void Attach()
    {
        if (_controller.IsAlive() && Bot != null && ReferenceEquals(_controller!.InputAbstract, Bot)) return;
        _controller = FindController();
        if (_controller == null)
        {
            Bot = null;
            return;
        }
        Bot = new AutopilotInput { Controller = _controller };
        _controller.InputAbstract = Bot;
        _controller.DesktopSteering = false;
        Bot.OnStart();
        Installs++;
        Log.Info("Autopilot: steering the character");
    }

    private static InputController? FindController()
    {
        var character = GameManager.Current?.Character;
        if (character.IsAlive())
        {
            var own = character!.GetComponent<InputController>();
            if (own.IsAlive()) return own;
        }
        var player = Runtime.Current.World.FindObjectOfType<Character>();
        var controller = player?.GetComponent<InputController>();
        return controller.IsAlive() ? controller : null;
    }
}
