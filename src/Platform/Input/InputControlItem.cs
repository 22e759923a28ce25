namespace HalvoCompanion.Platform.Input;

/// <summary>One control of a device layout: where in the state record it reads, and as what.</summary>
public sealed record InputControlItem(string Name, string DisplayName, string Layout, int Offset, int Bit);
