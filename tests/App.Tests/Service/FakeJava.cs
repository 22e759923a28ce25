/*
 * Plays the part of Java library objects in the tests. A table maps each method name to an answer,
 * and Invoke records the call and its arguments before it looks the answer up, so a call whose
 * answer throws is recorded too. The On overloads fill the table and return the same object, which
 * lets the factories in FakeJava chain getters into nested answers: Result(0, Integer(80)) answers
 * getState with a coded object and getData with a boxed number.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>A Java object whose methods are given as a table; it records every call made on it.</summary>
internal sealed class FakeJavaObject(string className = "com.example.test.Fake") : JavaObject(className)
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = [];
    private readonly List<string> _calls = [];

    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (_calls)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>
    /// Entry i belongs to entry i of Calls, since both are added under one lock; unlike Calls, this
    /// is the live list and not a copy.
    /// </summary>
    public List<object?[]> Arguments { get; } = [];

    public FakeJavaObject On(string method, Func<object?[], object?> answer)
    {
        _methods[method] = answer;
        return this;
    }

    /// <summary>
    /// A bare null literal would bind to the overload that takes a function, so a null answer goes
    /// through Absent.
    /// </summary>
    public FakeJavaObject On(string method, object? answer) => On(method, _ => answer);

    /// <summary>The method answers a Java null.</summary>
    public FakeJavaObject Absent(string method) => On(method, _ => null);

    protected override object? Invoke(string method, object?[] args)
    {
        lock (_calls)
        {
            _calls.Add(method);
            Arguments.Add(args);
        }

        // The answer runs outside the lock. A method without an entry falls to the base class,
        // where the plugin tests expect a NoSuchMethodError.
        return _methods.TryGetValue(method, out var answer) ? answer(args) : base.Invoke(method, args);
    }
}

/// <summary>Answer objects shaped like the glasses' library's.</summary>
internal static class FakeJava
{
    public static FakeJavaObject Coded(int code) => new FakeJavaObject("com.example.test.Code").On("getCode", code);

    public static FakeJavaObject Text(string text) => new FakeJavaObject("java.lang.String").On("toString", text);

    public static FakeJavaObject Integer(int value) => new FakeJavaObject("java.lang.Integer").On("intValue", value).On("toString", value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static FakeJavaObject Result(int code, JavaObject? data = null, JavaObject? message = null) =>
        new FakeJavaObject("com.example.test.Result").On("getState", Coded(code)).On("getData", data).On("getErrorMessage", message);

    public static FakeJavaObject GlassStatus(int bluetooth, int wifi, bool spaces) =>
        new FakeJavaObject("com.example.test.GlassStatus").On("getBluetoothState", Coded(bluetooth)).On("getWifiState", Coded(wifi)).On("isSpacesAvailable", spaces);

    public static FakeJavaObject Microphone(int wearing, int front, int mix) =>
        new FakeJavaObject("com.example.test.Microphone").On("getWearingMicMode", Coded(wearing)).On("getFrontMicMode", Coded(front)).On("getMixMode", Coded(mix));

    public static FakeJavaObject Gesture(int type, int operation, int x, int y, int movement) =>
        new FakeJavaObject("com.example.test.Gesture").On("getTouchType", Coded(type)).On("getTouchOperation", Coded(operation))
            .On("getXCoordinate", x).On("getYCoordinate", y).On("getMovement", movement);
}
