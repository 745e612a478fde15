using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

/// <summary>Something that reports how far along it is, from 0 to 1.</summary>
public interface IProgress
{
    float CurrentPercentage { get; }
}

public enum DisplayType
{
    /// <summary>"3/10": the progress as a count out of <see cref="NumberProgress._max"/>.</summary>
    NumToNum = 0,
    /// <summary>"46": the progress in hundredths, without a percent sign.</summary>
    Percentage = 1,
}

/// <summary>A label that shows the value of a progress bar, refreshed every frame.</summary>
public sealed class NumberProgress : Component
{
    public IProgress? _progressInterface;
    public Text? _textDisplay;
    public DisplayType _type;
    public int _max = 10;

    /// <summary>Sets the maximum and refreshes the text at once.</summary>
    public void Reset(int max)
    {
        _max = max;
        Refresh();
    }

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (_progressInterface == null || _textDisplay == null) return;
        float p = _progressInterface.CurrentPercentage;
        _textDisplay.Value = _type == DisplayType.Percentage
            ? ((int)MathF.Round(p * 100f)).ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)MathF.Round(p * _max), _max);
    }
}
