using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Service;

/// <summary>The microphone modes in force after a switch.</summary>
public sealed class SwitchMicrophoneStatus
{
    public MicMode WearingMicMode { get; private set; }

    public MicMode FrontMicMode { get; private set; }

    public MixMode MixMode { get; private set; }

    /// <summary>Reads a microphone status object; an absent object or nested value raises the bridge's null-reference error.</summary>
    public static SwitchMicrophoneStatus Convert(JavaObject? javaObject)
    {
        var status = new SwitchMicrophoneStatus();
        status.WearingMicMode = (MicMode)javaObject.CallObject("getWearingMicMode").CallInt("getCode");
        status.FrontMicMode = (MicMode)javaObject.CallObject("getFrontMicMode").CallInt("getCode");
        status.MixMode = (MixMode)javaObject.CallObject("getMixMode").CallInt("getCode");
        return status;
    }

    /// <summary>For the record factories only: records are never changed once handed out.</summary>
    internal void Fill(MicMode wearingMicMode, MicMode frontMicMode, MixMode mixMode)
    {
        WearingMicMode = wearingMicMode;
        FrontMicMode = frontMicMode;
        MixMode = mixMode;
    }
}
