namespace HalvoCompanion.Platform.Java;

/// <summary>
/// Calls of Java methods by name, typed by their answer. They take the object as possibly absent so that a
/// call on a Java null raises the bridge's null-reference error, as native code would.
/// </summary>
public static class JavaCalls
{
    public static void Call(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args);

    public static JavaObject? CallObject(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) switch
        {
            null => null,
            JavaObject o => o,
            string s => new JavaString(s),
            _ => throw WrongAnswer(target!, method, args, "an object"),
        };

    public static int CallInt(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) is int value ? value : throw WrongAnswer(target!, method, args, "an int");

    public static bool CallBool(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) is bool value ? value : throw WrongAnswer(target!, method, args, "a boolean");

    public static float CallFloat(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) is float value ? value : throw WrongAnswer(target!, method, args, "a float");

    public static double CallDouble(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) is double value ? value : throw WrongAnswer(target!, method, args, "a double");

    /// <summary>A method answering a string; a Java null gives null.</summary>
    public static string? CallString(this JavaObject? target, string method, params object?[] args) =>
        Raw(target, method, args) switch
        {
            null => null,
            string s => s,
            JavaString s => s.Value,
            _ => throw WrongAnswer(target!, method, args, "a string"),
        };

    private static object? Raw(JavaObject? target, string method, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (target is null)
        {
            throw new JavaNullReferenceException(method);
        }

        args ??= [null];
        foreach (var arg in args)
        {
            if (arg is not (null or int or bool or string or JavaObject))
            {
                throw new ArgumentException(
                    $"Java calls take ints, booleans, strings and Java objects; '{method}' was given a {arg.GetType().Name}.", nameof(args));
            }
        }

        try
        {
            return target.Dispatch(method, args);
        }
        catch (JavaException error) when (NameCall(error, method))
        {
            throw; // never reached: the filter only names the call, leaving the stack as the Java side threw it
        }
    }

    // The outermost call's filter runs last, so the method left on the error is the app's own call.
    private static bool NameCall(JavaException error, string method)
    {
        error.Method = method;
        return false;
    }

    // A typed call looks a method up by its signature, so an answer of another type means no such method.
    private static JavaException WrongAnswer(JavaObject target, string method, object?[] args, string expected) =>
        new("java.lang.NoSuchMethodError", $"{target.ClassName}.{method} taking {args.Length} argument(s) and answering {expected}") { Method = method };
}
