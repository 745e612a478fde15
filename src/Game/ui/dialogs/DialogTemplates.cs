using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Ending;
using Zephyrine.Game.Restaurant.Settings;

namespace Pellmar.Dialog;

/// <summary>Registers the game's dialog templates under "Dialogs/" + each dialog's key.</summary>
public static class DialogTemplates
{
    public static void RegisterAll()
    {
        Register<YesNoDialog>(YesNoDialog.Build);
        Register<ADLoadingDialog>(ADLoadingDialog.Build);
        Register<SettingsDialog>(SettingsDialog.Build);
        Register<RestaurantBookDialog>(RestaurantBookDialog.Build);
        Register<RestaurantCompleteDialog>(RestaurantCompleteDialog.Build);
        Register<WelcomeBackDialog>(WelcomeBackDialog.Build);
    }

    public static void Register<T>(Func<SceneObject> build) where T : Dialog
    {
        var path = DialogManager.PathOf(DialogManager.KeyOf(typeof(T)));
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
    }
}
