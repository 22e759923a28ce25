using System.Collections.Concurrent;

namespace HalvoCompanion.Platform.Java;

/// <summary>
/// The desktop's in-process Java runtime: classes are registered by full name, and code reaches them by
/// that name exactly as it would over the phone's bridge. Usable from any thread.
/// </summary>
public static class JavaRuntime
{
    private static readonly ConcurrentDictionary<string, JavaClass> Classes = new(StringComparer.Ordinal);

    static JavaRuntime() => RegisterBuiltIns();

    /// <summary>Registers a class, replacing one of the same name.</summary>
    public static void Register(JavaClass javaClass)
    {
        ArgumentNullException.ThrowIfNull(javaClass);
        Classes[javaClass.Name] = javaClass;
    }

    public static bool Unregister(string className) => Classes.TryRemove(className, out _);

    public static bool IsRegistered(string className) => Classes.ContainsKey(className);

    /// <summary>The registered class; raises the bridge error for an unknown name.</summary>
    public static JavaClass FindClass(string className) =>
        Classes.TryGetValue(className, out var found) ? found : throw JavaException.ClassNotFound(className);

    /// <summary>Creates an object of the class; an unregistered class raises the bridge error.</summary>
    public static JavaObject NewObject(string className, params object?[] args) =>
        FindClass(className).Construct(args ?? [null]);

    public static JavaObject? GetStaticObject(string className, string field) =>
        FindClass(className).GetStatic(field) switch
        {
            null => null,
            JavaObject o => o,
            string s => new JavaString(s),
            _ => throw new JavaException("java.lang.NoSuchFieldError", $"{className}.{field} is not an object"),
        };

    /// <summary>Back to the built-in classes alone, for tests.</summary>
    public static void Reset()
    {
        Classes.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        var player = new JavaClass(JavaPlayer.ClassName, constructor: null);
        player.SetStatic(JavaPlayer.CurrentActivityField, new DesktopActivity());
        Register(player);
    }
}
