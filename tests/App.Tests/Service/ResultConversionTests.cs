/*
 * Checks how Result<T>.Convert turns a Java result object into a state, data and message, and how
 * the record types convert their own objects. Fake Java objects answer getters with prepared
 * values and note the calls they receive, which lets tests prove both what was read and what was
 * left alone. Failures split in two: null Java references and unsupported types become a result
 * plus a log line, while other exceptions reach the caller. LogCapture collects the log lines for
 * the tests that check them.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>
/// ServiceCallbackTests is in the same collection, so xUnit does not run the two classes in
/// parallel. Both capture log entries and assert their exact number, which lines from the other
/// class could upset.
/// </summary>
[Collection(ProcessWide.Name)]
public class ResultConversionTests
{
    /// <summary>
    /// With code 3 the result is VersionInconsistent and Data stays at 0, the default of int,
    /// although the Java object holds 5. The three getters are called on the result object, but the
    /// objects they return are never unpacked.
    /// </summary>
    [Fact]
    public void A_failure_code_gives_that_state_and_reads_neither_data_nor_message()
    {
        var data = FakeJava.Integer(5);
        var message = FakeJava.Text("ignored");
        var resultObject = FakeJava.Result(3, data, message);

        var result = Result<int>.Convert(resultObject);

        Assert.Equal((State.VersionInconsistent, 0, (string?)null), (result.State, result.Data, result.ErrorMessage));
        Assert.Equal(["getState", "getData", "getErrorMessage"], resultObject.Calls);
        Assert.Empty(data.Calls);
        Assert.Empty(message.Calls);
    }

    /// <summary>
    /// Code 42 lies outside State, and is cast rather than mapped to Unknown. It also counts as a
    /// failure: the text "x" is not carried over.
    /// </summary>
    [Fact]
    public void A_code_that_names_no_state_is_carried_as_its_number()
    {
        var result = Result<string>.Convert(FakeJava.Result(42, FakeJava.Text("x")));
        Assert.Equal(42, (int)result.State);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// On code 0 the data decides: if present it is read and the message is ignored, and if absent
    /// the message is taken. With neither, the result is still Success with null for both.
    /// </summary>
    [Fact]
    public void Success_carries_the_message_only_without_data()
    {
        var onlyMessage = Result<int>.Convert(FakeJava.Result(0, message: FakeJava.Text("hello")));
        Assert.Equal((State.Success, 0, "hello"), (onlyMessage.State, onlyMessage.Data, onlyMessage.ErrorMessage));

        var message = FakeJava.Text("unused");
        var both = Result<int>.Convert(FakeJava.Result(0, FakeJava.Integer(7), message));
        Assert.Equal((State.Success, 7, (string?)null), (both.State, both.Data, both.ErrorMessage));
        Assert.Empty(message.Calls);

        var neither = Result<SwitchMicrophoneStatus>.Convert(FakeJava.Result(0));
        Assert.Equal((State.Success, (SwitchMicrophoneStatus?)null, (string?)null), (neither.State, neither.Data, neither.ErrorMessage));
    }

    /// <summary>
    /// The type argument selects the accessor: booleanValue for bool, floatValue for float, a
    /// numeric code for the enumerations, and the record's own conversion for the classes. A new
    /// data type needs support in Convert, or it ends as the unsupported case tested below.
    /// </summary>
    [Fact]
    public void Data_is_read_by_its_type()
    {
        Assert.Equal("1.2", Result<string>.Convert(FakeJava.Result(0, FakeJava.Text("1.2"))).Data);
        Assert.Equal(57, Result<int>.Convert(FakeJava.Result(0, FakeJava.Integer(57))).Data);
        Assert.True(Result<bool>.Convert(FakeJava.Result(0, new FakeJavaObject().On("booleanValue", true))).Data);
        Assert.Equal(0.5f, Result<float>.Convert(FakeJava.Result(0, new FakeJavaObject().On("floatValue", 0.5f))).Data);
        Assert.Equal(0.25, Result<double>.Convert(FakeJava.Result(0, new FakeJavaObject().On("doubleValue", 0.25))).Data);
        Assert.Equal(ChargeStatus.On, Result<ChargeStatus>.Convert(FakeJava.Result(0, FakeJava.Coded(1))).Data);
        // Code 9 names no SpacesModeStatus and is still carried as a number.
        Assert.Equal((SpacesModeStatus)9, Result<SpacesModeStatus>.Convert(FakeJava.Result(0, FakeJava.Coded(9))).Data);

        var glass = Result<GlassStatus>.Convert(FakeJava.Result(0, FakeJava.GlassStatus(1, 2, true))).Data!;
        Assert.Equal((ConnectionStatus.Disconnected, ConnectionStatus.Unknown, true), (glass.BluetoothStatus, glass.WifiStatus, glass.SpacesAvailable));

        var mic = Result<SwitchMicrophoneStatus>.Convert(FakeJava.Result(0, FakeJava.Microphone(1, 3, 1))).Data!;
        Assert.Equal((MicMode.Wearer, MicMode.Front, MixMode.On), (mic.WearingMicMode, mic.FrontMicMode, mic.MixMode));
    }

    /// <summary>
    /// Null turns up at three depths: the result object itself, its state, and a value inside
    /// otherwise good data. In the last row the state reads as Success first, so the failure must
    /// replace a state already read.
    /// </summary>
    public static TheoryData<string, JavaObject?> Malformed => new()
    {
        { "absent result object", null },
        { "absent state", new FakeJavaObject().Absent("getState").Absent("getData").Absent("getErrorMessage") },
        { "absent Wi-Fi state", FakeJava.Result(0, new FakeJavaObject().On("getBluetoothState", FakeJava.Coded(0)).Absent("getWifiState")) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void An_absent_or_malformed_object_gives_unexpected_response_data_and_one_information_line(string _, JavaObject? resultObject)
    {
        using var log = LogCapture.Start();

        var result = Result<GlassStatus>.Convert(resultObject);

        Assert.Equal((State.UnexpectedResponseData, (GlassStatus?)null, (string?)null), (result.State, result.Data, result.ErrorMessage));
        // Exactly one entry is expected, at information level, because a malformed answer is
        // reported through the returned state.
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith(nameof(JavaNullReferenceException) + ": ", line.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// DisplayStatus has no conversion as result data, so the state becomes Unknown and Data falls
    /// back to the zero value, Off. That Off is only a default, so callers must look at State
    /// first.
    /// </summary>
    [Fact]
    public void An_unsupported_type_gives_unknown_and_names_the_type()
    {
        using var log = LogCapture.Start();

        var result = Result<DisplayStatus>.Convert(FakeJava.Result(0, FakeJava.Coded(1)));

        Assert.Equal((State.Unknown, DisplayStatus.Off), (result.State, result.Data));
        Assert.Equal([new LogEntry(LogLevel.Info, "InvalidOperationException: Unsupported type: DisplayStatus")], log.Entries);
        // Without data the type is not examined, so the same unsupported type gives Success.
        Assert.Equal(State.Success, Result<DisplayStatus>.Convert(FakeJava.Result(0)).State);
    }

    /// <summary>
    /// Exceptions raised on the Java side are not turned into a state; callers of Convert must
    /// expect them. The second case shows the same for mismatched data: a text object has no
    /// intValue, so asking for an int throws.
    /// </summary>
    [Fact]
    public void A_java_side_failure_leaves_the_conversion()
    {
        var throwing = new FakeJavaObject().On("intValue", _ => throw new JavaException("java.lang.NumberFormatException", "bad"));
        Assert.Equal("java.lang.NumberFormatException", Assert.Throws<JavaException>(() => Result<int>.Convert(FakeJava.Result(0, throwing))).JavaClassName);

        // A data object without the accessor for the type asked for.
        Assert.Throws<JavaException>(() => Result<int>.Convert(FakeJava.Result(0, FakeJava.Text("57"))));
    }

    /// <summary>
    /// Only the bridge's own null exception becomes UnexpectedResponseData. A plain
    /// NullReferenceException must come out unchanged and unlogged, so widening the catch in
    /// Convert would hide programming errors and fail here.
    /// </summary>
    [Fact]
    public void A_null_reference_that_is_not_the_bridge_s_own_leaves_the_conversion()
    {
        using var log = LogCapture.Start();
        var broken = new FakeJavaObject().On("intValue", _ => throw new NullReferenceException("a fault of our own"));

        var error = Assert.Throws<NullReferenceException>(() => Result<int>.Convert(FakeJava.Result(0, broken)));

        Assert.Equal("a fault of our own", error.Message);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Unlike Result&lt;T&gt;.Convert, the records' Convert methods return no error state: a null
    /// object or a null value inside it throws to the caller. The Calls list also fixes the order
    /// of the gesture getters.
    /// </summary>
    [Fact]
    public void Record_conversions_read_in_order_and_catch_nothing()
    {
        var gestureObject = FakeJava.Gesture(1, 5, 10, 20, 3);
        var gesture = GlassTouchGestureStatus.Convert(gestureObject);
        Assert.Equal((TouchType.Swipe, TouchOperation.Next, 10, 20, 3), (gesture.Type, gesture.Operation, gesture.XCoordinate, gesture.YCoordinate, gesture.Movement));
        Assert.Equal(["getTouchType", "getTouchOperation", "getXCoordinate", "getYCoordinate", "getMovement"], gestureObject.Calls);

        Assert.Throws<JavaNullReferenceException>(() => GlassStatus.Convert(null));
        Assert.Throws<JavaNullReferenceException>(() => SwitchMicrophoneStatus.Convert(FakeJava.Microphone(0, 0, 0).Absent("getMixMode")));
        Assert.Throws<JavaNullReferenceException>(() => GlassTouchGestureStatus.Convert(FakeJava.Gesture(0, 0, 0, 0, 0).Absent("getTouchOperation")));
    }
}
