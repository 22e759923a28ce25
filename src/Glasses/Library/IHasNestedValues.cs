using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>A status object that can be handed out malformed, for faults on demand.</summary>
internal interface IHasNestedValues
{
    /// <summary>The same object lacking one nested coded value.</summary>
    JavaObject WithoutNestedValue();
}
