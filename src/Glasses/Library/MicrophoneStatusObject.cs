/*
 * Carries both microphone modes and the mix as a Java object whose getters return the
 * constructor's values.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's microphone status: both modes and the mix.</summary>
internal sealed class MicrophoneStatusObject(JavaObject? wearing, JavaObject? front, JavaObject? mix)
    : JavaObject(LibraryNames.Package + ".SwitchMicrophoneStatus"), IHasNestedValues
{
    /// <summary>
    /// Drops the front mode, so getFrontMicMode answers null while the other two getters still
    /// work.
    /// </summary>
    public JavaObject WithoutNestedValue() => new MicrophoneStatusObject(wearing, null, mix);

    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("getWearingMicMode", 0) => wearing,
        ("getFrontMicMode", 0) => front,
        ("getMixMode", 0) => mix,
        _ => base.Invoke(method, args),
    };
}
