/*
 * Carries one touch gesture as a Java object: type and operation as nested objects, coordinates
 * and movement as plain ints.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses.Library;

/// <summary>The library's touch-pad gesture.</summary>
internal sealed class TouchGestureObject(JavaObject? type, JavaObject? operation, int x, int y, int movement)
    : JavaObject(LibraryNames.Package + ".GlassTouchGestureStatus"), IHasNestedValues
{
    /// <summary>
    /// Drops the operation, so getTouchOperation answers null while type, coordinates and movement
    /// are kept.
    /// </summary>
    public JavaObject WithoutNestedValue() => new TouchGestureObject(type, null, x, y, movement);

    protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
    {
        ("getTouchType", 0) => type,
        ("getTouchOperation", 0) => operation,
        ("getXCoordinate", 0) => x,
        ("getYCoordinate", 0) => y,
        ("getMovement", 0) => movement,
        _ => base.Invoke(method, args),
    };
}
