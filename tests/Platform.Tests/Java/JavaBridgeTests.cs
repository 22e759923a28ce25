/*
 * Tests a bridge that lets C# objects stand in for Java ones. Classes are registered by full name
 * in the static JavaRuntime, objects are created and called by method name, and failures surface
 * as JavaException carrying a Java class name. Counter plays a Java object that answers calls
 * through Invoke, and Listener plays a proxy whose C# methods are called back by name. Since the
 * registry is static, it is reset around each test.
 */
using HalvoCompanion.Platform.Java;

namespace HalvoCompanion.Platform.Tests.Java;

[Collection(ProcessWide.Name)]
public sealed class JavaBridgeTests : IDisposable
{
    private const string CounterClass = "com.example.test.Counter";

    /// <summary>
    /// Together with Dispose, this brackets each test, as xUnit creates and disposes one instance
    /// per test; registrations left behind by one test cannot reach the next.
    /// </summary>
    public JavaBridgeTests() => JavaRuntime.Reset();

    public void Dispose() => JavaRuntime.Reset();

    [Fact]
    public void An_unregistered_class_raises_the_bridge_error_with_its_name()
    {
        var error = Assert.Throws<JavaException>(() => JavaRuntime.NewObject("com.example.Missing"));
        Assert.Equal("java.lang.ClassNotFoundException", error.JavaClassName);
        Assert.Equal("com.example.Missing", error.JavaMessage);
        Assert.False(JavaRuntime.IsRegistered("com.example.Missing"));
    }

    [Fact]
    public void A_registered_class_is_created_by_its_full_name_with_its_arguments()
    {
        // The factory receives the arguments of NewObject; with any number other than one the
        // counter starts at 0.
        JavaRuntime.Register(new JavaClass(CounterClass, args => new Counter(args.Length == 1 ? (int)args[0]! : 0)));

        var made = JavaRuntime.NewObject(CounterClass, 5);

        Assert.Equal(CounterClass, made.ClassName);
        Assert.Equal(5, made.CallInt("get"));
        // True means the class was there to remove, and the next creation must fail as for a class
        // never registered.
        Assert.True(JavaRuntime.Unregister(CounterClass));
        Assert.Throws<JavaException>(() => JavaRuntime.NewObject(CounterClass));
    }

    [Fact]
    public void Calls_answer_by_kind()
    {
        // Starts at 2 and adds 3, so get gives 5 and halfExact 5 / 2.0 = 2.5, while half is a
        // fixed 1.5. Java null comes back as C# null for objects and strings, and self must return
        // the very same instance, not a copy or wrapper.
        var counter = new Counter(2);
        counter.Call("add", 3);
        Assert.Equal(5, counter.CallInt("get"));
        Assert.True(counter.CallBool("isPositive"));
        Assert.Equal(1.5f, counter.CallFloat("half"));
        Assert.Equal(2.5, counter.CallDouble("halfExact"));
        Assert.Equal("5", counter.CallString("toString"));
        Assert.Equal("5", counter.CallObject("boxed").CallString("toString"));
        Assert.Null(counter.CallObject("nothing"));
        Assert.Null(counter.CallString("nothing"));
        Assert.Same(counter, counter.CallObject("self", counter));
    }

    /// <summary>
    /// One entry per call helper. The name is repeated beside each call because the error message
    /// has to quote it.
    /// </summary>
    public static TheoryData<string, Action<JavaObject?>> CallsOfEachKind => new()
    {
        { "get", o => o.CallInt("get") },
        { "isPositive", o => o.CallBool("isPositive") },
        { "half", o => o.CallFloat("half") },
        { "halfExact", o => o.CallDouble("halfExact") },
        { "toString", o => o.CallString("toString") },
        { "boxed", o => o.CallObject("boxed") },
        { "add", o => o.Call("add", 1) },
    };

    [Theory]
    [MemberData(nameof(CallsOfEachKind))]
    public void Any_call_on_an_absent_object_raises_the_null_reference_error(string method, Action<JavaObject?> call)
    {
        // A normal instance call on null would raise the runtime's plain NullReferenceException.
        // The helpers have to accept a null receiver, as extension methods do, to throw their own
        // error with the method name; it still derives from the usual type, so existing catch
        // clauses work.
        var error = Assert.Throws<JavaNullReferenceException>(() => call(null));
        Assert.IsAssignableFrom<NullReferenceException>(error);
        Assert.Contains($"'{method}'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_method_or_an_answer_of_another_kind_raises_the_bridge_error()
    {
        var counter = new Counter(1);
        var missing = Assert.Throws<JavaException>(() => counter.CallInt("size"));
        Assert.Equal("java.lang.NoSuchMethodError", missing.JavaClassName);
        Assert.Contains(CounterClass + ".size", missing.Message, StringComparison.Ordinal);

        // The method exists but answers a bool where an int was asked for. That counts as a
        // missing method, just like an unknown name.
        var wrongKind = Assert.Throws<JavaException>(() => counter.CallInt("isPositive"));
        Assert.Equal("java.lang.NoSuchMethodError", wrongKind.JavaClassName);
    }

    [Fact]
    public void A_java_side_exception_reaches_the_caller_with_its_class_and_message()
    {
        var error = Assert.Throws<JavaException>(() => new Counter(0).Call("fail"));
        Assert.Equal("java.lang.IllegalStateException", error.JavaClassName);
        Assert.Equal("counter broken", error.JavaMessage);
        // The message joins the Java class name and the Java message with a colon.
        Assert.Equal("java.lang.IllegalStateException: counter broken", error.Message);
    }

    [Theory]
    [InlineData("size")] // missing
    [InlineData("isPositive")] // answers another kind than asked for
    [InlineData("fail")] // throws on the Java side
    [InlineData("failInside")] // the Java side's own call to another object throws
    public void The_bridge_error_names_the_method_the_caller_called(string method)
    {
        var error = Assert.Throws<JavaException>(() => new Counter(0).CallInt(method));

        // The failInside case is the telling one: its inner call to "fail" on another counter
        // throws, yet the error must name "failInside", the method this caller used.
        Assert.Equal(method, error.Method);
    }

    [Fact]
    public void Arguments_of_other_kinds_are_refused_before_the_call()
    {
        var counter = new Counter(0);
        // A double is not an accepted argument kind here. The refusal comes before Invoke, so the
        // counter stays at 0 and the cast to int in Counter is never reached.
        var error = Assert.Throws<ArgumentException>(() => counter.Call("add", 1.5));
        Assert.Contains("Double", error.Message, StringComparison.Ordinal);
        Assert.Equal(0, counter.CallInt("get"));
    }

    [Fact]
    public void The_player_class_holds_the_current_activity_which_may_be_absent()
    {
        var activity = JavaPlayer.CurrentActivity();
        Assert.NotNull(activity);
        Assert.Equal(DesktopActivity.JavaClassName, activity.ClassName);

        // An absent activity is an ordinary null and no error, whereas asking for a static field
        // that does not exist raises one.
        JavaPlayer.SetCurrentActivity(null);
        Assert.Null(JavaPlayer.CurrentActivity());

        var field = Assert.Throws<JavaException>(() => JavaRuntime.GetStaticObject(JavaPlayer.ClassName, "missingField"));
        Assert.Equal("java.lang.NoSuchFieldError", field.JavaClassName);
    }

    [Fact]
    public void A_proxy_is_called_by_method_name_with_objects_nulls_and_ints()
    {
        var listener = new Listener();
        JavaObject proxy = listener;
        var counter = new Counter(4);

        proxy.Call("onValue", counter);
        // The cast makes the null a single argument of object type.
        proxy.Call("onValue", (JavaObject?)null);
        proxy.Call("onLevel", 57);
        proxy.Call("onNothing");

        Assert.Equal(["value 4", "value null", "level 57", "nothing"], listener.Calls);
        Assert.Equal(Listener.Interface, proxy.ClassName);
    }

    [Fact]
    public void A_proxy_refuses_methods_it_lacks_and_passes_its_own_errors_back_unchanged()
    {
        JavaObject proxy = new Listener();

        // Three ways for the lookup to fail, with one error for all: an unknown name, an argument
        // of the wrong type, and too few arguments.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Call("onOther")).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Call("onLevel", new Counter(0))).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Call("onLevel")).JavaClassName);
        // Assert.Throws accepts the exact type only, so an exception from the proxy's method must
        // arrive without a wrapper around it.
        var own = Assert.Throws<InvalidOperationException>(() => proxy.Call("onFail"));
        Assert.Equal("listener failed", own.Message);
    }

    [Fact]
    public void Calls_and_registrations_may_come_from_many_threads_at_once()
    {
        var counter = new Counter(0);
        JavaObject proxy = new Listener();
        // Eight runs register different names and share one counter and one proxy. The total of 8
        // * 1000 = 8000 shows that no addition was lost, and each run must get back the class it
        // registered itself.
        Parallel.For(0, 8, i =>
        {
            JavaRuntime.Register(new JavaClass($"com.example.test.C{i}", _ => new Counter(i)));
            for (int n = 0; n < 1000; n++)
            {
                counter.Call("add", 1);
                proxy.Call("onLevel", n);
            }

            Assert.Equal(i, JavaRuntime.NewObject($"com.example.test.C{i}").CallInt("get"));
        });
        Assert.Equal(8000, counter.CallInt("get"));
    }

    /// <summary>
    /// A scripted Java object: the switch picks an arm by method name and argument count, so a
    /// known name with the wrong count falls through to the base class, as do unknown names and
    /// toString.
    /// </summary>
    private sealed class Counter(int start) : JavaObject(CounterClass)
    {
        private int _value = start;

        protected override object? Invoke(string method, object?[] args) => (method, args.Length) switch
        {
            ("get", 0) => Volatile.Read(ref _value),
            ("add", 1) => Add((int)args[0]!),
            ("isPositive", 0) => _value > 0,
            ("half", 0) => 1.5f,
            ("halfExact", 0) => _value / 2.0,
            ("boxed", 0) => new Counter(_value),
            ("nothing", 0) => null,
            ("self", 1) => args[0],
            ("fail", 0) => throw new JavaException("java.lang.IllegalStateException", "counter broken"),
            ("failInside", 0) => new Counter(_value).CallInt("fail"),
            _ => base.Invoke(method, args),
        };

        protected override string JavaToString() => _value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>
        /// Adds atomically, because the threading test calls it from several threads at once.
        /// Returns null, as a Java void method has no answer.
        /// </summary>
        private object? Add(int amount)
        {
            Interlocked.Add(ref _value, amount);
            return null;
        }
    }

    /// <summary>
    /// The public methods are found by their names, so the lower-case spelling is part of the
    /// contract: renaming one breaks the calls made by string.
    /// </summary>
    private sealed class Listener() : JavaProxy(Interface)
    {
        public const string Interface = "com.example.test.interfaces.Listener";

        private readonly List<string> _calls = [];

        public IReadOnlyList<string> Calls => _calls;

        public void onValue(JavaObject? value) => _calls.Add("value " + (value is null ? "null" : value.CallString("toString")));

        public void onLevel(int level)
        {
            // List is not thread-safe and the threading test calls this in parallel. At ten
            // entries it stops recording, so thousands of calls do not fill the list.
            lock (_calls)
            {
                if (_calls.Count < 10)
                {
                    _calls.Add("level " + level);
                }
            }
        }

        public void onNothing() => _calls.Add("nothing");

        public void onFail() => throw new InvalidOperationException("listener failed");
    }
}
