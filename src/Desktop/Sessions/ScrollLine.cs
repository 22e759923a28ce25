namespace HalvoCompanion.Desktop.Sessions;

/// <summary><c>scroll N</c>: the mouse wheel over the glasses' view turns N steps, positive down the page under the controller's ray.</summary>
internal sealed record ScrollLine(int Steps) : SessionLine
{
    public override string Command => $"scroll {Steps.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
