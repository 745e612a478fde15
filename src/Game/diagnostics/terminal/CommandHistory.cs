/*
 * Keeps the lines in the order they were run, repeats included, and a cursor that Push sets just
 * past the newest one.
 */
namespace Lanthorn;

/// <summary>Lines run in the terminal, with a cursor for stepping back and forth.</summary>
public sealed class CommandHistory
{
    private readonly List<string> _history = new();
    private int _postion;

    public int Count => _history.Count;

    public void Push(string command)
    {
        if (string.IsNullOrEmpty(command)) return;
        _history.Add(command);
        _postion = _history.Count;
    }

    public string Next()
    {
        _postion++;
        if (_postion < _history.Count) return _history[_postion];
        // Holds the cursor one past the end: after three lines, Previous gives index 2, and Next
        // then returns an empty string with the cursor at 3.
        _postion = _history.Count;
        return "";
    }

    public string Previous()
    {
        if (_history.Count == 0) return "";
        _postion = Math.Max(0, _postion - 1);
        return _history[_postion];
    }

    public void Clear()
    {
        _history.Clear();
        _postion = 0;
    }
}
