namespace HalvoCompanion.Glasses.Library;

/// <summary>Java names of the glasses' service library.</summary>
public static class LibraryNames
{
    public const string Package = "com.brevanix.devices.android.halvolibrary";

    public const string LibraryClass = Package + ".HalvoLibrary";

    public const string InterfacesPackage = Package + ".interfaces";
}
