namespace HalvoCompanion.Platform.Engine;

/// <summary>
/// A public member that tools showing an object's state leave out, because reading it changes the object (it makes
/// something on first use, as a renderer's own material).
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class NotInspectedAttribute : Attribute
{
}
