using Pellmar.Dialog;
using Zephyrine.Game.Restaurant.Ending;
using Zephyrine.Game.Restaurant.Settings;

namespace Zephyrine.Game.Restaurant;

/// <summary>The restaurant's own dialogs, registered with the dialog kit once per run.</summary>
public static class RestaurantDialogs
{
    public static void Register()
    {
        DialogTemplates.Register<SettingsDialog>(SettingsDialog.Build);
        DialogTemplates.Register<RestaurantBookDialog>(RestaurantBookDialog.Build);
        DialogTemplates.Register<RestaurantCompleteDialog>(RestaurantCompleteDialog.Build);
        DialogTemplates.Register<WelcomeBackDialog>(WelcomeBackDialog.Build);
    }
}
