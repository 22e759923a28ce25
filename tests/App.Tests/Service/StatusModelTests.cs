/*
 * Fixes the numbers and names of the status enumerations, and the basic behaviour of the records
 * and Result<T> that carry them. One table lists the named values, and separate checks on member
 * counts and underlying types catch additions the table would miss. The remaining tests cover
 * numbers without a name, default contents, read-only properties and the Result constructor.
 * Adding, removing or renumbering an enumeration member means changing the table and, where its
 * enumeration is counted, the count too.
 */
using HalvoCompanion.App.Service;

namespace HalvoCompanion.App.Tests.Service;

public class StatusModelTests
{
    // The service carries numbers, so a wrong number here would mean a wrong state on the phone.
    public static TheoryData<Enum, int, string> NamedValues => new()
    {
        { State.Success, 0, "Success" },
        { State.ServiceNotConnected, 1, "ServiceNotConnected" },
        { State.ServiceError, 2, "ServiceError" },
        { State.VersionInconsistent, 3, "VersionInconsistent" },
        { State.GlassNotPaired, 4, "GlassNotPaired" },
        { State.GlassNotConnected, 5, "GlassNotConnected" },
        { State.GlassNotConnectedOrTimeout, 6, "GlassNotConnectedOrTimeout" },
        { State.UnexpectedResponseData, 7, "UnexpectedResponseData" },
        { State.NotFoundHalvoApp, 8, "NotFoundHalvoApp" },
        { State.HalvoAppNotInSpacesMode, 9, "HalvoAppNotInSpacesMode" },
        { State.Unknown, 10, "Unknown" },
        { ServiceState.Connecting, 0, "Connecting" },
        { ServiceState.Connected, 1, "Connected" },
        { ServiceState.Disconnecting, 2, "Disconnecting" },
        { ServiceState.Disconnected, 3, "Disconnected" },
        { ServiceState.ConnectionError, 4, "ConnectionError" },
        { ServiceState.VersionInconsistent, 5, "VersionInconsistent" },
        { ConnectionStatus.Connected, 0, "Connected" },
        { ConnectionStatus.Disconnected, 1, "Disconnected" },
        { ConnectionStatus.Unknown, 2, "Unknown" },
        { ChargeStatus.Off, 0, "Off" },
        { ChargeStatus.On, 1, "On" },
        { DisplayStatus.Off, 0, "Off" },
        { DisplayStatus.On, 1, "On" },
        { SpacesModeStatus.Off, 0, "Off" },
        { SpacesModeStatus.On, 1, "On" },
        { MixMode.Off, 0, "Off" },
        { MixMode.On, 1, "On" },
        { MicMode.Off, 0, "Off" },
        { MicMode.Wearer, 1, "Wearer" },
        { MicMode.Ambient, 2, "Ambient" },
        { MicMode.Front, 3, "Front" },
        { TouchType.Tap, 0, "Tap" },
        { TouchType.Swipe, 1, "Swipe" },
        { TouchType.Motion, 2, "Motion" },
        { TouchOperation.Single, 0, "Single" },
        { TouchOperation.Double, 1, "Double" },
        { TouchOperation.Triple, 2, "Triple" },
        { TouchOperation.LongPressInitial, 3, "LongPressInitial" },
        { TouchOperation.Previous, 4, "Previous" },
        { TouchOperation.Next, 5, "Next" },
        { TouchOperation.Up, 6, "Up" },
        { TouchOperation.Move, 7, "Move" },
        { TouchOperation.Down, 8, "Down" },
        { TouchOperation.LongPressRepeat, 9, "LongPressRepeat" },
    };

    /// <summary>
    /// The parameter is typed Enum so that one test serves all the enumerations; the value arrives
    /// boxed, which is why its number is taken with Convert.ToInt32 instead of a cast.
    /// </summary>
    [Theory]
    [MemberData(nameof(NamedValues))]
    public void Every_enumeration_value_has_its_number_and_name(Enum value, int number, string text)
    {
        Assert.Equal(number, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(text, value.ToString());
    }

    /// <summary>
    /// The table above proves that its rows are right but not that they are complete. The counts
    /// close that gap for the enumerations listed: State runs from 0 to 10, for example, so it must
    /// have 11 members.
    /// </summary>
    [Fact]
    public void Every_enumeration_has_exactly_the_named_values()
    {
        Assert.Equal(11, Enum.GetValues<State>().Length);
        Assert.Equal(6, Enum.GetValues<ServiceState>().Length);
        Assert.Equal(3, Enum.GetValues<ConnectionStatus>().Length);
        Assert.Equal(4, Enum.GetValues<MicMode>().Length);
        Assert.Equal(3, Enum.GetValues<TouchType>().Length);
        Assert.Equal(10, Enum.GetValues<TouchOperation>().Length);
        // An int base lets codes such as -1 or 42 be cast and kept without being cut down, which a
        // byte base would not.
        Assert.All([typeof(State), typeof(ServiceState), typeof(ConnectionStatus), typeof(ChargeStatus), typeof(DisplayStatus),
            typeof(SpacesModeStatus), typeof(MixMode), typeof(MicMode), typeof(TouchType), typeof(TouchOperation)],
            t => Assert.Equal(typeof(int), Enum.GetUnderlyingType(t)));
    }

    /// <summary>
    /// Covers numbers just past the end, such as 6 for ServiceState, whose last member is 5, as
    /// well as a distant one and a negative one.
    /// </summary>
    public static TheoryData<Enum, string> UnnamedNumbers => new()
    {
        { (State)42, "42" },
        { (State)(-1), "-1" },
        { (ServiceState)6, "6" },
        { (MicMode)7, "7" },
        { (TouchOperation)10, "10" },
    };

    /// <summary>
    /// .NET does not throw for an undefined value but prints its number, so an unexpected code
    /// stays readable in text.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnnamedNumbers))]
    public void A_number_that_names_no_value_prints_as_its_digits(Enum value, string text) =>
        Assert.Equal(text, value.ToString());

    /// <summary>
    /// Zero is a real member in each of these enumerations, not a marker for "not set". A new
    /// GlassStatus therefore reads as Connected on both links, while Unknown is 2, so an unfilled
    /// record cannot be told from a real report by its values.
    /// </summary>
    [Fact]
    public void Records_made_by_their_constructor_hold_zeros()
    {
        var glass = new GlassStatus();
        Assert.Equal(ConnectionStatus.Connected, glass.BluetoothStatus);
        Assert.Equal(ConnectionStatus.Connected, glass.WifiStatus);
        Assert.False(glass.SpacesAvailable);

        var gesture = new GlassTouchGestureStatus();
        Assert.Equal((TouchType.Tap, TouchOperation.Single, 0, 0, 0), (gesture.Type, gesture.Operation, gesture.XCoordinate, gesture.YCoordinate, gesture.Movement));

        var mic = new SwitchMicrophoneStatus();
        Assert.Equal((MicMode.Off, MicMode.Off, MixMode.Off), (mic.WearingMicMode, mic.FrontMicMode, mic.MixMode));
    }

    /// <summary>
    /// Goes through the public properties by reflection. A property without a setter has a null
    /// SetMethod and counts as closed, and a private setter passes too. An init accessor is a
    /// public SetMethod to reflection, so it would fail.
    /// </summary>
    [Fact]
    public void Records_and_results_cannot_be_changed_from_outside()
    {
        foreach (var type in new[] { typeof(GlassStatus), typeof(GlassTouchGestureStatus), typeof(SwitchMicrophoneStatus), typeof(Result<int>) })
        {
            Assert.All(type.GetProperties(), p => Assert.False(p.SetMethod?.IsPublic ?? false, $"{type.Name}.{p.Name} has a public setter"));
        }
    }

    /// <summary>
    /// The constructor applies none of the rules of Convert: a failure state is stored together
    /// with data and a message, and the record is kept as the same object, not a copy.
    /// </summary>
    [Fact]
    public void A_result_keeps_what_it_was_made_with()
    {
        var record = new GlassStatus();
        var result = new Result<GlassStatus>(State.GlassNotPaired, record, "text");
        Assert.Equal(State.GlassNotPaired, result.State);
        Assert.Same(record, result.Data);
        Assert.Equal("text", result.ErrorMessage);
    }
}
