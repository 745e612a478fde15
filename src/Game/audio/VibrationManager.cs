using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Audio;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticType
{
    Selection,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>Whatever gives haptic feedback on this machine.</summary>
public interface IHaptics
{
    /// <summary>One haptic of the kind, with no fall-back to a plain vibration and no controller rumble.</summary>
    void Play(HapticType type);
}

/// <summary>The desktop has no haptics: each request is only written to the log, at debug level.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public void Play(HapticType type) => Log.Debug("Haptic feedback requested: " + type + " (no haptics on this machine)");
}

/// <summary>Haptic feedback behind the player's vibration switch, persisted under "VibrationOpenKey".</summary>
public sealed class VibrationManager : ComponentSingleton<VibrationManager>
{
    /// <summary>The vibration switch.</summary>
    public bool IsOpen { get; private set; } = true;

    /// <summary>Where feedback goes; the desktop's (log only) unless replaced.</summary>
    public IHaptics Haptics { get; set; } = new DesktopHaptics();

    protected override void HandleAwake()
    {
        IsOpen = PlayerDataStorage.GetVibrationOpen();
        LDebug.Log("VibrationManager", string.Format(CultureInfo.InvariantCulture, "VibrationManager is open {0}", IsOpen));
    }

    /// <summary>Stores and persists the switch; switching off is reported to analytics every time.</summary>
    public void SetIsOpen(bool isOpen)
    {
        IsOpen = isOpen;
        PlayerDataStorage.SetVibrationOpen(isOpen);
        if (!isOpen) StaticModule.SwitchVibrateOff();
    }

    public void SelectedBlockImpact() => Request(HapticType.Selection);

    public void LightImpact() => Request(HapticType.LightImpact);

    public void MediumImpact() => Request(HapticType.MediumImpact);

    public void HeavyImpact() => Request(HapticType.HeavyImpact);

    private void Request(HapticType type)
    {
        if (!IsOpen) return;
        try { Haptics.Play(type); }
        catch (Exception e) { LDebug.LogError("VibrationManager", "Haptic feedback failed: " + e.Message); }
    }
}
