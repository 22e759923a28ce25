using HalvoCompanion.App.Service;
using HalvoCompanion.Glasses;

namespace HalvoCompanion.Desktop.Tests.Service;

/// <summary>
/// The glasses' library reports its state as a code and the app reads that code as its own enum; the
/// two only agree while they have the same names with the same values.
/// </summary>
public class ServiceStateEnumsTests
{
    private static IReadOnlyList<(string Name, int Value)> Members<T>()
        where T : struct, Enum =>
        [.. Enum.GetValues<T>().Select(v => (v.ToString(), Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))).OrderBy(m => m.Item2)];

    [Fact]
    public void The_glasses_and_the_app_name_and_number_the_service_states_alike()
    {
        Assert.Equal(Members<ServiceConnectionState>(), Members<ServiceState>());
    }
}
