namespace HalvoCompanion.App.Service;

/// <summary>The microphone modes in force after a switch.</summary>
public sealed class SwitchMicrophoneStatus
{
    public MicMode WearingMicMode { get; private set; }

    public MicMode FrontMicMode { get; private set; }

    public MixMode MixMode { get; private set; }

    /// <summary>For the record factories only: records are never changed once handed out.</summary>
    internal void Fill(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode)
    {
        WearingMicMode = wearingMicMode;
        FrontMicMode = frontMicMode;
        MixMode = mixMode;
    }
}
