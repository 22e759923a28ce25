namespace HalvoCompanion.Platform.Engine;

/// <summary>Where each subsystem stands within its phase, in one table so the order can be read at a glance.</summary>
public static class SubsystemOrder
{
    /// <summary>Input: the host's queued events are applied first…</summary>
    public const int InputQueue = 0;

    /// <summary>…then the input system applies the state events its devices were sent (the phone's controller)…</summary>
    public const int InputSystem = 50;

    /// <summary>…then the devices that the host's events act on advance (the glasses with their library thread)…</summary>
    public const int Devices = 100;

    /// <summary>…then tracking copies what the devices report into the scene (the head camera).</summary>
    public const int Tracking = 200;

    /// <summary>UI events: layouts, then the pointers' events.</summary>
    public const int UiEvents = 0;

    /// <summary>Interaction: the XR interaction kit's ray casts, hover and select.</summary>
    public const int Interaction = 0;

    /// <summary>…then the host moves each page's mouse to where the rays now meet it.</summary>
    public const int PagePointer = 100;

    /// <summary>Render: the host's renderer.</summary>
    public const int Renderer = 0;
}
