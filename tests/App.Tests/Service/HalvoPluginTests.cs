/*
 * Runs the Java-backed plugin against a fake library. The constructor registers a factory under
 * the plugin's library class name, so each HalvoPlugin built gets a new FakeJavaObject, kept in
 * _library, whose seven setters store the callback they receive in _callbacks. A test builds the
 * plugin first, then adds the answers it needs to _library and calls the plugin. Afterwards it
 * reads the recorded calls, or plays the library's part by calling a stored callback. Java runtime
 * and provider hold static state, which Dispose resets after each test.
 */
using HalvoCompanion.App.Service;
using HalvoCompanion.Platform.Engine;
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.App.Tests.Service;

/// <summary>The plugin against a library that records its calls and keeps the callbacks it is given.</summary>
[Collection(ProcessWide.Name)]
public sealed class HalvoPluginTests : IDisposable
{
    /// <summary>
    /// The order counts: the start and stop tests compare it with the recorded order of calls.
    /// </summary>
    private static readonly string[] Setters =
    [
        "setServiceStateCallback", "setGlassStatusCallback", "setBatteryLevelCallback", "setSpacesModeStatusCallback",
        "setDisplayStatusCallback", "setPowerOffCallback", "setGlassTouchGestureStatusCallback",
    ];

    /// <summary>
    /// A null value means that the setter was called with null; a setter that was not called has no
    /// key, and reading it throws.
    /// </summary>
    private readonly Dictionary<string, JavaObject?> _callbacks = [];
    /// <summary>
    /// Set by the factory when a plugin is constructed, so it is null before that, and a second
    /// plugin replaces it.
    /// </summary>
    private FakeJavaObject _library = null!;

    public HalvoPluginTests()
    {
        // Clears what is registered before this test adds its own class; xUnit runs this
        // constructor anew for each test.
        JavaRuntime.Reset();
        JavaRuntime.Register(new JavaClass(HalvoPlugin.LibraryClassName, _ =>
        {
            _library = new FakeJavaObject(HalvoPlugin.LibraryClassName);
            foreach (var setter in Setters)
            {
                // The setter name is captured separately in each round of the loop, so each
                // function writes under its own key. The assignment's value also becomes the
                // setter's answer.
                _library.On(setter, args => _callbacks[setter] = (JavaObject?)args[0]);
            }

            // These need an entry even though they answer nothing, since a method without one
            // raises an error. Queries have none here, so each test adds those it calls.
            _library.Absent("startMonitoring").Absent("stopMonitoring").Absent("setLogEnable");
            return _library;
        }));
    }

    public void Dispose()
    {
        JavaRuntime.Reset();
        // The provider may still hold a plugin tied to this test's library object.
        HalvoPluginProvider.ResetForTests();
    }

    /// <summary>
    /// The activity is read once, at construction: after it is set to null, StartMonitoring still
    /// passes the earlier one.
    /// </summary>
    [Fact]
    public void Construction_reads_the_activity_and_makes_its_own_library_object()
    {
        var activity = JavaPlayer.CurrentActivity();
        var plugin = new HalvoPlugin();
        // Kept aside because building the second plugin overwrites _library.
        var first = _library;
        _ = new HalvoPlugin();
        Assert.NotSame(first, _library);

        JavaPlayer.SetCurrentActivity(null);
        plugin.StartMonitoring();
        // Calls and Arguments run in step, so the position of a name in one finds its arguments in
        // the other. The seven setters come first, which puts startMonitoring at index 7.
        Assert.Same(activity, first.Arguments[first.Calls.ToList().IndexOf("startMonitoring")][0]);
    }

    /// <summary>
    /// The plugin itself has no fallback; choosing the simulator is left to the provider.
    /// </summary>
    [Fact]
    public void Without_the_library_class_construction_raises_the_bridge_error()
    {
        JavaRuntime.Unregister(HalvoPlugin.LibraryClassName);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => new HalvoPlugin()).JavaClassName);
    }

    [Fact]
    public void The_provider_hands_out_the_java_plugin_where_the_library_exists_and_else_the_simulator_with_one_warning()
    {
        HalvoPluginProvider.ResetForTests();
        var plugin = Assert.IsType<HalvoPlugin>(HalvoPluginProvider.HalvoPlugin);
        var libraryObject = _library;
        Assert.Same(plugin, HalvoPluginProvider.HalvoPlugin);
        // The second read built no further library object, since the factory would have replaced
        // _library.
        Assert.Same(libraryObject, _library);

        JavaRuntime.Unregister(HalvoPlugin.LibraryClassName);
        // Without this reset the provider would go on handing out the Java plugin it already
        // holds.
        HalvoPluginProvider.ResetForTests();
        using var log = LogCapture.Start();
        var simulator = Assert.IsType<HalvoPluginSimulator>(HalvoPluginProvider.HalvoPlugin);
        Assert.Same(simulator, HalvoPluginProvider.HalvoPlugin);
        // Two reads of the property give one warning, so it belongs to the creation and not to the
        // access.
        Assert.Equal([new LogEntry(LogLevel.Warning, HalvoPluginProvider.SimulatorWarning)], log.Entries);
    }

    /// <summary>
    /// The whole call list is compared, so a setter called after startMonitoring, left out or
    /// called twice fails the test. The interface names then show that each setter got its own kind
    /// of callback.
    /// </summary>
    [Fact]
    public void Start_monitoring_sets_the_seven_callbacks_then_starts_the_library()
    {
        var plugin = new HalvoPlugin();
        plugin.StartMonitoring();

        Assert.Equal([.. Setters, "startMonitoring"], _library.Calls);
        Assert.Equal(
            [
                ServiceStateCallback.JavaInterface, GlassStatusCallback.JavaInterface, BatteryLevelCallback.JavaInterface,
                SpacesModeStatusCallback.JavaInterface, DisplayStatusCallback.JavaInterface, PowerOffCallback.JavaInterface,
                GlassTouchGestureStatusCallback.JavaInterface,
            ],
            Setters.Select(s => _callbacks[s]!.ClassName));
    }

    /// <summary>
    /// Delegates are immutable, so a callback made at start keeps its list whatever is added or
    /// removed later. Code 0 reaches only Early, although Late has been added and Early removed by
    /// then. The second start builds a new callback from the current list, and code 1 reaches only
    /// Late.
    /// </summary>
    [Fact]
    public void Callbacks_hold_the_handler_lists_as_they_stood_at_start_monitoring()
    {
        var plugin = new HalvoPlugin();
        var seen = new List<string>();
        void Early(ServiceState s) => seen.Add("early " + s);
        void Late(ServiceState s) => seen.Add("late " + s);
        plugin.OnServiceStateChanged += Early;
        plugin.StartMonitoring();
        plugin.OnServiceStateChanged += Late;
        plugin.OnServiceStateChanged -= Early;

        _callbacks["setServiceStateCallback"].Call("onServiceStateChanged", FakeJava.Coded(0));
        plugin.StartMonitoring();
        _callbacks["setServiceStateCallback"].Call("onServiceStateChanged", FakeJava.Coded(1));

        Assert.Equal(["early Connecting", "late Connected"], seen);
    }

    /// <summary>Each of the plugin's seven events: its setter, how to subscribe and unsubscribe a recorder's handler, and a notification.</summary>
    public static TheoryData<string, Action<HalvoPlugin, HandlerRecorder>, Action<HalvoPlugin, HandlerRecorder>, Action<JavaObject?>> Events => new()
    {
        { "setServiceStateCallback", (p, r) => p.OnServiceStateChanged += r.Heard, (p, r) => p.OnServiceStateChanged -= new Action<ServiceState>(r.Heard), c => c.Call("onServiceStateChanged", FakeJava.Coded(1)) },
        { "setGlassStatusCallback", (p, r) => p.OnGlassStatusChanged += r.Heard, (p, r) => p.OnGlassStatusChanged -= new Action<GlassStatus?>(r.Heard), c => c.Call("onGlassStatusChanged", FakeJava.GlassStatus(0, 0, true)) },
        { "setBatteryLevelCallback", (p, r) => p.OnBatteryLevelChanged += r.Heard, (p, r) => p.OnBatteryLevelChanged -= new Action<int>(r.Heard), c => c.Call("onBatteryLevelChanged", 70) },
        { "setSpacesModeStatusCallback", (p, r) => p.OnSpacesModeStatusChanged += r.Heard, (p, r) => p.OnSpacesModeStatusChanged -= new Action<SpacesModeStatus>(r.Heard), c => c.Call("onSpacesModeStatusChanged", FakeJava.Coded(1)) },
        { "setDisplayStatusCallback", (p, r) => p.OnDisplayStatusChanged += r.Heard, (p, r) => p.OnDisplayStatusChanged -= new Action<DisplayStatus>(r.Heard), c => c.Call("onDisplayStatusChanged", FakeJava.Coded(0)) },
        { "setPowerOffCallback", (p, r) => p.OnPowerOffChanged += r.HeardNothing, (p, r) => p.OnPowerOffChanged -= new Action(r.HeardNothing), c => c.Call("onPowerOff") },
        { "setGlassTouchGestureStatusCallback", (p, r) => p.OnGlassTouchGestureStatusChanged += r.Heard, (p, r) => p.OnGlassTouchGestureStatusChanged -= new Action<GlassTouchGestureStatus?>(r.Heard), c => c.Call("onGlassTouchGestureStatusChanged", FakeJava.Gesture(1, 4, 0, 0, 0)) },
    };

    /// <summary>
    /// The handlers are a, b, a. Removing a takes away its last occurrence and leaves a, b. The
    /// next removal uses another recorder that is also named "a"; delegates compare by target
    /// object, so it matches nothing and the list stays a, b.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_hands_its_own_list_to_its_own_callback_after_the_event_rules(
        string setter, Action<HalvoPlugin, HandlerRecorder> subscribe, Action<HalvoPlugin, HandlerRecorder> unsubscribe, Action<JavaObject?> notify)
    {
        var plugin = new HalvoPlugin();
        var calls = new List<string>();
        var a = new HandlerRecorder("a", calls);
        subscribe(plugin, a);
        subscribe(plugin, new HandlerRecorder("b", calls));
        subscribe(plugin, a);
        unsubscribe(plugin, a);
        unsubscribe(plugin, new HandlerRecorder("a", calls));

        plugin.StartMonitoring();
        notify(_callbacks[setter]);

        Assert.Equal(["a", "b"], calls);
    }

    /// <summary>
    /// The exception passes through the callback to the side that called it, and the second handler
    /// is not reached. Handlers run in the order of subscription, so the one that throws has to be
    /// added first.
    /// </summary>
    [Fact]
    public void A_handler_error_stops_the_rest_of_that_notification()
    {
        var plugin = new HalvoPlugin();
        var seen = new List<int>();
        plugin.OnBatteryLevelChanged += _ => throw new InvalidOperationException("first broke");
        plugin.OnBatteryLevelChanged += seen.Add;
        plugin.StartMonitoring();

        Assert.Throws<InvalidOperationException>(() => _callbacks["setBatteryLevelCallback"].Call("onBatteryLevelChanged", 50));
        Assert.Empty(seen);
    }

    /// <summary>
    /// Starting without subscribers still sets a real callback. It reads the gesture's getters
    /// before it finds that nobody listens, which the recorded getMovement call shows.
    /// </summary>
    [Fact]
    public void Events_without_handlers_give_callbacks_that_convert_and_drop()
    {
        var plugin = new HalvoPlugin();
        plugin.StartMonitoring();
        var gesture = FakeJava.Gesture(0, 0, 0, 0, 0);
        _callbacks["setGlassTouchGestureStatusCallback"].Call("onGlassTouchGestureStatusChanged", gesture);
        Assert.Contains("getMovement", gesture.Calls);
    }

    /// <summary>
    /// Stopping calls the library first and the setters after it, the reverse of starting. It has
    /// no check for an earlier start, and it passes the activity as the first argument.
    /// </summary>
    [Fact]
    public void Stop_monitoring_stops_the_library_and_clears_the_callbacks_even_before_any_start()
    {
        var plugin = new HalvoPlugin();
        plugin.StopMonitoring();

        Assert.Equal(["stopMonitoring", .. Setters], _library.Calls);
        Assert.All(Setters, s => Assert.Null(_callbacks[s]));
        Assert.Same(JavaPlayer.CurrentActivity(), _library.Arguments[0][0]);
    }

    /// <summary>
    /// The failing setter is the third of seven. It appears in the list because the fake records a
    /// call before answering it; the four setters after it and startMonitoring are missing, and the
    /// two earlier callbacks stay set.
    /// </summary>
    [Fact]
    public void A_failing_step_of_start_monitoring_ends_the_sequence_there()
    {
        var plugin = new HalvoPlugin();
        _library.On("setBatteryLevelCallback", _ => throw new JavaException("java.lang.IllegalStateException", "no"));

        Assert.Throws<JavaException>(plugin.StartMonitoring);
        Assert.Equal(["setServiceStateCallback", "setGlassStatusCallback", "setBatteryLevelCallback"], _library.Calls);
    }

    /// <summary>
    /// The transition and the version are left out because they treat a null answer differently and
    /// have tests of their own.
    /// </summary>
    public static TheoryData<string, Func<HalvoPlugin, State>> SyncOperations => new()
    {
        { "checkVersionConsistency", p => p.CheckVersionConsistency()!.State },
        { "getGlassStatus", p => p.GetGlassStatus()!.State },
        { "getBatteryLevel", p => p.GetBatteryLevel()!.State },
        { "getChargeStatus", p => p.GetChargeStatus()!.State },
        { "spacesModeOn", p => p.SpacesModeOn()!.State },
        { "spacesModeOff", p => p.SpacesModeOff()!.State },
        { "switchMicrophone", p => p.SwitchMicrophone(MicMode.Wearer, MicMode.Front, MixMode.On)!.State },
        { "getSpacesModeStatus", p => p.GetSpacesModeStatus()!.State },
    };

    /// <summary>
    /// A null from the library becomes a result with a state, not a null result, so callers can
    /// read State directly. The call is made once, without a retry.
    /// </summary>
    [Theory]
    [MemberData(nameof(SyncOperations))]
    public void A_null_answer_gives_unexpected_response_data_and_one_information_line(string method, Func<HalvoPlugin, State> call)
    {
        var plugin = new HalvoPlugin();
        _library.Absent(method);
        using var log = LogCapture.Start();

        Assert.Equal(State.UnexpectedResponseData, call(plugin));
        Assert.Equal([method], _library.Calls);
        Assert.Equal(LogLevel.Info, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void A_null_battery_level_answer_has_data_zero()
    {
        var plugin = new HalvoPlugin();
        _library.Absent("getBatteryLevel");
        Assert.Equal(0, plugin.GetBatteryLevel()!.Data);
    }

    /// <summary>
    /// The fake answers the switch with the numbers it was given, so the modes make a full round
    /// trip: Wearer, Front and On go out as 1, 3, 1 and must come back as the same three values.
    /// </summary>
    [Fact]
    public void Answers_are_converted_and_microphone_modes_go_as_their_numbers()
    {
        var plugin = new HalvoPlugin();
        _library.On("getBatteryLevel", FakeJava.Result(0, FakeJava.Integer(80)))
            .On("switchMicrophone", args => FakeJava.Result(0, FakeJava.Microphone((int)args[0]!, (int)args[1]!, (int)args[2]!)));

        Assert.Equal(80, plugin.GetBatteryLevel()!.Data);
        var mic = plugin.SwitchMicrophone(MicMode.Wearer, MicMode.Front, MixMode.On)!.Data!;

        // Index 1, because getBatteryLevel was the first call on this library object.
        Assert.Equal([1, 3, 1], _library.Arguments[1].Cast<int>());
        Assert.Equal((MicMode.Wearer, MicMode.Front, MixMode.On), (mic.WearingMicMode, mic.FrontMicMode, mic.MixMode));
    }

    /// <summary>
    /// The activity set after construction is the one passed, so this operation does not use the
    /// one the constructor read. A null answer gives Unknown here, where the other queries give
    /// UnexpectedResponseData, and it writes no line.
    /// </summary>
    [Fact]
    public void Transition_reads_the_activity_anew_and_a_null_answer_is_unknown_without_a_line()
    {
        var plugin = new HalvoPlugin();
        var later = new DesktopActivity();
        JavaPlayer.SetCurrentActivity(later);
        _library.Absent("transitionToHalvoAppInSpacesMode");
        using var log = LogCapture.Start();

        var result = plugin.TransitionToHalvoAppInSpacesMode()!;

        Assert.Equal((State.Unknown, SpacesModeStatus.Off, (string?)null), (result.State, result.Data, result.ErrorMessage));
        Assert.Same(later, _library.Arguments[0][0]);
        Assert.Empty(log.Entries);

        // Replaces the null answer set above, so the next call converts a real result, in which
        // code 1 stands for On.
        _library.On("transitionToHalvoAppInSpacesMode", FakeJava.Result(0, FakeJava.Coded(1)));
        Assert.Equal(SpacesModeStatus.On, plugin.TransitionToHalvoAppInSpacesMode()!.Data);
    }

    /// <summary>
    /// The version is a plain string and not a result, so a null answer has no state to report and
    /// becomes the empty string.
    /// </summary>
    [Fact]
    public void The_version_is_the_text_of_the_answer_or_empty()
    {
        var plugin = new HalvoPlugin();
        _library.On("getVersion", FakeJava.Text("2.1.0"));
        Assert.Equal("2.1.0", plugin.GetVersion());
        _library.Absent("getVersion");
        Assert.Equal("", plugin.GetVersion());
    }

    [Fact]
    public void Set_log_enable_passes_the_boolean()
    {
        var plugin = new HalvoPlugin();
        plugin.SetLogEnable(true);
        Assert.Equal([true], _library.Arguments.Single());
    }

    /// <summary>
    /// The columns are the library method, the plugin call, the method the library answers on, its
    /// answer, and the value expected from the handler. Where the answer carries data the last
    /// column is that data, otherwise the state: Result(5) gives GlassNotConnected.
    /// </summary>
    public static TheoryData<string, Action<HalvoPlugin, List<object?>>, string, object?, object?> AsyncOperations => new()
    {
        { "getGlassStatusAsync", (p, got) => p.GetGlassStatusAsync(got.Add), "onGlassStatus", FakeJava.Result(5), State.GlassNotConnected },
        { "getBatteryLevelAsync", (p, got) => p.GetBatteryLevelAsync(got.Add), "onBatteryLevel", FakeJava.Result(0, FakeJava.Integer(44)), 44 },
        { "getChargeStatusAsync", (p, got) => p.GetChargeStatusAsync(got.Add), "onChargeStatus", FakeJava.Result(0, FakeJava.Coded(1)), ChargeStatus.On },
        { "spacesModeOnAsync", (p, got) => p.SpacesModeOnAsync(got.Add), "onSpacesModeChangeResult", FakeJava.Result(0, FakeJava.Integer(0)), 0 },
        { "spacesModeOffAsync", (p, got) => p.SpacesModeOffAsync(got.Add), "onSpacesModeChangeResult", FakeJava.Result(2), State.ServiceError },
        { "switchMicrophoneAsync", (p, got) => p.SwitchMicrophoneAsync(MicMode.Ambient, MicMode.Off, MixMode.Off, got.Add), "onSwitchMicrophoneChangeResult", FakeJava.Result(0, FakeJava.Microphone(2, 0, 0)), MicMode.Ambient },
        { "getSpacesModeStatusAsync", (p, got) => p.GetSpacesModeStatusAsync(got.Add), "onSpacesModeStatus", FakeJava.Result(0, FakeJava.Coded(1)), SpacesModeStatus.On },
    };

    [Theory]
    [MemberData(nameof(AsyncOperations))]
    public void Asynchronous_operations_pass_an_answer_callback_that_reaches_on_result(
        string method, Action<HalvoPlugin, List<object?>> call, string answerMethod, object? answer, object? expected)
    {
        var plugin = new HalvoPlugin();
        JavaObject? callback = null;
        // The callback is the last argument whatever comes before it: switchMicrophoneAsync puts
        // three mode numbers first. The function also answers with the callback, as the
        // assignment's value.
        _library.On(method, args => callback = (JavaObject?)args[^1]);
        var got = new List<object?>();

        call(plugin, got);
        // The handler must not run until the library answers through the callback.
        Assert.Empty(got);
        // The glass, battery and spaces mode queries use the same Java interfaces as the
        // monitoring callbacks, but are answered on another method, such as onBatteryLevel instead
        // of onBatteryLevelChanged. The last arm is for getSpacesModeStatusAsync.
        string answerInterface = method switch
        {
            "getGlassStatusAsync" => GlassStatusCallback.JavaInterface,
            "getBatteryLevelAsync" => BatteryLevelCallback.JavaInterface,
            "getChargeStatusAsync" => ChargeStatusCallback.JavaInterface,
            "spacesModeOnAsync" or "spacesModeOffAsync" => SpacesModeChangeRequestCallback.JavaInterface,
            "switchMicrophoneAsync" => SwitchMicrophoneChangeRequestCallback.JavaInterface,
            _ => SpacesModeStatusCallback.JavaInterface,
        };
        Assert.Equal(answerInterface, callback!.ClassName);
        callback.Call(answerMethod, answer);

        var result = Assert.Single(got);
        // Boils each typed result down to the one value that its row expects. Result<int> can give
        // either kind: spacesModeOnAsync succeeds and yields its data 0, while spacesModeOffAsync
        // is answered with code 2 and yields ServiceError.
        object? value = result switch
        {
            Result<GlassStatus> r => r.State,
            Result<int> r => r.State == State.Success ? r.Data : r.State,
            Result<ChargeStatus> r => r.Data,
            Result<SwitchMicrophoneStatus> r => r.Data!.WearingMicMode,
            Result<SpacesModeStatus> r => r.Data,
            _ => result,
        };
        Assert.Equal(expected, value);
        if (method == "switchMicrophoneAsync")
        {
            // The callback is the fourth argument, so only the first three are compared: Ambient,
            // Off and Off go as 2, 0, 0.
            Assert.Equal([2, 0, 0], _library.Arguments[0].Take(3).Cast<int>());
        }
    }

    /// <summary>
    /// The null handler does not stop the request, and the callback still reads all three getters
    /// of the answer before dropping it.
    /// </summary>
    [Fact]
    public void An_empty_on_result_still_calls_the_library_and_drops_the_answer()
    {
        var plugin = new HalvoPlugin();
        JavaObject? callback = null;
        _library.On("getChargeStatusAsync", args => callback = (JavaObject?)args[0]);
        var answer = FakeJava.Result(0, FakeJava.Coded(1));

        plugin.GetChargeStatusAsync(null);
        callback.Call("onChargeStatus", answer);

        Assert.Equal(["getState", "getData", "getErrorMessage"], answer.Calls);
    }

    /// <summary>
    /// The plugin neither catches nor wraps errors from the library. The second case needs no
    /// setup: getSpacesModeStatusAsync has no entry in the fake, so the call itself raises
    /// NoSuchMethodError.
    /// </summary>
    [Fact]
    public void Java_side_failures_reach_the_caller()
    {
        var plugin = new HalvoPlugin();
        _library.On("getGlassStatus", _ => throw new JavaException("java.lang.SecurityException", "denied"));
        Assert.Equal("denied", Assert.Throws<JavaException>(() => plugin.GetGlassStatus()).JavaMessage);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => plugin.GetSpacesModeStatusAsync(_ => { })).JavaClassName);
    }
}
