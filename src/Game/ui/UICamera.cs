using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ui;

/// <summary>
/// The camera that renders the UI. Dialogs and coin flights convert between the world and the
/// screen with it. Without one set, it is the camera on its own object, else the main camera.
/// </summary>
public sealed class UICamera : ComponentSingleton<UICamera>
{
    public Camera? Camera;

    protected override void HandleAwake() => Camera ??= GetComponent<Camera>() ?? Camera.Main;
}
