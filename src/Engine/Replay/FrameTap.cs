namespace Zephyrine.Engine;

/// <summary>
/// Something in the frame loop that sees, or supplies, everything from outside a frame uses: its
/// time step, the backend's input, the window focus and whether a text field has the keyboard.
/// The session recorder passes each through (after rounding it to what a recording holds); the
/// player answers from the recording instead.
/// </summary>
public interface IFrameTap
{
    /// <summary>The frame's time step, at the start of the frame.</summary>
    float FrameDelta(float measured);

    /// <summary>False when the backend's input is not read: <see cref="BackendInput"/> writes it.</summary>
    bool ReadsBackendInput { get; }

    /// <summary>After the backend wrote the frame's input (or instead of it), before scripted sources.</summary>
    void BackendInput(InputState state);

    /// <summary>Whether the window has the focus this frame.</summary>
    bool Focus(bool backend);

    /// <summary>Whether a text field keeps the next frame's keys from the game.</summary>
    bool KeyboardCaptured(bool gui);

    /// <summary>The frame is over (its GUI pass and destroys done), before it is shown.</summary>
    void FrameEnded();
}

/// <summary>What a session recorder or player does with the game's web requests (<see cref="WebRequests.Tap"/>).</summary>
public interface IWebTap
{
    /// <summary>False: the tap answers itself and nothing is sent. True: sent, with the (possibly wrapped) completion.</summary>
    bool Send(WebRequest request, ref Action<WebResult> onCompleted);

    /// <summary>Nothing goes out at all, background requests included.</summary>
    bool SendsNothing { get; }
}

/// <summary>The game's state, as a few numbers a recording checks every so many frames.</summary>
public interface IStateProbe
{
    /// <summary>The name of each number ("money", "stage", ...), fixed for the session.</summary>
    IReadOnlyList<string> Names { get; }

    /// <summary>Writes the numbers, one per name, without allocating.</summary>
    void Read(Span<long> values);
}
