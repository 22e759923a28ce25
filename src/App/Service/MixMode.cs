namespace HalvoCompanion.App.Service;

/// <summary>Whether the microphones are mixed.</summary>
public enum MixMode
{
    Off = 0,
    On = 1,
}
