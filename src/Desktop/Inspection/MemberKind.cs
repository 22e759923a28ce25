namespace HalvoCompanion.Desktop.Inspection;

/// <summary>What a shown member of a component is: a scene setting (which the inspector can change) or public state (read only).</summary>
internal enum MemberKind
{
    Setting,
    State,
}
