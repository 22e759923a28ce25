namespace HalvoCompanion.Platform.Input;

/// <summary>What an <see cref="InputEvent"/> reports, and which of its fields carry it.</summary>
public enum InputEventKind : byte
{
    /// <summary>A finger touches the phone's screen: <see cref="InputEvent.Point"/> in screen pixels, <see cref="InputEvent.Code"/> the pointer id.</summary>
    PointerDown,

    /// <summary>The finger moves to <see cref="InputEvent.Point"/>.</summary>
    PointerMove,

    /// <summary>The finger leaves the screen at <see cref="InputEvent.Point"/>.</summary>
    PointerUp,

    /// <summary>The head is at <see cref="InputEvent.Vector"/>, turned by <see cref="InputEvent.Rotation"/>.</summary>
    HeadPose,

    /// <summary>The head turns by a look movement of <see cref="InputEvent.Point"/> pixels (right, down).</summary>
    HeadLook,

    /// <summary>The head moves along <see cref="InputEvent.Vector"/> (x right, y up, z forward) for the frame's time step; <see cref="InputEvent.Value"/> 1 for fast.</summary>
    HeadMove,

    /// <summary>The head goes back to its start pose.</summary>
    HeadReset,

    /// <summary>The app gains (<see cref="InputEvent.Value"/> 1) or loses (0) focus.</summary>
    Focus,

    /// <summary>The app is paused (<see cref="InputEvent.Value"/> 1) or resumed (0).</summary>
    Pause,

    /// <summary>A command of the host's own controls (the glasses' strip): <see cref="InputEvent.Code"/> names it, <see cref="InputEvent.Value"/> is its argument.</summary>
    Command,

    /// <summary>The phone's gyroscope measures <see cref="InputEvent.Vector"/> radians per second about the phone's x, y and z axes, until the next such event.</summary>
    GyroRate,

    /// <summary>The mouse wheel over the glasses' view turns <see cref="InputEvent.Value"/> steps, positive down the page under the controller's ray.</summary>
    Scroll,
}
