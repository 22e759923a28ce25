namespace HalvoCompanion.Desktop.Inspection;

/// <summary>
/// One line of the inspected object's details as the inspector lays them out: a component's heading, one of its
/// members, or (under an enumeration's value opened as a list) one of the names it can take.
/// </summary>
internal readonly record struct DetailLine(ComponentDetails Component, MemberValue? Member = null, string? Choice = null)
{
    public bool IsHeading => Member is null;
}
