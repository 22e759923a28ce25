namespace HalvoCompanion.Platform.Java;

/// <summary>
/// The Java side failed a call: it threw, or the class, method or field asked for does not exist.
/// Carries the Java exception's class and message.
/// </summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClassName, string? javaMessage)
        : base(javaMessage is null ? javaClassName : $"{javaClassName}: {javaMessage}")
    {
        JavaClassName = javaClassName;
        JavaMessage = javaMessage;
    }

    /// <summary>Full name of the Java exception's class, for example "java.lang.IllegalStateException".</summary>
    public string JavaClassName { get; }

    public string? JavaMessage { get; }

    /// <summary>
    /// The Java method whose call failed, as the app called it ("setLogEnable"); set by the bridge on the
    /// way out, so it names the app's own call even when the Java side failed deeper down. Null until then.
    /// </summary>
    public string? Method { get; internal set; }

    public static JavaException NoSuchMethod(string className, string method, int argumentCount) =>
        new("java.lang.NoSuchMethodError", $"{className}.{method} taking {argumentCount} argument(s)");

    public static JavaException ClassNotFound(string className) =>
        new("java.lang.ClassNotFoundException", className);

    public static JavaException NoSuchField(string className, string field) =>
        new("java.lang.NoSuchFieldError", $"{className}.{field}");
}
