using HalvoCompanion.Glasses.Library;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Glasses;

/// <summary>Registers the glasses' service library class in the Java runtime, over one pair of virtual glasses.</summary>
public static class HalvoLibraryClass
{
    /// <summary>Every object created from now on works over <paramref name="glasses"/>.</summary>
    public static void Register(VirtualGlasses glasses)
    {
        ArgumentNullException.ThrowIfNull(glasses);
        JavaRuntime.Register(new JavaClass(LibraryNames.LibraryClass, args =>
            args.Length == 0 ? glasses.CreateLibrary() : throw JavaException.NoSuchMethod(LibraryNames.LibraryClass, "<init>", args.Length)));
    }

    public static void Unregister() => JavaRuntime.Unregister(LibraryNames.LibraryClass);
}
