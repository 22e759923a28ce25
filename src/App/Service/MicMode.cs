namespace HalvoCompanion.App.Service;

/// <summary>The mode of one microphone.</summary>
public enum MicMode
{
    Off = 0,
    Wearer = 1,
    Ambient = 2,
    Front = 3,
}
