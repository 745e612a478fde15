using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Utilities;
using Zephyrine.Game.Ui;

namespace Pellmar.Dialog;

/// <summary>
/// Loads each dialog class once from its template ("Dialogs/" + the dialog's key) and keeps it
/// for the rest of the run under this object. The keys of an open dialog go through its focus
/// scope (<see cref="Dialog.Scope"/>); with none open, the settings key (Escape unless the player
/// changed it) or the gamepad's Start raises <see cref="EscapeWithoutDialog"/>.
/// </summary>
public sealed class DialogManager : ComponentSingleton<DialogManager>
{
    public const string DialogResourcesPath = "Dialogs";

    /// <summary>Namespace whose dialogs are keyed by their bare class name.</summary>
    public const string FrameworkNamespace = "Pellmar.Dialog";

    private readonly Dictionary<string, Dialog> _pool = new(StringComparer.Ordinal);

    /// <summary>The open dialogs, in the order they were opened.</summary>
    public static List<Dialog> ListActiveDialog { get; private set; } = new();

    /// <summary>Raised when the settings key (Escape by default) or Start is pressed while no dialog is open (the restaurant opens its settings).</summary>
    public event Action EscapeWithoutDialog = static () => { };

    static DialogManager() => Runtime.RegisterPermanentStaticReset(static () => ListActiveDialog = new List<Dialog>());

    public DialogManager() => ListActiveDialog = new List<Dialog>();

    /// <summary>Pool key of a dialog class: its name, with its namespace unless that is the framework's own.</summary>
    public static string KeyOf(Type type) =>
        string.IsNullOrEmpty(type.Namespace) || type.Namespace == FrameworkNamespace ? type.Name : type.Namespace + "." + type.Name;

    public static string PathOf(string key) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", DialogResourcesPath, key);

    protected override void HandleAwake()
    {
        DialogTemplates.RegisterAll();
        AppSeams.CloseAllDialogs = static () =>
        {
            if (IsInited) Instance!.ClearAllDialog();
        };
    }

    /// <summary>The pooled instance of a dialog class, loaded first when there is none; null when it cannot be loaded.</summary>
    public T? GetDialog<T>() where T : Dialog
    {
        var key = KeyOf(typeof(T));
        if (!ContainDialog(key)) LoadDialog<T>();
        return _pool.GetValueOrDefault(key) as T;
    }

    public bool ContainDialog(string id)
    {
        if (_pool.TryGetValue(id, out var dialog) && (dialog.IsDestroyed || dialog.SceneObject.IsDestroyed)) _pool.Remove(id);
        return _pool.ContainsKey(id);
    }

    public T? LoadDialog<T>() where T : Dialog
    {
        var key = KeyOf(typeof(T));
        var path = PathOf(key);
        var template = Resources.LoadTemplate(path);
        if (template == null)
        {
            LDebug.LogError("Dialog", "No dialog template at " + path + ": " + key + " cannot be shown");
            return null;
        }
        LDebug.Log("Dialog", string.Format(CultureInfo.InvariantCulture, "Load {0} from {1}", key, path));
        var obj = SceneObject.Instantiate(template, Transform);
        obj.Transform.ResetLocal();
        // Every dialog's texts follow the player's text size.
        obj.GetOrAddComponent<TextSizeFollower>();
        obj.SetActive(true);
        var dialog = obj.GetComponent<T>();
        if (dialog == null)
        {
            LDebug.LogError("Dialog", "Template " + path + " has no " + typeof(T).Name + " on its root");
            SceneObject.Destroy(obj);
            return null;
        }
        _pool[key] = dialog;
        return dialog;
    }

    public bool IsActive<T>() where T : Dialog
    {
        var key = KeyOf(typeof(T));
        return ContainDialog(key) && _pool[key].SceneObject.ActiveSelf;
    }

    public bool HaveActiveDialog()
    {
        foreach (var dialog in _pool.Values)
            if (!dialog.IsDestroyed && dialog.SceneObject.ActiveSelf) return true;
        return false;
    }

    /// <summary>Destroys every loaded dialog; none of them is open afterwards.</summary>
    public void ClearAllDialog()
    {
        foreach (var dialog in _pool.Values)
        {
            ListActiveDialog.Remove(dialog);
            if (!dialog.IsDestroyed) SceneObject.Destroy(dialog.SceneObject);
        }
        _pool.Clear();
    }

    protected override void Update()
    {
        // A dialog that closed on this very key (its scope took it) must not open the settings again.
        if (Dialog.IsAnyOpen || Runtime.Current.UI.Focus.TookInputThisFrame) return;
        if (KeyBindings.Pressed(BoundAction.Settings) || Input.GetButtonDown(GamepadButton.Start)) EscapeWithoutDialog();
    }
}
