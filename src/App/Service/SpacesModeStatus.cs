namespace HalvoCompanion.App.Service;

/// <summary>Whether the glasses are in MR ("Spaces") mode.</summary>
public enum SpacesModeStatus
{
    Off = 0,
    On = 1,
}
