namespace HalvoCompanion.Desktop.Sessions;

internal enum StampKind
{
    /// <summary>The engine's frame number, counted from 1 for the first frame.</summary>
    Frame,

    /// <summary>Seconds of engine time since the start.</summary>
    Seconds,

    /// <summary>Frames after the line before has finished.</summary>
    FramesLater,

    /// <summary>Seconds after the line before has finished.</summary>
    SecondsLater,
}

/// <summary>When a line of a session is due: <c>120</c>, <c>@2.5s</c>, <c>+30</c> or <c>+0.5s</c>.</summary>
internal readonly record struct Stamp(StampKind Kind, double Value)
{
    public static Stamp AtFrame(int frame) => new(StampKind.Frame, frame);

    public static Stamp AtSeconds(double seconds) => new(StampKind.Seconds, seconds);

    public bool IsRelative => Kind is StampKind.FramesLater or StampKind.SecondsLater;

    public override string ToString() => Kind switch
    {
        StampKind.Frame => SessionText.Number((int)Value),
        StampKind.Seconds => "@" + SessionText.Number(Value) + "s",
        StampKind.FramesLater => "+" + SessionText.Number((int)Value),
        _ => "+" + SessionText.Number(Value) + "s",
    };
}
