namespace HalvoCompanion.Desktop.Window;

/// <summary>One line of the F1 help: the keys or mouse control, and what it does.</summary>
internal readonly record struct HelpEntry(string Control, string Action);
