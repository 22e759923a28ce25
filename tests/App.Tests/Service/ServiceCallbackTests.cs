/*
 * Drives the callback classes by invoking Java method names on them with fake arguments, and
 * checks what reaches the C# handler. Each callback converts its argument first and then calls the
 * handler it was built with. Some classes have two methods, one for changes and one for answers
 * wrapped in a Result, and the constructor overload decides which of them has a handler. Errors
 * follow two paths: some methods catch and log them, the others let them travel back through Call.
 * The theory tables hold the cases, and their first value is only a label.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>The callbacks as the library reaches them: by Java method name, through the bridge.</summary>
[Collection(ProcessWide.Name)]
public class ServiceCallbackTests
{
    /// <summary>
    /// Interface names are compared in full, since the Java side is addressed by these exact
    /// strings.
    /// </summary>
    private const string Package = "com.brevanix.devices.android.halvolibrary.interfaces.";

    /// <summary>
    /// Pairs each class's declared interface with its expected short name. A new callback class
    /// needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, string> Interfaces => new()
    {
        { ServiceStateCallback.JavaInterface, "ServiceStateCallback" },
        { GlassStatusCallback.JavaInterface, "GlassStatusCallback" },
        { BatteryLevelCallback.JavaInterface, "BatteryLevelCallback" },
        { ChargeStatusCallback.JavaInterface, "ChargeStatusCallback" },
        { SpacesModeStatusCallback.JavaInterface, "SpacesModeStatusCallback" },
        { SpacesModeChangeRequestCallback.JavaInterface, "SpacesModeChangeRequestCallback" },
        { DisplayStatusCallback.JavaInterface, "DisplayStatusCallback" },
        { PowerOffCallback.JavaInterface, "PowerOffCallback" },
        { GlassTouchGestureStatusCallback.JavaInterface, "GlassTouchGestureStatusCallback" },
        { SwitchMicrophoneChangeRequestCallback.JavaInterface, "SwitchMicrophoneChangeRequestCallback" },
    };

    [Theory]
    [MemberData(nameof(Interfaces))]
    public void Each_class_names_its_java_interface(string javaInterface, string className)
    {
        // The second check looks the class up by name in the service namespace, which ties the C#
        // class name to the Java one. After a rename GetType returns null and the test fails on
        // the dereference.
        Assert.Equal(Package + className, javaInterface);
        Assert.Equal(className, typeof(ServiceStateCallback).Assembly.GetType("HalvoCompanion.App.Service." + className)!.Name);
    }

    /// <summary>Each library method with a well-formed argument: the handler gets the converted value.</summary>
    public static TheoryData<string, Func<Action<object?>, JavaObject>, string, object?, object?> Deliveries => new()
    {
        { "state", h => new ServiceStateCallback(s => h(s)), "onServiceStateChanged", FakeJava.Coded(1), ServiceState.Connected },
        { "glass change", h => new GlassStatusCallback((Action<GlassStatus?>)(s => h(Text(s)))), "onGlassStatusChanged", FakeJava.GlassStatus(0, 1, true), "Connected Disconnected True" },
        { "glass answer", h => new GlassStatusCallback((Action<Result<GlassStatus>>)(r => h(r.State))), "onGlassStatus", FakeJava.Result(5), State.GlassNotConnected },
        { "battery change", h => new BatteryLevelCallback((Action<int>)(l => h(l))), "onBatteryLevelChanged", 57, 57 },
        { "battery answer", h => new BatteryLevelCallback((Action<Result<int>>)(r => h(r.Data))), "onBatteryLevel", FakeJava.Result(0, FakeJava.Integer(64)), 64 },
        { "charge answer", h => new ChargeStatusCallback(r => h(r.Data)), "onChargeStatus", FakeJava.Result(0, FakeJava.Coded(1)), ChargeStatus.On },
        { "spaces change", h => new SpacesModeStatusCallback((Action<SpacesModeStatus>)(s => h(s))), "onSpacesModeStatusChanged", FakeJava.Coded(1), SpacesModeStatus.On },
        { "spaces answer", h => new SpacesModeStatusCallback((Action<Result<SpacesModeStatus>>)(r => h(r.Data))), "onSpacesModeStatus", FakeJava.Result(0, FakeJava.Coded(1)), SpacesModeStatus.On },
        { "spaces request", h => new SpacesModeChangeRequestCallback(r => h(r.Data)), "onSpacesModeChangeResult", FakeJava.Result(0, FakeJava.Integer(3)), 3 },
        { "display", h => new DisplayStatusCallback(s => h(s)), "onDisplayStatusChanged", FakeJava.Coded(5), (DisplayStatus)5 },
        { "gesture", h => new GlassTouchGestureStatusCallback(g => h($"{g!.Type} {g.Operation} {g.XCoordinate} {g.YCoordinate} {g.Movement}")), "onGlassTouchGestureStatusChanged", FakeJava.Gesture(0, 3, 1, 2, 3), "Tap LongPressInitial 1 2 3" },
        { "microphone request", h => new SwitchMicrophoneChangeRequestCallback(r => h(r.Data!.FrontMicMode)), "onSwitchMicrophoneChangeResult", FakeJava.Result(0, FakeJava.Microphone(0, 2, 0)), MicMode.Ambient },
    };

    /// <summary>
    /// Each row wraps the shared object handler in one of the callback's own type. The casts in the
    /// table, such as Action&lt;int&gt; against Action&lt;Result&lt;int&gt;&gt;, select the
    /// constructor overload; without them the lambda could fit both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Each_method_converts_its_argument_and_calls_its_handler_once_per_call(
        string _, Func<Action<object?>, JavaObject> make, string method, object? argument, object? expected)
    {
        var received = new List<object?>();
        var callback = make(received.Add);

        // Called twice to show that a callback stays usable after its first delivery and fires
        // once for each call: two calls must give exactly two values.
        callback.Call(method, argument);
        callback.Call(method, argument);

        Assert.Equal([expected, expected], received);
    }

    [Fact]
    public void Power_off_calls_its_handler_without_argument()
    {
        int calls = 0;
        JavaObject callback = new PowerOffCallback(() => calls++);
        callback.Call("onPowerOff");
        Assert.Equal(1, calls);
        // A null handler is allowed; the call must then do nothing and not throw.
        new PowerOffCallback(null).Call("onPowerOff");
    }

    /// <summary>
    /// Both callbacks are built with an answer handler only, then receive a change. The handler
    /// must stay silent, yet the getters of the glass object are still called, so conversion does
    /// not depend on a handler being there.
    /// </summary>
    [Fact]
    public void A_value_for_the_other_form_is_converted_then_dropped()
    {
        int answers = 0;
        var glassObject = FakeJava.GlassStatus(0, 0, true);
        JavaObject callback = new GlassStatusCallback((Action<Result<GlassStatus>>)(_ => answers++));

        callback.Call("onGlassStatusChanged", glassObject);
        new BatteryLevelCallback((Action<Result<int>>)(_ => answers++)).Call("onBatteryLevelChanged", 57);

        Assert.Equal(0, answers);
        Assert.Contains("isSpacesAvailable", glassObject.Calls);
    }

    /// <summary>
    /// A null result object does not silence an answer callback: Result&lt;T&gt;.Convert turns it
    /// into UnexpectedResponseData and logs one line, and the handler still runs. Code waiting for
    /// the answer is therefore told of the failure.
    /// </summary>
    [Fact]
    public void An_answer_callback_gets_a_result_for_an_absent_result_object()
    {
        var received = new List<Result<ChargeStatus>>();
        using var log = LogCapture.Start();

        new ChargeStatusCallback(received.Add).Call("onChargeStatus", (JavaObject?)null);

        Assert.Equal(State.UnexpectedResponseData, Assert.Single(received).State);
        Assert.Single(log.Entries);
    }

    /// <summary>
    /// Null arguments for the change methods that catch their errors. The expected lines are exact,
    /// and the name in them need not be the class name: GlassStatusCallback logs as
    /// GlassStatusChanged here.
    /// </summary>
    public static TheoryData<string, Func<Action, JavaObject>, string, string> Guarded => new()
    {
        { "absent state", h => new ServiceStateCallback(_ => h()), "onServiceStateChanged", "Error in ServiceStateCallback: Method 'getCode' called on a null Java object." },
        { "absent glass status", h => new GlassStatusCallback((Action<GlassStatus?>)(_ => h())), "onGlassStatusChanged", "Error in GlassStatusChanged: Method 'getBluetoothState' called on a null Java object." },
    };

    [Theory]
    [MemberData(nameof(Guarded))]
    public void Guarded_methods_log_a_failed_conversion_and_return_normally(string _, Func<Action, JavaObject> make, string method, string line)
    {
        int calls = 0;
        var callback = make(() => calls++);
        using var log = LogCapture.Start();

        callback.Call(method, (JavaObject?)null);

        // The handler must not run, because conversion failed before there was a value to pass on.
        Assert.Equal(0, calls);
        Assert.Equal([new LogEntry(LogLevel.Error, line)], log.Entries);
    }

    /// <summary>
    /// The catch covers the handler call as well as the conversion. Both arguments here are well
    /// formed, so the logged errors can come only from the handlers.
    /// </summary>
    [Fact]
    public void Guarded_methods_also_catch_their_handlers_errors()
    {
        using var log = LogCapture.Start();

        new ServiceStateCallback(_ => throw new InvalidOperationException("handler broke")).Call("onServiceStateChanged", FakeJava.Coded(1));
        // The answer method logs under its own label, GlassStatusAsync, which tells it apart from
        // the change method of the same class.
        new GlassStatusCallback((Action<Result<GlassStatus>>)(_ => throw new InvalidOperationException("answer broke"))).Call("onGlassStatus", FakeJava.Result(1));

        Assert.Equal(
            [
                new LogEntry(LogLevel.Error, "Error in ServiceStateCallback: handler broke"),
                new LogEntry(LogLevel.Error, "Error in GlassStatusAsync: answer broke"),
            ],
            log.Entries);
    }

    /// <summary>
    /// Change methods without a catch. Their handlers are empty, so the exception expected below
    /// can come only from converting the null argument.
    /// </summary>
    public static TheoryData<string, Func<JavaObject>, string> Unguarded => new()
    {
        { "spaces change", () => new SpacesModeStatusCallback((Action<SpacesModeStatus>)(_ => { })), "onSpacesModeStatusChanged" },
        { "display", () => new DisplayStatusCallback(_ => { }), "onDisplayStatusChanged" },
        { "gesture", () => new GlassTouchGestureStatusCallback(_ => { }), "onGlassTouchGestureStatusChanged" },
    };

    [Theory]
    [MemberData(nameof(Unguarded))]
    public void Other_methods_let_the_null_reference_error_go_back_to_the_library(string _, Func<JavaObject> make, string method)
    {
        using var log = LogCapture.Start();
        Assert.Throws<JavaNullReferenceException>(() => make().Call(method, (JavaObject?)null));
        // Nothing may be logged either: the exception is the only sign of the failure.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The battery change method passes on its handler's exception with type and message unchanged,
    /// so a handler for it has to deal with its own errors.
    /// </summary>
    [Fact]
    public void Other_methods_let_their_handlers_errors_go_back_to_the_library()
    {
        JavaObject callback = new BatteryLevelCallback((Action<int>)(_ => throw new InvalidOperationException("handler broke")));
        Assert.Equal("handler broke", Assert.Throws<InvalidOperationException>(() => callback.Call("onBatteryLevelChanged", 1)).Message);
    }

    /// <summary>
    /// Joins the three values into one string, so that a table row can state the expected record as
    /// plain text. The record must not be null.
    /// </summary>
    private static string Text(GlassStatus? s) => $"{s!.BluetoothStatus} {s.WifiStatus} {s.SpacesAvailable}";
}
