using Zephyrine.Engine;

namespace Pellmar.Dialog;

/// <summary>
/// Registers dialog templates under "Dialogs/" + each dialog's key. The kit registers its own
/// dialogs here; the game registers its screens the same way, next to the code that opens them.
/// </summary>
public static class DialogTemplates
{
    public static void RegisterAll()
    {
        Register<YesNoDialog>(YesNoDialog.Build);
        Register<ADLoadingDialog>(ADLoadingDialog.Build);
    }

    public static void Register<T>(Func<SceneObject> build) where T : Dialog
    {
        var path = DialogManager.PathOf(DialogManager.KeyOf(typeof(T)));
        // A path that already has a template keeps it, so running RegisterAll again replaces
        // nothing.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
